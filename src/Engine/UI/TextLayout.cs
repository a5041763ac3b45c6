using System.Numerics;
using System.Text;

namespace Snackwick.Engine;

/// <summary>
/// Lines of parsed rich text laid out in screen pixels: pieces (a word with its trailing blanks, or an
/// icon) flow left to right and wrap before a piece that would cross the width; a word wider than the
/// whole line is broken between characters. Adjacent pieces of one style on a line are merged, so a
/// plain label costs one draw command per line.
/// </summary>
internal sealed class TextLayout
{
    internal sealed class Item
    {
        public Sprite? Sprite;

        // A piece's text is kept as it came (most items are one piece: no copy); only an item that merges
        // several pieces builds its text, once, on first draw. A layout never changes after it is built.
        private string? finished;
        private StringBuilder? more;

        // Or, in a layout of characters, the item's span of the layout's own copy of them: the pieces of a
        // line come in order, so merging one is widening the span.
        private char[]? chars;
        private int charStart, charCount;
        public Color? Color;
        public float Size;
        public bool Bold;
        public float Width;
        public float Height;

        public int Length => finished?.Length ?? (more is { Length: > 0 } ? more.Length : charCount);

        /// <summary>True when the item's text is characters (<see cref="Chars"/>) rather than a string.</summary>
        public bool IsChars => finished is null && (more is null || more.Length == 0) && charCount > 0;

        public ReadOnlyMemory<char> Chars => chars.AsMemory(charStart, charCount);

        public string Text => finished ??= more is { Length: > 0 } ? more.ToString() : charCount > 0 ? new string(chars.AsSpan(charStart, charCount)) : "";

        /// <summary>Adds the characters <paramref name="start"/>.. of <paramref name="from"/>, which follow the item's own.</summary>
        public void Append(char[] from, int start, int count)
        {
            if (charCount == 0)
            {
                chars = from;
                charStart = start;
            }
            charCount += count;
        }

        public void Append(string piece)
        {
            if (finished is null && (more is null || more.Length == 0))
            {
                finished = piece;
                return;
            }
            more ??= new StringBuilder();
            if (more.Length == 0) more.Append(finished);
            more.Append(piece);
            finished = null;
        }

        public void Clear()
        {
            Sprite = null;
            finished = null;
            more?.Clear();
            chars = null;
            charStart = charCount = 0;
            Color = null;
            Size = Width = Height = 0f;
            Bold = false;
        }
    }

    internal sealed class Line
    {
        public readonly List<Item> Items = new();
        public float X;
        public float Trail;
        public float Height;
        public float Width => X - Trail;
    }

    private ITextMeasurer measurer;
    private float maxWidth;
    private bool wrap;
    private float lineSpacing;
    private Line current;

    // Lines and items of earlier builds, kept for the next build of this layout object.
    private readonly List<Line> spareLines = new();
    private readonly List<Item> spareItems = new();

    public List<Line> Lines { get; } = new();

    /// <summary>Widest line in pixels.</summary>
    public float Width { get; private set; }

    /// <summary>Sum of the line heights in pixels.</summary>
    public float Height { get; private set; }

    /// <summary>True when a word had to be broken inside (auto sizing treats that as not fitting).</summary>
    public bool BrokeWord { get; private set; }

    private TextLayout(ITextMeasurer measurer, float maxWidth, bool wrap, float lineSpacing)
    {
        this.measurer = measurer;
        current = null!;
        Reset(measurer, maxWidth, wrap, lineSpacing);
    }

    private void Reset(ITextMeasurer measurer, float maxWidth, bool wrap, float lineSpacing)
    {
        foreach (var line in Lines)
        {
            foreach (var item in line.Items)
            {
                item.Clear();
                spareItems.Add(item);
            }
            line.Items.Clear();
            line.X = line.Trail = line.Height = 0f;
            spareLines.Add(line);
        }
        Lines.Clear();
        this.measurer = measurer;
        this.maxWidth = maxWidth;
        this.wrap = wrap && maxWidth > 0 && float.IsFinite(maxWidth);
        this.lineSpacing = lineSpacing > 0 ? lineSpacing : 1f;
        Width = Height = 0f;
        BrokeWord = false;
        current = NewLine();
        Lines.Add(current);
    }

    private Line NewLine()
    {
        if (spareLines.Count == 0) return new Line();
        var line = spareLines[^1];
        spareLines.RemoveAt(spareLines.Count - 1);
        return line;
    }

    private Item NewItem()
    {
        if (spareItems.Count == 0) return new Item();
        var item = spareItems[^1];
        spareItems.RemoveAt(spareItems.Count - 1);
        return item;
    }

