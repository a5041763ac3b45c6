/*
 * Paints small square sprites pixel by pixel and offers them, with a few ready-made shapes, as
 * read-only properties. The constructor hands one paint function per picture to Make, which calls
 * it for each pixel centre. A paint function stacks layers with Over, from back to front, so the
 * order of its lines decides what covers what. Each layer's outline comes from a distance helper
 * such as Circle, Box, Segment or Triangle, negative inside and positive outside. All shape sizes
 * are in the −1 … 1 square and do not depend on the pixel count.
 */
using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// The HUD's pictures, painted in code: the coin, the upgrade icons, the location icons and the level
/// markers. Each is drawn once per engine from signed distances with a one-pixel soft edge.
/// </summary>
public sealed class HudArt
{
    /// <summary>
    /// Sprite side in pixels. Changing it leaves the shapes alone and keeps the edge one pixel
    /// wide, since Px follows it, but painting time grows with its square.
    /// </summary>
    private const int N = 96;

    /// <summary>
    /// Every new instance paints its pictures again: 14 of them at 96 × 96 make 129,024 paint
    /// calls, so share one instance between screens.
    /// </summary>
    public HudArt()
    {
        Coin = Make("coin", CoinPixel);
        Restart = Make("restart", RestartPixel);
        Speed = Make("speed", SpeedPixel);
        Income = Make("income", IncomePixel);
        Cutter = Make("cutter", CutterPixel);
        Merge = Make("merge", MergePixel);
        Video = Make("video", VideoPixel);
        Potato = Make("potato", PotatoPixel);
        Pizza = Make("pizza", PizzaPixel);
        Smoothie = Make("smoothie", SmoothiePixel);
        MarkerDone = Make("marker done", p => MarkerPixel(p, new Color(0.30f, 0.78f, 0.38f), check: true));
        MarkerActive = Make("marker active", p => MarkerPixel(p, new Color(1f, 0.80f, 0.20f), check: false));
        MarkerIdle = Make("marker idle", p => MarkerPixel(p, new Color(0.55f, 0.58f, 0.66f), check: false));
        MarkerGift = Make("marker gift", GiftPixel);
        Round = Sprite.RoundedRect(28f, "round");
        Pill = Sprite.RoundedRect(60f, "pill");
        Disc = Sprite.Circle("disc");
    }

    public Sprite Coin { get; }
    public Sprite Restart { get; }
    public Sprite Speed { get; }
    public Sprite Income { get; }
    public Sprite Cutter { get; }
    public Sprite Merge { get; }
    public Sprite Video { get; }
    public Sprite Potato { get; }
    public Sprite Pizza { get; }
    public Sprite Smoothie { get; }
    public Sprite MarkerDone { get; }
    public Sprite MarkerActive { get; }
    public Sprite MarkerIdle { get; }
    public Sprite MarkerGift { get; }
    public Sprite Round { get; }
    public Sprite Pill { get; }
    public Sprite Disc { get; }

