using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Engine.Tests.UI;

public class RichTextTests
{
    private static SpriteAsset Icons() => new("icons", new[] { Sprite.Circle("coin"), Sprite.RoundedRect(4, "gem") });

    private static string Describe(List<RichTextRun> runs) => string.Join("|", runs.Select(r => r.Kind switch
    {
        RichRunKind.Sprite => $"[{r.Sprite!.name}]",
        RichRunKind.LineBreak => "\\n",
        _ => r.Text + (r.Color is { } c ? $"@{(int)(c.r * 255)},{(int)(c.g * 255)},{(int)(c.b * 255)}" : "") + (r.Bold ? "!b" : "") + (r.Size != 36 ? $"#{r.Size}" : ""),
    }));

    [Theory]
    [InlineData("12 <sprite=0>", "12 |[coin]")]
    [InlineData("<sprite index=1> x <sprite name=\"coin\">", "[gem]| x |[coin]")]
    [InlineData("<color=#FF8000>hot</color> cold", "hot@255,128,0| cold")]
    [InlineData("<color=#0F0>g</color>", "g@0,255,0")]
    [InlineData("<b>big</b> <size=50%>half</size><size=+4>more", "big!b| |half#18|more#40")]
    [InlineData("a\nb<br>c", "a|\\n|b|\\n|c")]
    [InlineData("coins <sprite=7>", "coins <sprite=7>")]            // unknown index stays as text
    [InlineData("<sprite=coin>", "<sprite=coin>")]                  // not a number
    [InlineData("price <color=#FF0000 100", "price <color=#FF0000 100")] // tag never closed
    [InlineData("<b>open to the end", "open to the end!b")]           // open tag runs on
    [InlineData("1 < 2 <b>x</b>", "1 < 2 |x!b")]                   // a lone '<' before a real tag
    [InlineData("<wave>hi</wave>", "<wave>hi</wave>")]              // unknown tags are text
    [InlineData("<color=nope>x", "<color=nope>x")]                  // bad colour value
    [InlineData("</color>plain", "plain")]                          // stray close is dropped
    public void Markup_parses_into_runs(string text, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(text, Icons(), 36f)));
    }

    [Fact]
    public void One_parse_leaves_nothing_open_for_the_next()
    {
        // The parser is kept between texts: open bold, colour and size tags end with their text.
        Assert.Equal("x@255,0,0!b#22", Describe(RichText.Parse("<b><color=red><size=50%><size=+4>x", null, 36f)));
        Assert.Equal("plain |[coin]", Describe(RichText.Parse("plain <sprite=0>", Icons(), 36f)));
    }

    [Fact]
    public void A_label_rebuilt_at_other_scales_with_the_same_text_makes_no_garbage_and_draws_the_same()
    {
        // A shown or hidden button scales its price label through many pixel scales; each rebuild parses the
        // same markup again, at each auto size tried.
        using var f = new UiFixture(1080, 1920);
        var holder = f.Rect("holder", f.Canvas(), size: new(300, 100));
        var rt = f.Rect("price", holder, size: new(200, 70));
        var label = rt.gameObject.AddComponent<TextLabel>();
        label.spriteAsset = Icons();
        label.enableAutoSizing = true;
        label.text = "60 <sprite=0> <b>free</b>";
        void Sweep()
        {
            for (int i = 1; i <= 20; i++)
            {
                holder.localScale = new Vector3(i / 20f);
                f.Step();
            }
        }
        Sweep();
        var first = f.Draws();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Sweep();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(first, f.Draws());
        Assert.Equal(new[] { "60 ", "", " ", "free" }, f.Draws().Where(c => c.Shape != UiShape.Rect).Select(c => c.Text ?? "").Take(4).ToArray());
    }

    // What a command draws, whichever way its text came.
    private static string[] Shown(UiDrawCommand[] draws) =>
        draws.Select(c => $"{c.Shape} {c.Rect} {c.FontSize} {c.Color} '{c.Text ?? new string(c.Chars.Span)}'").ToArray();

    [Fact]
    public void A_label_fed_characters_shows_what_the_same_string_shows()
    {
        using var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        TextLabel Label(string name)
        {
            var label = f.Rect(name, canvas, size: new(220, 120)).gameObject.AddComponent<TextLabel>();
            label.spriteAsset = Icons();
            label.fontSize = 40;
            return label;
        }
        var byString = Label("string");
        var byChars = Label("chars");
        var buffer = new char[64];
        foreach (var (text, auto) in new[]
                 {
                     ("1234", false), ("", false), ("98765", true), ("one two three four", false), // wraps
                     ("abcdefghijklmnopqrstuvwxyz", false),                                       // a word broken inside
                     ("12 <sprite=0>", false), ("<b>bold</b> x", true), ("a\nb", false), ("7", true),
                 })
        {
            byString.enableAutoSizing = byChars.enableAutoSizing = auto;
            byString.text = text;
            text.CopyTo(buffer);
            byChars.SetText(buffer.AsSpan(0, text.Length));
            Array.Fill(buffer, '#'); // the label keeps its own copy
            f.Step();
            var draws = f.Draws();
            int half = draws.Length / 2;
            Assert.Equal(0, draws.Length % 2);
            Assert.Equal(Shown(draws[..half]), Shown(draws[half..]));
            Assert.Equal(text, byChars.text);
            Assert.Equal(byString.renderedFontSize, byChars.renderedFontSize);
        }

        // A counter fed characters makes no string per change, and reading it gives the current value.
        byChars.enableAutoSizing = false;
        long before = 0;
        for (int v = 100; v < 130; v++)
        {
            if (v == 105) before = GC.GetAllocatedBytesForCurrentThread(); // its spare layouts have grown by now
            v.TryFormat(buffer, out int n);
            byChars.SetText(buffer.AsSpan(0, n));
            f.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("129", byChars.text);
        Assert.EndsWith("'129'", Shown(f.Draws())[^1]);
    }

    [Fact]
    public void Labels_draw_icons_inline_and_keep_bad_markup_readable()
    {
        using var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        var rt = f.Rect("price", canvas, size: new(1000, 100));
        var label = rt.gameObject.AddComponent<TextLabel>();
        label.spriteAsset = Icons();
        label.fontSize = 40;
        label.text = string.Format("{0} <sprite=0>", 250);
        f.Step();
        var d = f.Draws();
        Assert.Equal(new[] { UiShape.Text, UiShape.Ellipse }, d.Select(c => c.Shape).ToArray());
        Assert.Equal("250 ", d[0].Text);
        Assert.True(d[1].Rect.X >= d[0].Rect.X + d[0].Rect.Z - 0.01f, "the icon follows the number");

        label.text = "<sprite=3> left <color=#FF0000";
        f.Step();
        Assert.Equal("<sprite=3> left <color=#FF0000", Assert.Single(f.Draws()).Text);
    }

    [Fact]
    public void Wrapping_and_alignment_place_lines_in_the_rectangle()
    {
        using var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        var rt = f.Rect("msg", canvas, size: new(250, 400));
        var label = rt.gameObject.AddComponent<TextLabel>();
        label.fontSize = 40;  // 22 px per character with the headless metrics
        label.alignment = TextAnchor.UpperRight;
        label.text = "one two three four";
        f.Step();

        var lines = f.Draws();
        Assert.Equal(new[] { "one two ", "three four" }, lines.Select(c => c.Text).ToArray());
        float right = 540 + 125;
        Assert.Equal(right, lines[0].Rect.X + lines[0].Rect.Z - 22, 2); // trailing blank hangs past the edge
        Assert.Equal(right, lines[1].Rect.X + lines[1].Rect.Z, 2);
        Assert.Equal(960 + 200 - 48, lines[0].Rect.Y, 2);                // first line at the top
        Assert.True(lines[1].Rect.Y < lines[0].Rect.Y);

        label.enableWordWrapping = false;
        label.alignment = TextAnchor.MiddleCenter;
        f.Step();
        var one = Assert.Single(f.Draws());
        Assert.Equal(540 - one.Rect.Z / 2, one.Rect.X, 2);
        Assert.Equal(960 - 24, one.Rect.Y, 2);
    }

    [Fact]
    public void Auto_sizing_picks_the_largest_size_that_fits()
    {
        using var f = new UiFixture(1080, 1920);
        var rt = f.Rect("fit", f.Canvas(), size: new(220, 100));
        var label = rt.gameObject.AddComponent<TextLabel>();
        label.enableAutoSizing = true;
        label.fontSizeMin = 10;
        label.fontSizeMax = 100;
        label.text = "12345";
        f.Step();
        // Five characters of 0.55 em in 220 units: 80 is the largest size that fits the width.
        Assert.InRange(label.renderedFontSize, 79f, 80.01f);
        Assert.Equal(label.renderedFontSize, Assert.Single(f.Draws()).FontSize, 2);
    }

    [Fact]
    public void A_label_whose_text_keeps_changing_shows_only_its_newest_text()
    {
        // The label rebuilds its layouts in place: nothing of an earlier text (lines, merged pieces, icons,
        // colours) may survive into a later one, with wrapping or with auto sizing.
        using var f = new UiFixture(1080, 1920);
        var rt = f.Rect("count", f.Canvas(), size: new(250, 400));
        var label = rt.gameObject.AddComponent<TextLabel>();
        label.spriteAsset = Icons();
        label.fontSize = 40;
        var steps = new (string Text, string[] Draws)[]
        {
            ("one two three four", new[] { "one two ", "three four" }),
            ("7", new[] { "7" }),
            ("12 <sprite=0>", new[] { "12 ", "" }),
            ("<color=#FF0000>red</color> blue", new[] { "red", " blue" }),
            ("a\nb", new[] { "a", "b" }),
            ("8", new[] { "8" }),
        };
        foreach (var (text, draws) in steps)
        {
            label.text = text;
            f.Step();
            Assert.Equal(draws, f.Draws().Select(c => c.Text ?? "").ToArray());
        }
        Assert.Equal(label.color, Assert.Single(f.Draws()).Color); // the red of an earlier text is gone

        label.enableAutoSizing = true;
        label.fontSizeMin = 10;
        label.fontSizeMax = 100;
        foreach (var text in new[] { "12345", "1", "1234567890", "12345" })
        {
            label.text = text;
            f.Step();
            // Characters of 0.55 em in 250 units, at most 100: the size a fresh label finds.
            float fits = MathF.Min(100f, 250f / (0.55f * text.Length));
            Assert.InRange(label.renderedFontSize, fits - 0.3f, fits + 0.01f);
            Assert.Equal(text, Assert.Single(f.Draws()).Text);
        }
    }
}
