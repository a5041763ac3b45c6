/*
 * Draws each icon from a yes-or-no test that says whether a point lies inside the shape. Icon runs
 * the test for every pixel of a 64 by 64 texture, and the public methods combine the shape tests
 * with "or", so on and off versions share a base shape. Nothing is cached: each call makes a new
 * texture and sprite.
 */
using System.Numerics;
using Snackwick.Engine;

/// <summary>The settings and hint icons, drawn into small textures at start (the game ships no image files for them).</summary>
public static class ToolIcons
{
    private const int Size = 64;

    public static Sprite SoundOn() => Icon("SoundOn", p => Speaker(p) || Waves(p));
    public static Sprite SoundOff() => Icon("SoundOff", p => Speaker(p) || Cross(p, new Vector2(48, 32), 9f));
    public static Sprite VibrationOn() => Icon("VibrationOn", p => Phone(p) || Shakes(p));
    public static Sprite VibrationOff() => Icon("VibrationOff", p => Phone(p) || Cross(p, new Vector2(32, 32), 22f));
    public static Sprite Gear() => Icon("Gear", GearShape);
    public static Sprite Hand() => Icon("Hand", HandShape);

    /// <summary>
    /// Tests the centre of each pixel and turns y over: row 0 is tested at 63.5 and row 63 at 0.5.
    /// Shapes are therefore written with Y pointing up. Edges are hard, as a pixel is either white
    /// or clear.
    /// </summary>
    private static Sprite Icon(string name, Func<Vector2, bool> inside)
    {
        var tex = new Texture2D(Size, Size, name);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                tex.SetPixel(x, y, inside(new Vector2(x + 0.5f, Size - y - 0.5f)) ? Color.White : Color.Clear);
        tex.Apply();
        return Sprite.Create(tex);
    }

    /// <summary>
    /// A small box joined to a cone whose half height grows from 8 at X 20 to 21.2 at X 32.
    /// </summary>
    private static bool Speaker(Vector2 p) =>
        (p.X >= 10 && p.X <= 20 && p.Y >= 24 && p.Y <= 40)
        || (p.X >= 20 && p.X <= 32 && MathF.Abs(p.Y - 32) <= 8 + (p.X - 20) * 1.1f);

    /// <summary>
    /// Two arcs around (30, 32) with radii 14 and 24, each about 5 thick, cut to a wedge on the
    /// right.
    /// </summary>
    private static bool Waves(Vector2 p)
    {
        float d = Vector2.Distance(p, new Vector2(30, 32));
        bool right = p.X > 36 && MathF.Abs(p.Y - 32) < (p.X - 30) * 1.2f;
        return right && (MathF.Abs(d - 14) < 2.5f || MathF.Abs(d - 24) < 2.5f);
    }

    private static bool Phone(Vector2 p)
    {
        bool outer = p.X >= 22 && p.X <= 42 && p.Y >= 10 && p.Y <= 54;
        bool screen = p.X >= 26 && p.X <= 38 && p.Y >= 17 && p.Y <= 47;
        return outer && !screen;
    }

    /// <summary>
    /// The bars mirror each other around the phone's middle at X 32: 15 with 49, and 8 with 56.
    /// </summary>
    private static bool Shakes(Vector2 p)
    {
        bool tall = p.Y >= 20 && p.Y <= 44, shortBar = p.Y >= 26 && p.Y <= 38;
        return tall && (MathF.Abs(p.X - 15) < 2f || MathF.Abs(p.X - 49) < 2f)
            || shortBar && (MathF.Abs(p.X - 8) < 2f || MathF.Abs(p.X - 56) < 2f);
    }

    /// <summary>
    /// The square limit comes first; without it the two diagonal bands would run across the whole
    /// icon.
    /// </summary>
    private static bool Cross(Vector2 p, Vector2 c, float half)
    {
        var d = p - c;
        if (MathF.Abs(d.X) > half || MathF.Abs(d.Y) > half) return false;
        return MathF.Abs(d.X - d.Y) < 3.5f || MathF.Abs(d.X + d.Y) < 3.5f;
    }

    /// <summary>
    /// The cosine peaks eight times per turn, giving eight teeth of radius 27 with gaps at 21.
    /// Points closer than 9 form the hole.
    /// </summary>
    private static bool GearShape(Vector2 p)
    {
        var d = p - new Vector2(32, 32);
        float r = d.Length();
        float teeth = MathF.Cos(MathF.Atan2(d.Y, d.X) * 8f) > 0.3f ? 27f : 21f;
        return r <= teeth && r >= 9f;
    }

    /// <summary>
    /// The circles round off the fingertip and the palm's upper corners. Moving the fingertip also
    /// shifts where the tap hint's ripple should be.
    /// </summary>
    private static bool HandShape(Vector2 p)
    {
        bool finger = p.X >= 26 && p.X <= 38 && p.Y >= 26 && p.Y <= 56 || Vector2.Distance(p, new Vector2(32, 56)) < 6;
        bool palm = p.X >= 18 && p.X <= 50 && p.Y >= 4 && p.Y <= 32 || Vector2.Distance(p, new Vector2(46, 30)) < 5 || Vector2.Distance(p, new Vector2(20, 28)) < 5;
        return finger || palm;
    }
}