    /// <summary>Paints an N × N sprite; <paramref name="paint"/> gets the pixel centre in −1 … 1 (y up).</summary>
    private static Sprite Make(string name, Func<Vector2, Color> paint)
    {
        var tex = new Texture2D(N, N, name) { repeat = false };
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                // The half steps to the pixel's centre, and y is flipped so that row 0 is the top.
                // Pixel (0, 0) gives about (−0.99, 0.99).
                var p = new Vector2((x + 0.5f) / N * 2f - 1f, 1f - (y + 0.5f) / N * 2f);
                tex.SetPixel(x, y, paint(p));
            }
        tex.Apply();
        return Sprite.Create(tex);
    }

    // ---- shapes ----------------------------------------------------------------------------------

    private const float Px = 2f / N;

    /// <summary>Coverage of a shape from its signed distance (negative inside).</summary>
    private static float Cover(float d) => Math.Clamp(0.5f - d / Px, 0f, 1f);

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// The half size includes the rounding: the box is first shrunk by the radius, then grown back
    /// by it. A radius equal to the smaller half size gives a pill.
    /// </summary>
    private static float Box(Vector2 p, Vector2 c, Vector2 half, float round = 0f)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(round);
        // The first term is the distance outside the shrunken box, the second the negative depth
        // inside it. For half (0.10, 0.34) and round 0.08, a point 0.10 to the right of the centre
        // has q = (0.08, −0.26), so the result is 0.08 + 0 − 0.08 = 0, right on the edge.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    /// <summary>
    /// A line with round ends of radius r; with r = 0 it is the plain distance to the line.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        // The clamp keeps the nearest point between the two ends. The ends must differ, or this
        // divides zero by zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Distance to a triangle: negative inside, from the three edges.
        float d = MathF.Min(MathF.Min(Segment(p, a, b, 0), Segment(p, b, c, 0)), Segment(p, c, a, 0));
        // Each sign tells on which side of an edge the point lies. Equal signs mean inside, and
        // both directions are accepted because callers list corners either way round: the speed
        // arrows run anticlockwise, the pizza slice clockwise.
        float s1 = Cross(b - a, p - a), s2 = Cross(c - b, p - b), s3 = Cross(a - c, p - c);
        bool inside = (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
        return inside ? -d : d;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Paints <paramref name="top"/> over <paramref name="under"/> with the shape's coverage.</summary>
    private static Color Over(Color under, Color top, float d)
    {
        // Coverage is 0.5 on the outline and reaches 1 or 0 half a pixel to either side; the
        // layer's own alpha scales it.
        float a = Cover(d) * top.a;
        if (a <= 0f) return under;
        float outA = a + under.a * (1f - a);
        if (outA <= 0f) return Color.Clear;
        // Colours are kept unmultiplied by alpha, hence the division. White at half coverage over
        // clear gives alpha 0.5 and red 0.5 / 0.5 = 1, so soft edges stay white and do not turn
        // grey.
        return new Color(
            (top.r * a + under.r * under.a * (1f - a)) / outA,
            (top.g * a + under.g * under.a * (1f - a)) / outA,
            (top.b * a + under.b * under.a * (1f - a)) / outA,
            outA);
    }

    private static readonly Color White = Color.White;
    private static readonly Color Ink = new(0.16f, 0.13f, 0.22f);

    // ---- pictures --------------------------------------------------------------------------------

    private static Color CoinPixel(Vector2 p)
    {
        var c = Color.Clear;
        c = Over(c, new Color(0.80f, 0.47f, 0.08f), Circle(p, Vector2.Zero, 0.96f));
        // Sits 0.04 above the rim's centre, which leaves a rim of 0.06 at the top and 0.14 at the
        // bottom, like a thick edge seen from above.
        c = Over(c, new Color(1f, 0.78f, 0.18f), Circle(p, new Vector2(0, 0.04f), 0.86f));
        c = Over(c, new Color(0.93f, 0.62f, 0.10f), Circle(p, new Vector2(0, 0.02f), 0.62f));
        c = Over(c, new Color(1f, 0.84f, 0.30f), Circle(p, new Vector2(0, 0.05f), 0.55f));
        // A raised bar across the face and a shine in the upper left.
        c = Over(c, new Color(0.86f, 0.55f, 0.08f), Box(p, new Vector2(0, 0.04f), new Vector2(0.10f, 0.34f), 0.08f));
        c = Over(c, new Color(1f, 1f, 0.85f, 0.75f), Segment(p, new Vector2(-0.55f, 0.30f), new Vector2(-0.30f, 0.58f), 0.07f));
        return c;
    }

    private static Color RestartPixel(Vector2 p)
    {
        float r = p.Length();
        float angle = MathF.Atan2(p.Y, p.X);
        // A ring open at the upper right, with an arrow head at its end.
        float ring = MathF.Abs(r - 0.58f) - 0.14f;
        // A distance of 1 means no coverage, which cuts the ring between 0.25 and 1.25 radians,
        // about 14° to 72°.
        if (angle > 0.25f && angle < 1.25f) ring = 1f;
        var c = Over(Color.Clear, White, ring);
        // The middle of the ring's band at the cut, about (0.18, 0.55). The arrow head is placed
        // around it and points right, on into the gap.
        var tip = new Vector2(MathF.Cos(1.25f), MathF.Sin(1.25f)) * 0.58f;
        c = Over(c, White, Triangle(p, tip + new Vector2(0.30f, 0.10f), tip + new Vector2(-0.22f, 0.30f), tip + new Vector2(-0.10f, -0.32f)));
        return c;
    }

    private static Color SpeedPixel(Vector2 p)
    {
        var c = Color.Clear;
        c = Over(c, White, Triangle(p, new Vector2(-0.75f, 0.55f), new Vector2(-0.75f, -0.55f), new Vector2(0.05f, 0f)));
        c = Over(c, White, Triangle(p, new Vector2(-0.05f, 0.55f), new Vector2(-0.05f, -0.55f), new Vector2(0.75f, 0f)));
        return c;
    }

    private static Color IncomePixel(Vector2 p)
    {
        var c = Color.Clear;
        for (int i = 0; i < 3; i++)
        {
            // The coins lie at y −0.55, −0.27 and 0.01. The step of 0.28 is twice the half height,
            // so they just touch.
            var at = new Vector2(-0.15f, -0.55f + i * 0.28f);
            c = Over(c, new Color(0.85f, 0.55f, 0.10f), Box(p, at, new Vector2(0.55f, 0.14f), 0.14f));
            c = Over(c, new Color(1f, 0.82f, 0.25f), Box(p, at + new Vector2(0, 0.04f), new Vector2(0.50f, 0.09f), 0.09f));
        }
        c = Over(c, White, Box(p, new Vector2(0.58f, 0.52f), new Vector2(0.30f, 0.08f)));
        c = Over(c, White, Box(p, new Vector2(0.58f, 0.52f), new Vector2(0.08f, 0.30f)));
        return c;
    }

    private static Color CutterPixel(Vector2 p)
    {
        var c = Color.Clear;
        // A cleaver: a wide blade with a handle.
        c = Over(c, new Color(0.85f, 0.88f, 0.94f), Box(p, new Vector2(0.12f, 0.18f), new Vector2(0.58f, 0.42f), 0.10f));
        c = Over(c, new Color(0.55f, 0.60f, 0.70f), Circle(p, new Vector2(0.45f, 0.38f), 0.09f));
        c = Over(c, White, Segment(p, new Vector2(-0.40f, -0.16f), new Vector2(0.66f, -0.16f), 0.05f));
        c = Over(c, new Color(0.62f, 0.38f, 0.20f), Segment(p, new Vector2(-0.50f, 0.18f), new Vector2(-0.85f, 0.18f), 0.13f));
        return c;
    }

    private static Color MergePixel(Vector2 p)
    {
        var c = Color.Clear;
        c = Over(c, White, Segment(p, new Vector2(-0.65f, 0.60f), new Vector2(0f, 0f), 0.11f));
        c = Over(c, White, Segment(p, new Vector2(-0.65f, -0.60f), new Vector2(0f, 0f), 0.11f));
        // The three strokes meet at the centre, where their round ends blend. This one runs to
        // 0.40, past the arrow head's base at 0.35, so no seam shows.
        c = Over(c, White, Segment(p, new Vector2(0f, 0f), new Vector2(0.40f, 0f), 0.11f));
        c = Over(c, White, Triangle(p, new Vector2(0.35f, 0.32f), new Vector2(0.35f, -0.32f), new Vector2(0.85f, 0f)));
        return c;
    }

    private static Color VideoPixel(Vector2 p)
    {
        var c = Over(Color.Clear, White, Box(p, Vector2.Zero, new Vector2(0.85f, 0.62f), 0.22f));
        return Over(c, new Color(0.20f, 0.62f, 0.30f), Triangle(p, new Vector2(-0.25f, 0.36f), new Vector2(-0.25f, -0.36f), new Vector2(0.40f, 0f)));
    }

    private static Color PotatoPixel(Vector2 p)
    {
        // Dividing by the radii turns the ellipse into a unit circle. The outline is exact but the
        // distance is stretched, so the soft edge narrows to about 0.85 pixel at the sides and
        // 0.62 at the top and bottom.
        var q = new Vector2(p.X / 0.85f, p.Y / 0.62f);
        var c = Over(Color.Clear, new Color(0.62f, 0.42f, 0.20f), q.Length() - 1f);
        c = Over(c, new Color(0.80f, 0.60f, 0.32f), new Vector2((p.X + 0.06f) / 0.76f, (p.Y - 0.06f) / 0.52f).Length() - 1f);
        foreach (var dot in new[] { new Vector2(-0.35f, 0.10f), new Vector2(0.20f, 0.25f), new Vector2(0.35f, -0.15f), new Vector2(-0.05f, -0.22f) })
            c = Over(c, new Color(0.55f, 0.36f, 0.16f), Circle(p, dot, 0.06f));
        return c;
    }

    private static Color PizzaPixel(Vector2 p)
    {
        var a = new Vector2(0f, -0.85f);
        var c = Over(Color.Clear, new Color(0.90f, 0.62f, 0.25f), Triangle(p, a, new Vector2(-0.75f, 0.65f), new Vector2(0.75f, 0.65f)));
        c = Over(c, new Color(0.85f, 0.55f, 0.20f), Box(p, new Vector2(0f, 0.70f), new Vector2(0.80f, 0.14f), 0.14f));
        c = Over(c, new Color(1f, 0.86f, 0.35f), Triangle(p, a + new Vector2(0, 0.18f), new Vector2(-0.56f, 0.52f), new Vector2(0.56f, 0.52f)));
        foreach (var dot in new[] { new Vector2(-0.18f, 0.25f), new Vector2(0.22f, 0.32f), new Vector2(0.02f, -0.20f) })
            c = Over(c, new Color(0.82f, 0.18f, 0.14f), Circle(p, dot, 0.12f));
        return c;
    }

    private static Color SmoothiePixel(Vector2 p)
    {
        var c = Over(Color.Clear, new Color(0.95f, 0.95f, 1f, 0.9f), Triangle(p, new Vector2(-0.60f, 0.55f), new Vector2(0.60f, 0.55f), new Vector2(0f, -0.95f)));
        c = Over(c, new Color(0.95f, 0.35f, 0.55f), Triangle(p, new Vector2(-0.50f, 0.45f), new Vector2(0.50f, 0.45f), new Vector2(0f, -0.75f)));
        c = Over(c, new Color(0.40f, 0.80f, 0.95f), Segment(p, new Vector2(0.10f, 0.40f), new Vector2(0.40f, 0.92f), 0.06f));
        // Painted last so that the rim covers the straw where it crosses the top of the glass.
        c = Over(c, White, Box(p, new Vector2(0f, 0.55f), new Vector2(0.66f, 0.07f), 0.07f));
        return c;
    }

    private static Color MarkerPixel(Vector2 p, Color fill, bool check)
    {
        var c = Over(Color.Clear, new Color(1f, 1f, 1f, 0.95f), Circle(p, Vector2.Zero, 0.95f));
        c = Over(c, fill, Circle(p, Vector2.Zero, 0.78f));
        if (check)
        {
            // Both strokes of the tick share the point (−0.10, −0.28), so their round ends form a
            // closed corner.
            c = Over(c, White, Segment(p, new Vector2(-0.38f, 0.02f), new Vector2(-0.10f, -0.28f), 0.11f));
            c = Over(c, White, Segment(p, new Vector2(-0.10f, -0.28f), new Vector2(0.40f, 0.32f), 0.11f));
        }
        return c;
    }

    private static Color GiftPixel(Vector2 p)
    {
        // Uses the same two radii as MarkerPixel, 0.95 and 0.78, so the gift matches the other
        // markers in size; change them together.
        var c = Over(Color.Clear, new Color(1f, 1f, 1f, 0.95f), Circle(p, Vector2.Zero, 0.95f));
        c = Over(c, new Color(0.62f, 0.36f, 0.90f), Circle(p, Vector2.Zero, 0.78f));
        c = Over(c, new Color(1f, 0.80f, 0.25f), Box(p, new Vector2(0, -0.12f), new Vector2(0.42f, 0.32f), 0.05f));
        c = Over(c, new Color(0.90f, 0.25f, 0.35f), Box(p, new Vector2(0, -0.12f), new Vector2(0.08f, 0.32f)));
        // The bow's loops reach down to 0.18, just below the box's top at 0.20, so they join it
        // without a gap.
        c = Over(c, new Color(0.90f, 0.25f, 0.35f), Circle(p, new Vector2(-0.14f, 0.30f), 0.12f));
        c = Over(c, new Color(0.90f, 0.25f, 0.35f), Circle(p, new Vector2(0.14f, 0.30f), 0.12f));
        return c;
    }

    /// <summary>Ink colour of the HUD's text on light cards.</summary>
    public static Color TextInk => Ink;
}
