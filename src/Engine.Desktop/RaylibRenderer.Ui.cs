/*
 * Turns the engine's UI command list into raylib calls, after the 3D picture and its
 * post-processing, so the UI lies on top. DrawUi walks the commands in order, sets the scissor and
 * rotation each one needs, flips its rectangle to top-left origin and hands it to DrawCommand,
 * which picks the drawing by shape. Plain rectangles, textures, outlines and text go to raylib's
 * own calls; ellipses and radial fills put their rim points into the shared fan list, which
 * Triangles then sends out vertex by vertex. UseTexture follows the texture changes along the way
 * to count batches for the frame's statistics.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Snackwick.Engine.Desktop;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Rim points of the one fan being drawn: EllipseFan and RadialFan clear and refill it just
    /// before calling Triangles. They add at most 49 and 65 points, so the list does not grow past
    /// its first capacity.
    /// </summary>
    private readonly List<Vector2> fan = new(80);
    private uint uiTexture;
    private Vector4 uiClip;

    /// <summary>The UI draw list in order: commands are in bottom-left-origin pixels, raylib draws top-left origin.</summary>
    private void DrawUi(int w, int h, int from = 0)
    {
        // DrawFrame passes the index of a covering opaque rectangle here, so the commands hidden
        // beneath it are skipped.
        var list = engine.RenderHub.Ui.AsSpan()[from..];
        if (list.Length == 0) return;
        // No command has been counted yet; this value stands for no texture, so the first
        // UseTexture starts a batch.
        uiTexture = uint.MaxValue;
        uiClip = default;
        bool scissor = false;
        // The UI lays out in screen units; the framebuffer may be larger on high-density displays.
        float kx = (float)w / Math.Max(1, engine.Screen.width), ky = (float)h / Math.Max(1, engine.Screen.height);
        bool scaled = MathF.Abs(kx - 1f) > 1e-4f || MathF.Abs(ky - 1f) > 1e-4f;
        if (scaled)
        {
            Rlgl.PushMatrix();
            Rlgl.Scalef(kx, ky, 1);
        }
        float sh = engine.Screen.height;
        foreach (ref readonly var c in list)
        {
            if (c.Color.a <= 0f && c.Shape != UiShape.Texture) continue;
            if (c.Clip != uiClip)
            {
                // The old scissor ends before the new one begins, and a clip of zero width means
                // no clipping at all. Changing the scissor makes raylib flush what it has
                // gathered, so the texture is forgotten and the next draw counts as a new batch.
                if (scissor) Raylib.EndScissorMode();
                scissor = c.Clip.Z > 0;
                uiClip = c.Clip;
                uiTexture = uint.MaxValue;
                // The scissor ignores the matrix scale set above, so the factors are applied by
                // hand. With a screen height of 600 and a scale of 2, a clip at y 20 and 50 high
                // starts at (600 - 20 - 50) * 2 = 1060 from the top.
                if (scissor)
                    Raylib.BeginScissorMode((int)MathF.Floor(c.Clip.X * kx), (int)MathF.Floor((sh - c.Clip.Y - c.Clip.W) * ky),
                        Math.Max(0, (int)MathF.Ceiling(c.Clip.Z * kx)), Math.Max(0, (int)MathF.Ceiling(c.Clip.W * ky)));
            }
            var r = new Rectangle(c.Rect.X, sh - c.Rect.Y - c.Rect.W, c.Rect.Z, c.Rect.W);
            // Empty rectangles must stop here: later steps divide by the width and height, for
            // corner roundness and for UVs.
            if (r.Width <= 0 || r.Height <= 0) continue;
            bool rotate = c.Rotation != 0f;
            if (rotate)
            {
                // The pivot is a fraction of the rectangle measured from its bottom, hence 1 - y.
                // It is taken from the whole rectangle, before any fill cuts it, so a rotated bar
                // does not shift as it fills.
                var pivot = new Vector2(r.X + c.Pivot.X * r.Width, r.Y + (1f - c.Pivot.Y) * r.Height);
                Rlgl.PushMatrix();
                Rlgl.Translatef(pivot.X, pivot.Y, 0);
                // The sign is turned because y points down here: a positive Rotation turns
                // counter-clockwise on screen.
                Rlgl.Rotatef(-c.Rotation, 0, 0, 1);
                Rlgl.Translatef(-pivot.X, -pivot.Y, 0);
            }
            DrawCommand(in c, r);
            if (rotate) Rlgl.PopMatrix();
        }
        // The last command's clip may still be on; left so, it would cut whatever is drawn next.
        if (scissor) Raylib.EndScissorMode();
        if (scaled) Rlgl.PopMatrix();
    }

    private void DrawCommand(in UiDrawCommand c, Rectangle r)
    {
        var color = RlConvert.ToRl(c.Color);
        switch (c.Shape)
        {
            case UiShape.Rect:
                UseTexture(ShapesTexture.Id);
                if (c.Fill == UiFill.Radial360) { RadialFan(in c, r, ellipse: false, ShapesTexture, WhiteUv, color); break; }
                r = Clip(in c, r, out _);
                // Raylib wants roundness as a share of half the shorter side: radius 10 on 100 by
                // 40 gives 20 / 40 = 0.5. The sides are those left after the fill's cut, so a
                // nearly empty bar clamps to 1.
                if (c.CornerRadius > 0f)
                    Raylib.DrawRectangleRounded(r, Math.Clamp(2f * c.CornerRadius / MathF.Min(r.Width, r.Height), 0f, 1f), 8, color);
                else
                    Raylib.DrawRectangleRec(r, color);
                break;
            case UiShape.Ellipse:
                UseTexture(ShapesTexture.Id);
                if (c.Fill == UiFill.Radial360) { RadialFan(in c, r, ellipse: true, ShapesTexture, WhiteUv, color); break; }
                EllipseFan(r, color);
                break;
            case UiShape.Texture:
            {
                var tex = c.Texture is null ? gpu.White : gpu.GetTexture(c.Texture);
                if (c.Texture is null) Debug.LogWarning("UI texture command without a texture; drawn as a plain rectangle");
                UseTexture(tex.Id);
                if (c.Fill == UiFill.Radial360) { RadialFan(in c, r, ellipse: false, tex, c.Uv, color); break; }
                var dst = Clip(in c, r, out var uv);
                var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Z * tex.Width, uv.W * tex.Height);
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, color);
                break;
            }
            case UiShape.Text:
            {
                // Characters count only when Text is null; an empty string still takes precedence
                // and draws nothing.
                if (c.Text is null && !c.Chars.IsEmpty && c.FontSize > 0)
                {
                    DrawChars(in c, r, color);
                    break;
                }
                if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) break;
                UseTexture(font.Texture.Id);
                float size = c.FontSize;
                var measured = Raylib.MeasureTextEx(font, c.Text, size, Spacing(size));
                // Left-aligned and centred vertically: text 24 high in a rectangle 40 high starts
                // 8 below its top.
                var pos = new Vector2(r.X, r.Y + (r.Height - measured.Y) * 0.5f);
                Raylib.DrawTextEx(font, c.Text, pos, size, Spacing(size), color);
                break;
            }
            case UiShape.Outline:
            {
                UseTexture(ShapesTexture.Id);
                float t = MathF.Max(1f, c.Thickness);
                if (c.CornerRadius > 0f)
                    Raylib.DrawRectangleRoundedLinesEx(r, Math.Clamp(2f * c.CornerRadius / MathF.Min(r.Width, r.Height), 0f, 1f), 8, t, color);
                else
                    Raylib.DrawRectangleLinesEx(r, t, color);
                break;
            }
        }
    }

    /// <summary>What raylib's shape calls sample: the font atlas when it carries the white band, else raylib's own white texel.</summary>
    private Raylib_cs.Texture2D ShapesTexture => whiteTexel.Width > 0 ? font.Texture : Raylib.GetShapesTexture();

    /// <summary>The white texel of <see cref="ShapesTexture"/> as a normalised UV rectangle (top-left origin).</summary>
    private Vector4 WhiteUv
    {
        get
        {
            // Triangles sends its own UVs, so solid fans must find the white area themselves;
            // raylib keeps it in texels, hence the division.
            var t = ShapesTexture;
            var rec = Raylib.GetShapesTextureRectangle();
            return new Vector4(rec.X / t.Width, rec.Y / t.Height, rec.Width / t.Width, rec.Height / t.Height);
        }
    }

    /// <summary>A text command given as characters: as the string case, through a kept UTF-8 buffer.</summary>
    private unsafe void DrawChars(in UiDrawCommand c, Rectangle r, RlColor color)
    {
        UseTexture(font.Texture.Id);
        float size = c.FontSize;
        // Raylib reads the text up to a zero byte, and the pointer holds only inside this block,
        // so measuring and drawing both happen here.
        fixed (byte* bytes = Utf8Chars.Encode(c.Chars.Span))
        {
            var measured = Raylib.MeasureTextEx(font, (sbyte*)bytes, size, Spacing(size));
            var pos = new Vector2(r.X, r.Y + (r.Height - measured.Y) * 0.5f);
            Raylib.DrawTextEx(font, (sbyte*)bytes, pos, size, Spacing(size), color);
        }
    }

    /// <summary>
    /// Binds nothing; it only counts a batch when the texture differs from the last one. With the
    /// white band in the font atlas, a rectangle, a text and another rectangle count as one.
    /// </summary>
    private void UseTexture(uint id)
    {
        if (id == uiTexture) return;
        uiTexture = id;
        uiBatches++;
    }

    /// <summary>The part of a rectangle a horizontal or vertical fill shows, with the matching UV region (top-left origin).</summary>
    private static Rectangle Clip(in UiDrawCommand c, Rectangle r, out Vector4 uv)
    {
        uv = c.Uv;
        float a = Math.Clamp(c.FillAmount, 0f, 1f);
        if (c.Fill == UiFill.Horizontal)
        {
            // Rectangle and UV are cut by the same share, so the image is revealed, not squeezed.
            // With width 200, amount 0.25 and origin 1, the cut is 150: x moves by 150, width
            // becomes 50, and a full UV becomes x 0.75, width 0.25.
            float cut = r.Width * (1 - a);
            if (c.FillOrigin == 1) { r.X += cut; uv.X += uv.Z * (1 - a); }
            r.Width -= cut;
            uv.Z *= a;
        }
        else if (c.Fill == UiFill.Vertical)
        {
            // Origin 0 fills from the bottom, which is the larger raylib y.
            float cut = r.Height * (1 - a);
            if (c.FillOrigin == 0) { r.Y += cut; uv.Y += uv.W * (1 - a); }
            r.Height -= cut;
            uv.W *= a;
        }
        return r;
    }

    private void EllipseFan(Rectangle r, RlColor color)
    {
        var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        fan.Clear();
        const int n = 48;
        // The end is included so that the last point repeats the first and closes the ellipse.
        for (int i = 0; i <= n; i++)
        {
            float a = MathF.Tau * i / n;
            fan.Add(center + new Vector2(MathF.Cos(a) * r.Width * 0.5f, MathF.Sin(a) * r.Height * 0.5f));
        }
        Triangles(center, r, WhiteUv, ShapesTexture, color);
    }

    /// <summary>A pie of the rectangle (or its inscribed ellipse) sweeping <see cref="UiDrawCommand.FillAmount"/> of a turn from the fill origin.</summary>
    private void RadialFan(in UiDrawCommand c, Rectangle r, bool ellipse, Raylib_cs.Texture2D tex, Vector4 uv, RlColor color)
    {
        float amount = Math.Clamp(c.FillAmount, 0f, 1f);
        if (amount <= 0f) return;
        var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        // Angles in y-up degrees: origin 0 bottom (-90), 1 right (0), 2 top (90), 3 left (180).
        float start = (c.FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f }) * Quat.Deg2Rad;
        // Angles grow counter-clockwise, so a clockwise fill sweeps negatively: origin 2 with
        // amount 0.25 runs from 90 to 0 degrees, the top right quarter.
        float sweep = amount * MathF.Tau * (c.FillClockwise ? -1f : 1f);
        int steps = Math.Max(2, (int)MathF.Ceiling(amount * 64));
        fan.Clear();
        for (int i = 0; i <= steps; i++)
        {
            float a = start + sweep * i / steps;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Stretches the direction to the edge of a square of half-size 1, which is then scaled
            // to the rectangle. At 45 degrees t is about 1.414 and the point is (1, 1), so an
            // eighth of a turn from the top reaches a corner whatever the proportions.
            float t = ellipse ? 1f : MathF.Min(d.X == 0 ? float.MaxValue : 1f / MathF.Abs(d.X), d.Y == 0 ? float.MaxValue : 1f / MathF.Abs(d.Y));
            // y-up direction into raylib's y-down screen.
            fan.Add(center + new Vector2(d.X * t * hw, -d.Y * t * hh));
        }
        Triangles(center, r, uv, tex, color);
    }

    /// <summary>
    /// Draws the fan around <paramref name="center"/>, every triangle counter-clockwise on screen as raylib expects.
    /// Each triangle goes out as a quad with its last corner repeated: raylib's shapes and glyphs are quads, and
    /// staying in that mode keeps them in the same batch.
    /// </summary>
    private void Triangles(Vector2 center, Rectangle r, Vector4 uv, Raylib_cs.Texture2D tex, RlColor color)
    {
        // Maps a screen point to the UV at the same relative place in r, so a radial fill uncovers
        // the texture without bending it.
        Vector2 Uv(Vector2 p) => new(uv.X + (p.X - r.X) / r.Width * uv.Z, uv.Y + (p.Y - r.Y) / r.Height * uv.W);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var cu = Uv(center);
        for (int i = 0; i + 1 < fan.Count; i++)
        {
            var a = fan[i];
            var b = fan[i + 1];
            // With y down, a positive cross product means clockwise on screen: a to the right of
            // the centre and b below it give 1. Swapping the two lets fans swept either way share
            // this loop.
            float cross = (a.X - center.X) * (b.Y - center.Y) - (a.Y - center.Y) * (b.X - center.X);
            if (cross > 0) (a, b) = (b, a);
            var ua = Uv(a);
            var ub = Uv(b);
            Rlgl.TexCoord2f(cu.X, cu.Y); Rlgl.Vertex2f(center.X, center.Y);
            Rlgl.TexCoord2f(ua.X, ua.Y); Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.TexCoord2f(ub.X, ub.Y); Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.TexCoord2f(ub.X, ub.Y); Rlgl.Vertex2f(b.X, b.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
