using System.Globalization;
using System.Text;

namespace Snackwick.Engine;

/// <summary>What one piece of parsed rich text is.</summary>
public enum RichRunKind { Text, Sprite, LineBreak }

/// <summary>
/// One piece of parsed rich text. <see cref="Color"/> is null where the label's own colour applies;
/// <see cref="Size"/> is the font size in canvas units.
/// </summary>
public readonly record struct RichTextRun(RichRunKind Kind, string Text, Color? Color, float Size, bool Bold, Sprite? Sprite);

/// <summary>
/// The label markup: <c>&lt;sprite=N&gt;</c>, <c>&lt;sprite index=N&gt;</c> and <c>&lt;sprite name="x"&gt;</c> icons,
/// <c>&lt;color=#RRGGBB&gt;</c> (also #RGB, #RRGGBBAA and a few colour names), <c>&lt;b&gt;</c>,
/// <c>&lt;size=N&gt;</c> (also N%, +N, −N), <c>&lt;br&gt;</c>, each closed by its <c>&lt;/…&gt;</c>; italics,
/// underline and strike tags are accepted and ignored. Anything else that looks like a tag (an unknown
/// tag, a sprite index the asset does not have, a bad value, a '&lt;' never closed by '&gt;') is kept as
/// plain text, so a bad label shows its markup instead of failing. Open tags run to the end of the text.
/// </summary>
public static class RichText
{
    public static List<RichTextRun> Parse(string? text, SpriteAsset? sprites = null, float fontSize = 36f)
    {
        var runs = new List<RichTextRun>();
        ParseInto(runs, text, sprites, fontSize);
        return runs;
    }

    /// <summary>Appends the pieces of <paramref name="text"/> to <paramref name="runs"/>; text without markup or line breaks is one piece of the text itself.</summary>
    public static void ParseInto(List<RichTextRun> runs, string? text, SpriteAsset? sprites = null, float fontSize = 36f) =>
        ParseInto(runs, text, sprites, fontSize, null);

