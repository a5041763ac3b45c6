namespace Snackwick.Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A rich-text label (markup of <see cref="RichText"/>, inline icons from <see cref="spriteAsset"/> or the
/// UI's default sprite asset). Sizes are canvas units; text is measured with the renderer's font metrics
/// (<see cref="RenderHub.Text"/>) at the final pixel size. With <see cref="enableWordWrapping"/> lines wrap
/// at the rectangle's width; with <see cref="enableAutoSizing"/> the largest size between
/// <see cref="fontSizeMin"/> and <see cref="fontSizeMax"/> that fits the rectangle is used. Text that
/// does not fit overflows the rectangle. Layouts are cached until an input changes.
/// </summary>
public class TextLabel : Graphic
{
    // The text: a string, or characters the label owns (fed by SetText(chars)) with the string made only
    // when somebody reads text. textVersion changes with every change of the text, and keys the layout.
    private string? textValue = "";
    private char[] textChars = [];
    private int textCharCount = -1;
    private int textVersion;
    private TextLayout? cached;
    private (int Text, float Size, float Width, float Height, bool Wrap, bool Rich, bool Auto, float Min, float Max, float Spacing, SpriteAsset? Sprites, ITextMeasurer? Measurer) key;
    private float cachedPx = 1f;

    // How far the pixel scale may move from the one a cached layout was built at before it is rebuilt.
    private const float MaxRescale = 1.25f;
    private float cachedSize;

    // Layouts this label built and no longer draws, rebuilt in place by the next layout, and the parsed
    // pieces of the text: a label whose text changes (a counter) builds its new layout without garbage.
    private readonly List<TextLayout> spareLayouts = new();
    private readonly List<RichTextRun> runs = new();

    // The strings of the current text's parsed pieces: rebuilding the same text (at another size while auto
    // sizing, at another scale while the label is tweened) reuses them.
    private readonly List<string> pieces = new();
    private string? piecesOf;

    public string text
    {
        get => textValue ??= new string(textChars.AsSpan(0, textCharCount));
        set
        {
            value ??= "";
            // An equal text keeps its layout, whichever way it was given.
            bool same = textCharCount < 0 ? string.Equals(textValue, value, StringComparison.Ordinal) : textSpan.SequenceEqual(value);
            if (!same) textVersion++;
            textValue = value;
            textCharCount = -1;
        }
    }

    /// <summary>The text's characters (no string is made for a label fed characters).</summary>
    public ReadOnlySpan<char> textSpan => textCharCount >= 0 ? textChars.AsSpan(0, textCharCount) : textValue.AsSpan();

    /// <summary>
    /// Sets the text from characters, copied into characters the label keeps: a label whose text changes
    /// often (a counter formatted into a buffer) makes no string. Plain text (no markup, no line break) is
    /// laid out and drawn from the characters; other text is made into a string once per change.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (textSpan.SequenceEqual(value)) return;
        if (textChars.Length < value.Length) textChars = new char[Math.Max(16, value.Length * 2)];
        value.CopyTo(textChars);
        textCharCount = value.Length;
        textValue = null;
        textVersion++;
    }

    public float fontSize { get; set; } = 36f;

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public bool enableWordWrapping { get; set; } = true;

    public bool richText { get; set; } = true;

    public bool enableAutoSizing { get; set; }

    public float fontSizeMin { get; set; } = 10f;

    public float fontSizeMax { get; set; } = 72f;

    /// <summary>Multiplier of the line height.</summary>
    public float lineSpacing { get; set; } = 1f;

    /// <summary>Icons of <c>&lt;sprite=N&gt;</c>; when null the UI's default sprite asset is used.</summary>
    public SpriteAsset? spriteAsset { get; set; }

    /// <summary>The size used in the last draw (the auto-sized one when auto sizing).</summary>
    public float renderedFontSize => cached is null ? fontSize : cachedSize;

    /// <summary>Width of the text on one line, in canvas units.</summary>
    public override float preferredWidth => Layout(1f, float.PositiveInfinity, 0f, autoSize: false).Width;

    /// <summary>Height of the text wrapped at the current width, in canvas units.</summary>
    public override float preferredHeight => Layout(1f, rectTransform?.rect.width ?? float.PositiveInfinity, 0f, autoSize: false).Height;

    /// <summary>The text without markup.</summary>
    public string GetParsedText() => richText ? RichText.StripTags(text, EffectiveSprites()) : text;

    internal override void Populate(UiDrawList list, in UiGeometry geometry, Rect localRect, float alpha)
    {
        var color = DrawColor(alpha);
        if (color.a <= 0f || textSpan.Length == 0) return;
        float px = geometry.Scale.Y;
        if (px <= 0f || geometry.Scale.X <= 0f) return;
        var layout = Layout(px, localRect.width * geometry.Scale.X, localRect.height * px, enableAutoSizing);
        layout.Emit(list, geometry, localRect, alignment, color, px / cachedPx);
    }

    private SpriteAsset? EffectiveSprites() => spriteAsset ?? Engine.Current?.Ui.DefaultSpriteAsset;

    private TextLayout Layout(float px, float width, float height, bool autoSize)
    {
        var measurer = Engine.Current?.RenderHub.Text ?? Fallback;
        var sprites = EffectiveSprites();
        // Keyed on the box in units of the pixel scale, so a label whose scale is tweened keeps its layout
        // and is drawn scaled; a scale far from the one it was built at (a resized window) builds anew.
        // The box is rounded to a sixteenth of a unit: a scale that moves every frame makes width / px come out a
        // hair different each time, and that hair must not cost a new layout.
        var k = (textVersion, fontSize, Unit(width / px), Unit(height / px), enableWordWrapping, richText, autoSize, fontSizeMin, fontSizeMax, lineSpacing, sprites, (ITextMeasurer?)measurer);
        if (cached is not null && k.Equals(key) && px <= cachedPx * MaxRescale && px * MaxRescale >= cachedPx) return cached;
        float size = fontSize;
        TextLayout layout;
        if (cached is not null) spareLayouts.Add(cached);
        cached = null;
        if (autoSize)
        {
            float lo = MathF.Max(0.5f, MathF.Min(fontSizeMin, fontSizeMax)), hi = MathF.Max(fontSizeMin, fontSizeMax);
            layout = Build(hi, px, width, sprites, measurer);
            if (!Fits(layout, width, height))
            {
                size = lo;
                spareLayouts.Add(layout);
                layout = Build(lo, px, width, sprites, measurer);
                for (int i = 0; i < 10 && hi - lo > 0.25f; i++)
                {
                    float mid = (lo + hi) * 0.5f;
                    var tryLayout = Build(mid, px, width, sprites, measurer);
                    if (Fits(tryLayout, width, height))
                    {
                        lo = mid; size = mid;
                        spareLayouts.Add(layout);
                        layout = tryLayout;
                    }
                    else
                    {
                        hi = mid;
                        spareLayouts.Add(tryLayout);
                    }
                }
            }
            else size = hi;
        }
        else layout = Build(size, px, width, sprites, measurer);
        key = k;
        cached = layout;
        cachedSize = size;
        cachedPx = px;
        return layout;
    }

    private static float Unit(float v) => float.IsFinite(v) ? MathF.Round(v * 16f) / 16f : v;

    private static bool Fits(TextLayout l, float width, float height) =>
        !l.BrokeWord && l.Height <= height + 0.01f && l.Width <= width + 0.01f;

    private TextLayout Build(float size, float px, float width, SpriteAsset? sprites, ITextMeasurer measurer)
    {
        TextLayout? reuse = null;
        if (spareLayouts.Count > 0)
        {
            reuse = spareLayouts[^1];
            spareLayouts.RemoveAt(spareLayouts.Count - 1);
        }
        // Characters without markup or line breaks are one plain piece: laid out from the characters.
        if (textCharCount >= 0 && textSpan.IndexOfAny(richText ? "<\n" : "\n") < 0)
            return TextLayout.BuildChars(textSpan, size, px, width, enableWordWrapping, measurer, lineSpacing, reuse);
        var textValue = text;
        runs.Clear();
        if (!ReferenceEquals(piecesOf, textValue))
        {
            pieces.Clear();
            piecesOf = textValue;
        }
        if (richText) RichText.ParseInto(runs, textValue, sprites, size, pieces);
        else if (textValue.IndexOf('\n') < 0)
        {
            if (textValue.Length > 0) runs.Add(new RichTextRun(RichRunKind.Text, textValue, null, size, false, null));
        }
        else
        {
            var lines = textValue.Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                if (i > 0) runs.Add(new RichTextRun(RichRunKind.LineBreak, "", null, size, false, null));
                if (lines[i].Length > 0) runs.Add(new RichTextRun(RichRunKind.Text, lines[i], null, size, false, null));
            }
        }
        return TextLayout.Build(runs, size, px, width, enableWordWrapping, measurer, lineSpacing, reuse);
    }

    private static readonly ITextMeasurer Fallback = new ApproximateTextMeasurer();
}

/// <summary>The same label under the name plain-text screens use.</summary>
public class Text : TextLabel
{
}
