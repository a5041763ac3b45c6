/*
 * Checks how anchors, pivots, offsets, canvas scaling and transforms become rectangles on the
 * screen. Tests build a rectangle under a canvas, usually step a frame, and compare its screen or
 * local rectangle with numbers worked out by hand. The canvas scaler has a 1080 × 1920 reference,
 * so the screen size a fixture is given sets how many pixels one canvas unit covers. Two helpers
 * at the end compare rectangles and vectors with a tolerance, since scaling gives inexact floats.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Engine.Tests.UI;

public class RectLayoutTests
{
    // Screen 540 × 960 under a 1080 × 1920 reference: one canvas unit is half a pixel.
    public static TheoryData<string, float[], float[]> Placements => new()
    {
        // name, { anchorMin.x, anchorMin.y, anchorMax.x, anchorMax.y, pivot.x, pivot.y, pos.x, pos.y, size.x, size.y }, expected screen rect
        { "stretch", new float[] { 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0 }, new float[] { 0, 0, 540, 960 } },
        { "stretch inset", new float[] { 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -80 }, new float[] { 10, 20, 520, 920 } },
        { "bottom-left corner", new float[] { 0, 0, 0, 0, 0, 0, 10, 20, 100, 50 }, new float[] { 5, 10, 50, 25 } },
        { "top-right corner", new float[] { 1, 1, 1, 1, 1, 1, -10, -10, 200, 100 }, new float[] { 435, 905, 100, 50 } },
        { "centre", new float[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 200 }, new float[] { 220, 430, 100, 100 } },
        { "centre, pivot top-left", new float[] { 0.5f, 0.5f, 0.5f, 0.5f, 0, 1, 0, 0, 200, 200 }, new float[] { 270, 380, 100, 100 } },
        { "centre, pivot right, moved", new float[] { 0.5f, 0.5f, 0.5f, 0.5f, 1, 0.5f, 100, -100, 200, 200 }, new float[] { 220, 380, 100, 100 } },
        { "horizontal stretch", new float[] { 0, 0.5f, 1, 0.5f, 0.5f, 0.5f, 0, 0, -100, 80 }, new float[] { 25, 460, 490, 40 } },
        { "top strip", new float[] { 0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 200 }, new float[] { 0, 860, 540, 100 } },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_position_place_the_rectangle_on_the_screen(string name, float[] v, float[] expected)
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        // Unpacks the row in the order given above the table. For the inset case, size (-40, -80)
        // shrinks the stretched 1080 × 1920 to 1040 × 1840; halved that is 520 × 920, and the
        // centred pivot leaves margins of 10 and 20.
        var rt = f.Rect(name, canvas, new(v[0], v[1]), new(v[2], v[3]), new(v[4], v[5]), new(v[6], v[7]), new(v[8], v[9]));
        f.Step();
        AssertRect(new Rect(expected[0], expected[1], expected[2], expected[3]), rt.GetScreenRect());
    }

    /// <summary>
    /// A match of 0 uses the width ratio and 1 the height ratio. For 2160 × 1920 these are 2 and 1;
    /// halfway gives their geometric mean, the square root of 2, and not the average 1.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(2160, 1920, 0f, 2f)]
    [InlineData(2160, 1920, 1f, 1f)]
    [InlineData(2160, 1920, 0.5f, 1.41421f)]
    [InlineData(1, 1, 0f, 1f / 1080f)]
    public void Scaler_matches_width_or_height_of_the_reference(int w, int h, float match, float scale)
    {
        using var f = new UiFixture(w, h);
        var canvas = f.Canvas();
        canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        // A stretched rectangle must fill the screen at any scale, while the fixed box next to it
        // grows and shrinks with the scale.
        var full = f.Rect("full", canvas, Vector2.Zero, Vector2.One, size: Vector2.Zero);
        var box = f.Rect("box", canvas, size: new(100, 100));
        f.Step();
        Assert.Equal(scale, canvas.scaleFactor, 3);
        AssertRect(new Rect(0, 0, w, h), full.GetScreenRect());
        Assert.Equal(100 * scale, box.GetScreenRect().width, 2);
    }

    [Fact]
    public void Offsets_and_size_with_current_anchors_edit_the_same_rectangle()
    {
        using var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        var rt = f.Rect("r", canvas, Vector2.Zero, Vector2.One, size: Vector2.Zero);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        // The size delta is the upper offset minus the lower: -30 - 10 = -40 and -40 - 20 = -60.
        Assert.Equal(new Vector2(-40, -60), rt.sizeDelta);
        // The local rectangle is measured from the pivot. 1080 - 40 = 1040 and 1920 - 60 = 1860,
        // so with a centred pivot it starts at minus half of each.
        Assert.Equal(new Rect(-520, -930, 1040, 1860), rt.rect);

        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        Assert.Equal(300, rt.rect.width);
        // The anchors still span 1080, so a width of 300 needs a delta of 300 - 1080.
        Assert.Equal(-780, rt.sizeDelta.X);
    }

    [Fact]
    public void Moving_the_transform_reads_back_into_the_anchored_position_and_back()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        // Anchored to the canvas's lower-left corner, so the anchored position is the screen
        // position divided by the scale.
        var rt = f.Rect("r", canvas, Vector2.Zero, Vector2.Zero, size: new(100, 100));
        f.Step();

        rt.position = new Vector3(100, 50, 0); // screen pixels under an overlay canvas
        // At half a pixel per unit, 100 and 50 pixels are 200 and 100 units; the way back turns 40
        // units into 20 pixels.
        Assert.Equal(new Vector2(200, 100), rt.anchoredPosition);

        rt.anchoredPosition = new Vector2(40, 40);
        Assert.Equal(new Vector3(20, 20, 0), rt.position);

        rt.localScale = new Vector3(2, 2, 1); // a scale change must not clobber the anchored position
        Assert.Equal(new Vector2(40, 40), rt.anchoredPosition);
    }

    [Fact]
    public void Scale_and_rotation_turn_corners_draw_commands_and_hits()
    {
        using var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        var img = f.Image("spun", canvas, Vector2.Zero, new(200, 100));
        img.transform.localScale = new Vector3(2, 2, 1);
        img.transform.localEulerAngles = new Vector3(0, 0, 90);
        f.Step();

        var corners = new Vector3[4];
        img.rectTransform!.GetWorldCorners(corners);
        // Bottom-left local corner (−100, −50) scaled ×2 then turned 90° lands at (+100, −200) from the centre.
        Assert.Equal(540 + 100, corners[0].X, 2);
        Assert.Equal(960 - 200, corners[0].Y, 2);

        var cmd = Assert.Single(f.Draws());
        Assert.Equal(90, cmd.Rotation, 2);
        // The command keeps the scaled but unturned rectangle, 400 × 200 around (540, 960). The
        // turn travels separately as an angle about the pivot, so whoever draws it must apply the
        // rotation.
        Near(new Vector4(340, 860, 400, 200), cmd.Rect);
        Assert.Equal(0.5f, cmd.Pivot.X, 3);

        // Turned, the image reaches 200 up and down but 100 to each side, so a distance of 190
        // tells the two shapes apart.
        Assert.True(img.Raycast(new Vector2(540, 960 + 190)));   // inside the turned (tall) rectangle
        Assert.False(img.Raycast(new Vector2(540 + 190, 960)));  // inside the unturned one only
        // A zero scale leaves no area to hit and cannot be inverted to map the point back, so even
        // the centre must miss.
        img.transform.localScale = Vector3.Zero;
        Assert.False(img.Raycast(new Vector2(540, 960)));
    }

    [Fact]
    public void A_tiny_window_keeps_every_size_non_negative()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas(scaler: false); // pixel-sized, so the panel's inset outgrows the screen
        var panel = f.Rect("panel", canvas, Vector2.Zero, Vector2.One, size: new(-400, -400));
        var row = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(50, 50, 50, 50);
        row.childControlWidth = row.childControlHeight = true;
        var kids = Enumerable.Range(0, 3).Select(i => f.Rect("kid" + i, panel)).ToList();
        foreach (var k in kids) k.gameObject.AddComponent<Image>();
        var label = f.Rect("label", panel).gameObject.AddComponent<TextLabel>();
        label.text = "Level 12 with a long caption";
        label.enableAutoSizing = true;

        // Shrinking after everything is built makes layout and auto sizing run again with no room:
        // the panel's width of 1 - 400 is negative and must end as zero.
        f.Engine.Screen.SetSize(1, 1);
        f.Step(2);

        Assert.Equal(Vector2.Zero, panel.rect.size);
        foreach (var k in kids)
        {
            Assert.True(k.rect.width >= 0 && k.rect.height >= 0);
            // Sharing out zero or negative room must not leave a NaN or infinite position.
            Assert.True(float.IsFinite(k.position.X) && float.IsFinite(k.position.Y));
        }
        Assert.Equal(0, f.Engine.Log.Capture.ErrorCount);
    }

    /// <summary>
    /// Compares each component to two decimals, because Vector4 equality would demand exact floats.
    /// </summary>
    internal static void Near(Vector4 expected, Vector4 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Z, actual.Z, 2);
        Assert.Equal(expected.W, actual.W, 2);
    }

    /// <summary>
    /// Takes the fields one at a time, so a failure points to the edge or size that is off.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }
}