    /// <summary>
    /// As <see cref="ParseInto(List{RichTextRun}, string?, SpriteAsset?, float)"/>, taking each piece's text from
    /// <paramref name="pieces"/> when one there is equal (and adding the new ones): a label parsing the same text
    /// again (at another size, or rebuilt at another scale) makes no new strings.
    /// </summary>
    internal static void ParseInto(List<RichTextRun> runs, string? text, SpriteAsset? sprites, float fontSize, List<string>? pieces)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (text.AsSpan().IndexOfAny('<', '\n') < 0)
        {
            runs.Add(new RichTextRun(RichRunKind.Text, text, null, fontSize, false, null));
            return;
        }
        // One parser per thread, reset for each text (parsing calls nothing that could parse again).
        var parser = keptParser ??= new Parser();
        parser.Reset(runs, sprites, fontSize, pieces);
        try { parser.Run(text); }
        finally { parser.Reset(null!, null, 0f, null); }
    }

    [ThreadStatic] private static Parser? keptParser;

    /// <summary>The text with every accepted tag removed and sprites left out.</summary>
    public static string StripTags(string? text, SpriteAsset? sprites = null)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text, sprites))
        {
            if (r.Kind == RichRunKind.Text) sb.Append(r.Text);
            else if (r.Kind == RichRunKind.LineBreak) sb.Append('\n');
        }
        return sb.ToString();
    }

    private sealed class Parser
    {
        private readonly StringBuilder pending = new();
        private readonly List<Color> colors = new();
        private readonly List<float> sizes = new();
        private List<RichTextRun> runs = null!;
        private SpriteAsset? sprites;
        private float baseSize;
        private List<string>? pieces;
        private int bold;

        public void Reset(List<RichTextRun> runs, SpriteAsset? sprites, float baseSize, List<string>? pieces)
        {
            this.runs = runs;
            this.sprites = sprites;
            this.baseSize = baseSize;
            this.pieces = pieces;
            pending.Clear();
            colors.Clear();
            sizes.Clear();
            bold = 0;
        }

        private Color? CurrentColor => colors.Count > 0 ? colors[^1] : null;
        private float CurrentSize => sizes.Count > 0 ? sizes[^1] : baseSize;

        public void Run(string s)
        {
            int i = 0;
            while (i < s.Length)
            {
                char ch = s[i];
                if (ch == '\n')
                {
                    Flush();
                    runs.Add(new RichTextRun(RichRunKind.LineBreak, "", CurrentColor, CurrentSize, bold > 0, null));
                    i++;
                    continue;
                }
                if (ch == '<')
                {
                    int close = s.IndexOf('>', i + 1);
                    int reopen = s.IndexOf('<', i + 1);
                    if (close > i && (reopen < 0 || reopen > close) && TryTag(s.AsSpan(i + 1, close - i - 1)))
                    {
                        i = close + 1;
                        continue;
                    }
                }
                pending.Append(ch);
                i++;
            }
            Flush();
        }

        private void Flush()
        {
            if (pending.Length == 0) return;
            runs.Add(new RichTextRun(RichRunKind.Text, Piece(), CurrentColor, CurrentSize, bold > 0, null));
            pending.Clear();
        }

        private string Piece()
        {
            if (pieces is null) return pending.ToString();
            foreach (var known in pieces)
                if (pending.Equals(known.AsSpan())) return known;
            var made = pending.ToString();
            pieces.Add(made);
            return made;
        }

        private bool TryTag(ReadOnlySpan<char> tag)
        {
            tag = tag.Trim();
            if (tag.Length == 0) return false;
            // Lower-cased on the stack: tags are short, and a label's markup is parsed again whenever it is rebuilt.
            Span<char> buffer = stackalloc char[64];
            ReadOnlySpan<char> lower = tag.Length <= buffer.Length ? buffer[..tag.ToLowerInvariant(buffer)] : tag.ToString().ToLowerInvariant();
            switch (lower)
            {
                case "b": Flush(); bold++; return true;
                case "/b": Flush(); bold = Math.Max(0, bold - 1); return true;
                case "i" or "/i" or "u" or "/u" or "s" or "/s": return true;
                case "br":
                    Flush();
                    runs.Add(new RichTextRun(RichRunKind.LineBreak, "", CurrentColor, CurrentSize, bold > 0, null));
                    return true;
                case "/color": Flush(); if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); return true;
                case "/size": Flush(); if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); return true;
            }
            if (lower.StartsWith("color="))
            {
                if (!TryColor(Unquote(tag[6..]), out var c)) return false;
                Flush();
                colors.Add(c);
                return true;
            }
            if (lower.StartsWith("size="))
            {
                if (!TrySize(Unquote(tag[5..]), out var size)) return false;
                Flush();
                sizes.Add(size);
                return true;
            }
            if (lower.StartsWith("sprite"))
            {
                var sprite = FindSprite(tag[6..]);
                if (sprite is null) return false;
                Flush();
                runs.Add(new RichTextRun(RichRunKind.Sprite, "", CurrentColor, CurrentSize, bold > 0, sprite));
                return true;
            }
            return false;
        }

        private Sprite? FindSprite(ReadOnlySpan<char> rest)
        {
            if (sprites is null) return null;
            rest = rest.Trim();
            if (rest.StartsWith("=")) return int.TryParse(Unquote(rest[1..]), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? sprites.Get(n) : null;
            string attrs = rest.ToString();
            string? index = Attribute(attrs, "index"), name = Attribute(attrs, "name");
            if (index is not null) return int.TryParse(index, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? sprites.Get(n) : null;
            return name is not null ? sprites.Find(name) : null;
        }

        private static string? Attribute(string attrs, string key)
        {
            foreach (var part in attrs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = part.IndexOf('=', StringComparison.Ordinal);
                if (eq > 0 && part.AsSpan(0, eq).Equals(key, StringComparison.OrdinalIgnoreCase)) return Unquote(part.AsSpan(eq + 1)).ToString();
            }
            return null;
        }

        private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
        {
            v = v.Trim();
            if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
            return v;
        }

        private bool TrySize(ReadOnlySpan<char> v, out float size)
        {
            size = 0;
            if (v.EndsWith("px")) v = v[..^2];
            bool percent = v.EndsWith("%");
            if (percent) v = v[..^1];
            bool relative = !percent && v.Length > 0 && (v[0] == '+' || v[0] == '-');
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || !float.IsFinite(n)) return false;
            size = percent ? baseSize * n / 100f : relative ? CurrentSize + n : n;
            size = MathF.Max(0f, size);
            return true;
        }
    }

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" or one of a few colour names.</summary>
    public static bool TryColor(ReadOnlySpan<char> v, out Color color)
    {
        color = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length == 3)
            {
                Span<char> full = stackalloc char[6] { hex[0], hex[0], hex[1], hex[1], hex[2], hex[2] };
                hex = full.ToArray();
            }
            if (hex.Length != 6 && hex.Length != 8) return false;
            Span<byte> b = stackalloc byte[4] { 0, 0, 0, 255 };
            for (int i = 0; i < hex.Length / 2; i++)
                if (!byte.TryParse(hex.Slice(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out b[i])) return false;
            color = Color.FromBytes(b[0], b[1], b[2], b[3]);
            return true;
        }
        switch (v.ToString().ToLowerInvariant())
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = Color.Red; return true;
            case "green": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
            case "yellow": color = Color.FromBytes(255, 255, 0); return true;
            case "orange": color = Color.FromBytes(255, 128, 0); return true;
            case "purple": color = Color.FromBytes(160, 32, 240); return true;
            case "grey" or "gray": color = Color.Gray; return true;
            default: return false;
        }
    }
}
