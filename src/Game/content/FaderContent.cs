/*
 * Builds the scene transition in code: a canvas with a controller on it and, below it, one fader
 * picked by name. BuildController makes the canvas and calls Build, which creates a stretched,
 * inactive rect and switches to the private builder for that name. The builder adds its animation
 * component to the rect, creates the images and captions it needs, fills the component's fields
 * and returns it, after which Build activates the rect. The square and wave faders get Template
 * delegates instead of finished parts, so their cells, rows and bands come into being when a
 * delegate runs.
 */
using System.Numerics;
using Mossfern.SceneFaders;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>The eight scene faders, built in code, chosen by name.</summary>
public static class FaderContent
{
    /// <summary>
    /// Has to be one of Names, because ContentOptions.Fader starts with it and it ends up in the
    /// switch in Build.
    /// </summary>
    public const string DefaultFader = "Circle";

    /// <summary>The names the app's --fader accepts.</summary>
    public static readonly string[] Names = ["BlackScreen", "Circle", "Cloud", "LogosScale", "RandomSquare", "UpToDown", "Wave", "WaveSquare"];

    /// <summary>
    /// The match is exact and case-sensitive: "Circle" is known, "circle" is not, and null gives
    /// false. Names and the switch in Build must be changed together, since a name added here alone
    /// would pass this check and then throw there.
    /// </summary>
    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>The fader canvas of the main scene: on top of everything, its canvas group is the input block.</summary>
    public static SceneFaderContoller BuildController(string name)
    {
        // 1000 lies well above the level arrows' canvas (20) and the notice's (40), so the fader
        // covers both.
        var root = UiBuilder.Canvas("SceneFader", sortingOrder: 1000);
        root.AddComponent<CanvasGroup>();
        var controller = root.AddComponent<SceneFaderContoller>();
        controller.androidFader = Build(name, root.transform);
        // Both platform fields point at the same instance, so one fader is built and it plays
        // whichever field is read.
        controller.iosFader = controller.androidFader;
        return controller;
    }

    /// <summary>Builds the fader called <paramref name="name"/> under <paramref name="parent"/>, stretched over it.</summary>
    public static BaseSceneFaderAnimation Build(string name, Transform parent)
    {
        var rt = UiBuilder.Stretch(name + "Fader", parent);
        // Built inactive so that the faders wake (make their grids, record their layout) with every field set.
        rt.gameObject.SetActive(false);
        // A name without an arm here throws an ArgumentException; IsKnown tells beforehand whether
        // a name has one.
        BaseSceneFaderAnimation fader = name switch
        {
            "BlackScreen" => BlackScreen(rt),
            "Circle" => Circle(rt),
            "Cloud" => Cloud(rt),
            "LogosScale" => LogosScale(rt),
            "RandomSquare" => Squares<FaderRandomSquareAnimation>(rt, Palette.Orange, Palette.Yellow),
            "UpToDown" => UpToDown(rt),
            "Wave" => Wave(rt),
            "WaveSquare" => Squares<FaderWaveSquareAnimation>(rt, Palette.Teal, Palette.Blue),
            _ => throw new ArgumentException($"no fader called {name}", nameof(name)),
        };
        rt.gameObject.SetActive(true);
        return fader;
    }

    private static FaderBlackScreenAnimation BlackScreen(RectTransform rt)
    {
        var f = rt.gameObject.AddComponent<FaderBlackScreenAnimation>();
        // Starts fully transparent, so the stretched image hides nothing until its alpha is
        // raised.
        f.fadeImage = UiBuilder.Image(UiBuilder.Stretch("Black", rt), Color.Black.WithAlpha(0f));
        var (group, label) = UiBuilder.LoadingCaption(rt, Color.White);
        f.loadingTextCanvas = group;
        f.loadingText = label;
        f.fadeTime = 0.5f;
        f.fadeEase = Ease.InOutSine;
        f.dotsSpeed = 3f;
        return f;
    }