    /// <summary>Lays out <paramref name="runs"/> with sizes scaled by <paramref name="pxPerUnit"/> into lines at most <paramref name="maxWidth"/> pixels wide.</summary>
    /// <remarks><paramref name="reuse"/>: a layout no longer drawn, rebuilt in place (its lines and items are reused).</remarks>
    public static TextLayout Build(List<RichTextRun> runs, float baseSize, float pxPerUnit, float maxWidth, bool wrap, ITextMeasurer measurer, float lineSpacing = 1f, TextLayout? reuse = null)
    {
        var layout = reuse ?? new TextLayout(measurer, maxWidth, wrap, lineSpacing);
        if (reuse is not null) reuse.Reset(measurer, maxWidth, wrap, lineSpacing);
        float emptyHeight = measurer.Measure("A", MathF.Max(baseSize * pxPerUnit, 0f)).Y;
        foreach (var run in runs)
        {
            float px = MathF.Max(run.Size * pxPerUnit, 0f);
            switch (run.Kind)
            {
                case RichRunKind.LineBreak:
                    layout.EndLine(measurer.Measure("A", px).Y);
                    break;
                case RichRunKind.Sprite:
                    float h = measurer.Measure("A", px).Y;
                    layout.Place(null, run, px * (run.Sprite?.aspect ?? 1f), 0f, h, px);
                    break;
                default:
                    layout.PlaceText(run, px);
                    break;
            }
        }
        layout.EndLine(emptyHeight, final: true);
        return layout;
    }

    // The layout's copy of the characters it was built from (a layout of characters).
    private char[] ownChars = [];

    /// <summary>
    /// Lays out plain text given as characters (no markup, no line breaks) as <see cref="Build"/> lays out the one
    /// run of that text; the characters are copied into the layout, whose items draw them without a string.
    /// </summary>
    public static TextLayout BuildChars(ReadOnlySpan<char> text, float size, float pxPerUnit, float maxWidth, bool wrap, ITextMeasurer measurer, float lineSpacing = 1f, TextLayout? reuse = null)
    {
        var layout = reuse ?? new TextLayout(measurer, maxWidth, wrap, lineSpacing);
        if (reuse is not null) reuse.Reset(measurer, maxWidth, wrap, lineSpacing);
        float emptyHeight = measurer.Measure("A", MathF.Max(size * pxPerUnit, 0f)).Y;
        if (text.Length > 0)
        {
            if (layout.ownChars.Length < text.Length) layout.ownChars = new char[Math.Max(16, text.Length * 2)];
            text.CopyTo(layout.ownChars);
            layout.PlaceChars(text.Length, MathF.Max(size * pxPerUnit, 0f));
        }
        layout.EndLine(emptyHeight, final: true);
        return layout;
    }

    // PlaceText over the layout's copy of the characters: the same pieces, as spans of it.
    private void PlaceChars(int length, float px)
    {
        var s = ownChars.AsSpan(0, length);
        int i = 0;
        while (i < s.Length)
        {
            int start = i;
            while (i < s.Length && s[i] != ' ') i++;
            int wordEnd = i;
            while (i < s.Length && s[i] == ' ') i++;
            var full = measurer.Measure(s[start..i], px);
            float trimmed = wordEnd == i ? full.X : measurer.Measure(s[start..wordEnd], px).X;
            if (wrap && trimmed > maxWidth && wordEnd > start)
            {
                BrokeWord = true;
                for (int k = start; k < i; k++)
                {
                    float w = measurer.Measure(s.Slice(k, 1), px).X;
                    PlaceChars(k, 1, w, s[k] == ' ' ? w : 0f, full.Y, px);
                }
            }
            else PlaceChars(start, i - start, full.X, full.X - trimmed, full.Y, px);
        }
    }

    private void PlaceChars(int start, int count, float width, float trail, float height, float px)
    {
        if (wrap && current.Items.Count > 0 && current.X + (width - trail) > maxWidth + 0.01f) EndLine(height);
        Item? last = current.Items.Count > 0 ? current.Items[^1] : null;
        if (last is { Sprite: null, IsChars: true } && last.Size == px)
        {
            last.Append(ownChars, start, count);
            last.Width += width;
            last.Height = MathF.Max(last.Height, height);
        }
        else
        {
            var item = NewItem();
            item.Size = px;
            item.Width = width;
            item.Height = height;
            item.Append(ownChars, start, count);
            current.Items.Add(item);
        }
        current.X += width;
        current.Trail = trail;
        current.Height = MathF.Max(current.Height, height * lineSpacing);
    }

    private void PlaceText(RichTextRun run, float px)
    {
        var s = run.Text;
        int i = 0;
        while (i < s.Length)
        {
            int start = i;
            while (i < s.Length && s[i] != ' ') i++;
            int wordEnd = i;
            while (i < s.Length && s[i] == ' ') i++;
            string piece = s[start..i];
            var full = measurer.Measure(piece, px);
            float trimmed = wordEnd == i ? full.X : measurer.Measure(s.AsSpan(start, wordEnd - start), px).X;
            if (wrap && trimmed > maxWidth && wordEnd > start) PlaceBroken(run, piece, px, full.Y);
            else Place(piece, run, full.X, full.X - trimmed, full.Y, px);
        }
    }

