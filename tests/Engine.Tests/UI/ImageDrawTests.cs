/*
 * Checks what Image components put in the UI draw list. Each test builds a canvas, sets image,
 * sprite or group properties, steps a frame so the list is rebuilt, then inspects the commands.
 * Shape, texture region, fill, colour and order are covered, along with cases that must draw
 * nothing. Where exact pixels matter the screen is 1080 × 1920, so one canvas unit is one pixel.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Engine.Tests.UI;

public class ImageDrawTests
{
    /// <summary>
    /// The last number is the origin expected in the command. In the clamping row origin 7 becomes
    /// 3 and amount 2 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, 0.25f, UiFill.Horizontal, 1)]
    [InlineData(Image.FillMethod.Vertical, (int)Image.OriginVertical.Bottom, 0.5f, UiFill.Vertical, 0)]
    [InlineData(Image.FillMethod.Radial360, (int)Image.Origin360.Top, 0.75f, UiFill.Radial360, 2)]
    [InlineData(Image.FillMethod.Radial360, 7, 2f, UiFill.Radial360, 3)] // out-of-range origin and amount are clamped
    public void Filled_images_carry_their_fill_to_the_draw_list(Image.FillMethod method, int origin, float amount, UiFill fill, int drawnOrigin)
    {
        using var f = new UiFixture();
        var img = f.Image("bar", f.Canvas(), Vector2.Zero, new(400, 40));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        img.fillClockwise = false;
        f.Step();

        var c = Assert.Single(f.Draws());
        Assert.Equal(fill, c.Fill);
        Assert.Equal(Math.Clamp(amount, 0, 1), c.FillAmount);
        Assert.Equal(drawnOrigin, c.FillOrigin);
        Assert.False(c.FillClockwise);
    }

    [Fact]
    public void An_empty_fill_draws_nothing_but_still_catches_the_pointer()
    {
        using var f = new UiFixture();
        var img = f.Image("bar", f.Canvas(), Vector2.Zero, new(400, 400));
        img.type = Image.Type.Filled;
        img.fillAmount = 0f;
        f.Step();
        Assert.Empty(f.Draws());
        // The hover point is the screen centre, inside the image. Hit testing uses the rectangle
        // and not the filled part, so an empty bar still blocks what lies under it.
        f.Engine.Input.SetHover(new Vector2(270, 480));
        Assert.True(EventSystem.current!.IsPointerOverGameObject());
    }

    [Fact]
    public void Sprites_choose_the_shape_and_texture_region()
    {
        using var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        var tex = new Texture2D(64, 32, "atlas");
        var rounded = f.Image("rounded", canvas, new(-300, 0), new(200, 100));
        // Asks for a radius of 80 on an image 100 high, so 50 is the most that fits.
        rounded.sprite = Sprite.RoundedRect(80);
        var circle = f.Image("circle", canvas, Vector2.Zero, new(100, 100));
        circle.sprite = Sprite.Circle();
        var region = f.Image("region", canvas, new(300, 0), new(100, 100));
        // Sprite rectangles count y from the bottom of the texture. On 64 × 32 this one starts at
        // u 32/64 = 0.5, and its top edge at 16 is 1 - 16/32 = 0.5 down from the top row.
        region.sprite = Sprite.Create(tex, new Rect(32, 0, 32, 16), new Vector2(0.5f, 0.5f));
        f.Step();

        var d = f.Draws();
        Assert.Equal(UiShape.Rect, d[0].Shape);
        Assert.Equal(50, d[0].CornerRadius); // clamped to half the shorter side
        Assert.Equal(UiShape.Ellipse, d[1].Shape);
        Assert.Equal(UiShape.Texture, d[2].Shape);
        Assert.Same(tex, d[2].Texture);
        // Right half, bottom half of the texture; the list's UVs start at the top row.
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 0.5f), d[2].Uv);
    }

    [Fact]
    public void Sliced_sprites_draw_nine_pieces_with_fixed_corners()
    {
        using var f = new UiFixture(1080, 1920);
        var img = f.Image("panel", f.Canvas(), Vector2.Zero, new(300, 200));
        img.sprite = Sprite.Create(new Texture2D(30, 30), new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), border: new Vector4(10, 10, 10, 10));
        img.type = Image.Type.Sliced;
        f.Step();
        var d = f.Draws();
        Assert.Equal(9, d.Length);
        // A 300 × 200 panel centred on (540, 960) starts at (390, 860). The fifth piece is the
        // middle one: it starts 10 further in and measures 300 - 20 by 200 - 20.
        Assert.Equal(new Vector4(390, 860, 10, 10), d[0].Rect); // bottom-left corner keeps its 10 px
        Assert.Equal(new Vector4(400, 870, 280, 180), d[4].Rect); // the centre stretches
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_and_disabled_canvases_hide()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var outer = f.Rect("outer", canvas);
        f.With<CanvasGroup>(outer).alpha = 0.5f;
        var inner = f.Rect("inner", outer);
        f.With<CanvasGroup>(inner).alpha = 0.5f;
        var img = f.With<Image>(inner);
        img.color = new Color(1, 0, 0, 0.8f);
        f.Step();
        // The image's own 0.8 is multiplied by both groups: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(0.2f, Assert.Single(f.Draws()).Color.a, 4);

        // The inner group now cuts off the outer one, leaving 0.8 × 0.5 = 0.4.
        inner.GetComponent<CanvasGroup>()!.ignoreParentGroups = true;
        f.Step();
        Assert.Equal(0.4f, Assert.Single(f.Draws()).Color.a, 4);

        canvas.enabled = false;
        f.Step();
        Assert.Empty(f.Draws());
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_then_hierarchy()
    {
        using var f = new UiFixture();
        var top = f.Canvas("top", sortingOrder: 5);
        var bottom = f.Canvas("bottom", sortingOrder: -1);
        f.Image("t", top, Vector2.Zero, new(10, 10)).color = Color.Red;
        var parent = f.Image("b1", bottom, Vector2.Zero, new(10, 10));
        parent.color = Color.Green;
        // A child is drawn after its parent, so blue covers green. Both come before red because
        // their canvas has the lower order, although it was created second.
        f.Image("b2", parent, Vector2.Zero, new(10, 10)).color = Color.Blue;
        f.Step();
        Assert.Equal(new[] { Color.Green, Color.Blue, Color.Red }, f.Draws().Select(d => d.Color).ToArray());
    }
}