    /// <summary>
    /// Stacks four concentric discs and a logo. The layout is 1080 by 1920, with a diagonal of
    /// about 2203, so the orange disc of 2400 covers it at scale 1 while the yellow and cream ones
    /// stay inside as rings.
    /// </summary>
    private static FaderCircleAnimation Circle(RectTransform rt)
    {
        var f = rt.gameObject.AddComponent<FaderCircleAnimation>();
        var circle = Sprite.Circle();
        // Drawn in order: a flash ring, the covering disc, then two rings that make a target of it.
        (Color Color, float Diameter, float Show, bool Flash, float Delay)[] items =
        [
            (Palette.Cream, 2600, 1.1f, true, 0f),
            (Palette.Orange, 2400, 1f, false, 0f),
            (Palette.Yellow, 1300, 1f, false, 0f),
            (Palette.Cream, 600, 1f, false, 0f),
        ];
        var data = new List<AnimationData>();
        for (int i = 0; i < items.Length; i++)
        {
            var (color, diameter, show, flash, _) = items[i];
            var c = UiBuilder.Rect("Circle" + i, rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter, diameter));
            // Zero scale here and zero alpha on the image below keep the disc out of sight until
            // the animation drives both.
            c.localScale = Vector3.Zero;
            var image = UiBuilder.Image(c, color.WithAlpha(0f), circle);
            // Show durations grow with the index (0.45, 0.55, 0.65 and 0.75 seconds), so the
            // smaller discs on top take longer to reach full size. Item 1, the covering disc, has
            // a hide scale of 1.4 where the others have 0. The flash item has showFadeOut set and
            // a longer fade, 0.6 instead of 0.25 seconds.
            data.Add(new AnimationData
            {
                image = image,
                showScaleSize = show,
                hideScaleSize = i == 1 ? 1.4f : 0f,
                showScaleDuration = 0.45f + 0.1f * i,
                hideScaleDuration = 0.45f,
                showFadeDuration = flash ? 0.6f : 0.25f,
                hideFadeDuration = 0.4f,
                showFadeOut = flash,
                scaleEase = Ease.OutCubic,
                fadeEase = Ease.OutQuad,
            });
        }
        f.animationItems = data.ToArray();
        // Created after the discs, so it is drawn over them.
        var logo = UiBuilder.Rect("Logo", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 200));
        f.logo = UiBuilder.Image(logo, Palette.Ink, Sprite.RoundedRect(40));
        UiBuilder.Label(UiBuilder.Stretch("Name", logo), "Snackwick", 110, Palette.Cream);
        return f;
    }

    private static FaderCloudAnimation Cloud(RectTransform rt)
    {
        var f = rt.gameObject.AddComponent<FaderCloudAnimation>();
        f.bgImage = UiBuilder.Image(UiBuilder.Stretch("Sky", rt), Palette.Sky);
        f.minMaxMoveTime = new Vector2(0.45f, 0.75f);
        var circle = Sprite.Circle();
        var puff = Sprite.RoundedRect(180);
        // Rows of clouds from both sides; a part anchored on its side edge with its far edge as pivot is out of view at x = 0.
        for (int i = 0; i < 6; i++)
        {
            // Even rows come from the left and odd rows from the right. Row centres run from about
            // 0.92 of the height (i = 0) down to 0.08 (i = 5), 320 units apart on a 1920 layout,
            // so parts 420 high overlap by 100.
            bool left = i % 2 == 0;
            float y = 1 - (i + 0.5f) / 6f;
            var anchor = new Vector2(left ? 0 : 1, y);
            var pivot = new Vector2(left ? 1 : 0, 0.5f);
            // How far the part reaches in from its side: 760, 850, 940, then the same again. For i
            // = 0 the right edge sits at x = 760 and, being 1000 wide, the part starts 240 units
            // outside the left edge. No row spans the full 1080, so the sky image behind fills the
            // rest.
            float cover = 760 + 90 * (i % 3);
            var part = UiBuilder.Rect((left ? "CloudLeft" : "CloudRight") + i, rt, anchor, anchor, new Vector2(left ? cover : -cover, 0), new Vector2(1000, 420), pivot);
            UiBuilder.Image(part, Color.White, puff);
            // Three bumps of 360, 300 and 240 units along the upper part of the cloud; as its
            // children they move with it.
            for (int b = 0; b < 3; b++)
            {
                var bump = UiBuilder.Rect("Puff" + b, part, new Vector2(0.25f + 0.25f * b, 0.8f), Vector2.Zero, new Vector2(360 - 60 * b, 360 - 60 * b));
                UiBuilder.Image(bump, Color.White, circle);
            }
            (left ? f.leftParts : f.rightParts).Add(part);
        }
        var (group, _) = UiBuilder.LoadingCaption(rt, Palette.Blue);
        f.loadingText = group;
        return f;
    }

    private static FaderLogosScaleAnimation LogosScale(RectTransform rt)
    {
        var f = rt.gameObject.AddComponent<FaderLogosScaleAnimation>();
        f.itemAppearTime = 0.35f;
        f.itemHideTime = 0.3f;
        f.itemAnimationDelay = 0.02f;
        f.itemAnimationEase = Ease.InOutCubic;
        Color[] colors = [Palette.Yellow, Palette.Red, Palette.Pink, Palette.Orange];
        var tile = Sprite.RoundedRect(60);
        var circle = Sprite.Circle();
        const int columns = 4, rows = 8;
        // Each grid cell is 270 by 240 units on the reference layout.
        const float w = 1080f / columns, h = 1920f / rows;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                var anchor = new Vector2((c + 0.5f) / columns, 1 - (r + 0.5f) / rows);
                // Tiles are 8% wider and 10% taller than their cell (291.6 by 264), so neighbours
                // overlap and leave no gaps at full scale. The anchors follow the parent's size
                // but the tile size is fixed, so a much larger parent would open gaps.
                var item = UiBuilder.Rect($"Logo{r}_{c}", rt, anchor, Vector2.Zero, new Vector2(w * 1.08f, h * 1.1f));
                // Row plus column picks the colour, which gives diagonal stripes and keeps
                // side-by-side tiles different: row 1, column 3 wraps round to yellow.
                UiBuilder.Image(item, colors[(r + c) % colors.Length], tile);
                var icon = UiBuilder.Rect("Icon", item, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(h * 0.55f, h * 0.55f));
                UiBuilder.Image(icon, Palette.Cream.WithAlpha(0.85f), circle);
                item.localScale = Vector3.Zero;
                // Items are added row by row from the top, left to right, 32 in all.
                f.items.Add(item);
            }
        return f;
    }

    /// <summary>
    /// Serves both square faders: the constraint guarantees that T has the fields set here, and the
    /// two calls differ just in type and colours.
    /// </summary>
    private static T Squares<T>(RectTransform rt, Color first, Color second) where T : FaderRandomSquareAnimation, new()
    {
        var grid = UiBuilder.Fill<VerticalLayoutGroup>(UiBuilder.Stretch("Grid", rt));
        // The caption is created after the grid so that it is drawn over the squares.
        var (group, _) = UiBuilder.LoadingCaption(rt, Palette.Cream);
        var f = rt.gameObject.AddComponent<T>();
        f.partParrent = grid;
        f.loadingText = group;
        f.partCountCoef = 60f;
        f.partsPerIterationCoef = 0.5f;
        // The delegate makes a new, empty row at each run; the cells come from the two horizontal
        // templates below.
        f.verticalPartTemplate = new Template("SquareRow", () =>
        {
            var row = new GameObject("Row", typeof(RectTransform));
            UiBuilder.Fill<HorizontalLayoutGroup>((RectTransform)row.transform);
            return row;
        });
        f.horizontalPartTemplates.Add(Cell("SquareA", first));
        f.horizontalPartTemplates.Add(Cell("SquareB", second));
        return f;
    }

    private static Template Cell(string name, Color color) => new(name, () =>
    {
        var cell = new GameObject(name, typeof(RectTransform));
        var image = cell.AddComponent<Image>();
        // Cells begin transparent, unlike the bands of the wave fader, so a freshly filled grid
        // does not cover the screen at once.
        image.color = color.WithAlpha(0f);
        image.raycastTarget = false;
        return cell;
    });

    private static FaderUpToDownAnimation UpToDown(RectTransform rt)
    {
        var f = rt.gameObject.AddComponent<FaderUpToDownAnimation>();
        f.animationTime = 1f;
        f.upImage = Curtain("CurtainUp", rt);
        f.downImage = Curtain("CurtainDown", rt);
        // The caption hangs on the lower curtain, which was created last and so lies in front, and
        // it travels with that curtain.
        UiBuilder.LoadingCaption(f.downImage, Palette.Cream);
        // Both curtains are built covering the whole parent, so an offset of 2400, more than the
        // 1920 reference height, puts them entirely out of view above and below.
        f.upImageTargetY = 2400f;
        f.downImageTargetY = -2400f;
        return f;
    }

    private static RectTransform Curtain(string name, RectTransform parent)
    {
        // Anchors from zero to one with zero size make the curtain exactly as large as its parent.
        var curtain = UiBuilder.Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        UiBuilder.Image(curtain, Palette.Red);
        for (int i = 0; i < 6; i++)
        {
            // Folds are centred at 1/12, 3/12 and so on to 11/12 of the width; stretched vertical
            // anchors give them the full height, and 60 is their width.
            var fold = UiBuilder.Rect("Fold" + i, curtain, new Vector2((i + 0.5f) / 6f, 0), new Vector2((i + 0.5f) / 6f, 1), Vector2.Zero, new Vector2(60, 0));
            UiBuilder.Image(fold, Color.FromHex("#C9304F"));
        }
        // The pivot at the bottom makes the 70-unit hem grow upwards, inside the curtain.
        var hem = UiBuilder.Rect("Hem", curtain, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, 70), new Vector2(0.5f, 0));
        UiBuilder.Image(hem, Palette.Yellow);
        return curtain;
    }

    private static FaderWaveAnimation Wave(RectTransform rt)
    {
        var bands = UiBuilder.Fill<VerticalLayoutGroup>(UiBuilder.Stretch("Bands", rt));
        var (group, _) = UiBuilder.LoadingCaption(rt, Palette.Ink);
        var f = rt.gameObject.AddComponent<FaderWaveAnimation>();
        f.waveParrent = bands;
        f.loadingText = group;
        f.animationTime = 0.6f;
        f.waveCount = 8f;
        f.waveTemplates.Add(Band("BandA", Palette.Yellow));
        f.waveTemplates.Add(Band("BandB", Palette.Orange));
        return f;
    }

    private static Template Band(string name, Color color) => new(name, () =>
    {
        var band = new GameObject(name, typeof(RectTransform));
        var image = band.AddComponent<Image>();
        // The band is opaque from the moment it is created.
        image.color = color;
        image.raycastTarget = false;
        return band;
    });
}