    private void PlaceBroken(RichTextRun run, string piece, float px, float h)
    {
        BrokeWord = true;
        foreach (char ch in piece)
        {
            string one = ch.ToString();
            float w = measurer.Measure(one, px).X;
            Place(one, run, w, ch == ' ' ? w : 0f, h, px);
        }
    }

    private void Place(string? text, RichTextRun run, float width, float trail, float height, float px)
    {
        if (wrap && current.Items.Count > 0 && current.X + (width - trail) > maxWidth + 0.01f) EndLine(height);
        Item? last = current.Items.Count > 0 ? current.Items[^1] : null;
        if (text is not null && last is { Sprite: null } && last.Color == run.Color && last.Size == px && last.Bold == run.Bold)
        {
            last.Append(text);
            last.Width += width;
            last.Height = MathF.Max(last.Height, height);
        }
        else
        {
            var item = NewItem();
            item.Sprite = run.Sprite;
            item.Color = run.Color;
            item.Size = px;
            item.Bold = run.Bold;
            item.Width = width;
            item.Height = height;
            if (text is not null) item.Append(text);
            current.Items.Add(item);
        }
        current.X += width;
        current.Trail = trail;
        current.Height = MathF.Max(current.Height, height * lineSpacing);
    }

    private void EndLine(float emptyHeight, bool final = false)
    {
        if (current.Items.Count == 0) current.Height = MathF.Max(current.Height, emptyHeight * lineSpacing);
        Width = MathF.Max(Width, current.Width);
        Height += current.Height;
        if (final) return;
        current = NewLine();
        Lines.Add(current);
    }

    /// <summary>
    /// Appends the text's commands inside the unrotated screen rectangle of <paramref name="localRect"/>;
    /// icons keep their own colours (only the alpha of <paramref name="baseColor"/> applies to them).
    /// </summary>
    /// <remarks>
    /// <paramref name="scale"/> draws a layout built at one pixel scale at another (a label whose scale is
    /// being tweened keeps its layout): every size and offset is multiplied by it.
    /// </remarks>
    public void Emit(UiDrawList list, in UiGeometry g, Rect localRect, TextAnchor anchor, Color baseColor, float scale = 1f)
    {
        var sr = g.ToScreen(localRect);
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float height = Height * scale;
        float y = row switch
        {
            0 => sr.Y + sr.W,
            1 => sr.Y + (sr.W + height) * 0.5f,
            _ => sr.Y + height,
        };
        foreach (var line in Lines)
        {
            y -= line.Height * scale;
            float lineWidth = line.Width * scale;
            float x = col switch
            {
                0 => sr.X,
                1 => sr.X + (sr.Z - lineWidth) * 0.5f,
                _ => sr.X + sr.Z - lineWidth,
            };
            foreach (var item in line.Items)
            {
                if (item.Sprite is { } sprite) EmitSprite(list, g, item, sprite, x, y, line.Height * scale, baseColor.a, scale);
                else EmitText(list, g, item, x, y, baseColor, scale);
                x += item.Width * scale;
            }
        }
    }

    private static void EmitText(UiDrawList list, in UiGeometry g, Item item, float x, float y, Color baseColor, float scale)
    {
        var color = item.Color is { } tagColor ? tagColor with { a = tagColor.a * baseColor.a } : baseColor;
        if (color.a <= 0f || item.Length == 0) return;
        // An item of characters is drawn from them (no string); the others from their string.
        bool chars = item.IsChars;
        string? text = chars ? null : item.Text;
        float size = item.Size * scale;
        var rect = new Vector4(x, y, item.Width * scale, item.Height * scale);
        ref var c = ref g.Add(list, UiShape.Text, rect, color);
        c.Text = text;
        if (chars) c.Chars = item.Chars;
        c.FontSize = size;
        if (!item.Bold) return;
        // The renderer has one face: bold is a second pass nudged sideways.
        float nudge = MathF.Max(1f, size * 0.04f);
        ref var b = ref g.Add(list, UiShape.Text, rect with { X = x + nudge }, color);
        b.Text = text;
        if (chars) b.Chars = item.Chars;
        b.FontSize = size;
    }

    private static void EmitSprite(UiDrawList list, in UiGeometry g, Item item, Sprite sprite, float x, float y, float lineHeight, float alpha, float scale)
    {
        if (alpha <= 0f) return;
        float h = item.Size * scale, w = item.Width * scale;
        var rect = new Vector4(x, y + (MathF.Min(item.Height * scale, lineHeight) - h) * 0.5f, w, h);
        var color = Color.White with { a = alpha };
        var shape = sprite.shape switch { SpriteShape.Circle => UiShape.Ellipse, SpriteShape.RoundedRect => UiShape.Rect, _ => UiShape.Texture };
        ref var c = ref g.Add(list, shape, rect, color);
        if (sprite.shape == SpriteShape.Texture)
        {
            c.Texture = sprite.texture;
            c.Uv = sprite.Uv();
        }
        else if (sprite.shape == SpriteShape.RoundedRect) c.CornerRadius = MathF.Min(sprite.cornerRadius, h * 0.5f);
    }
}
