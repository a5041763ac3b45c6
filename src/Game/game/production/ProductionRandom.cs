using System.Numerics;

/// <summary>Uniform draws over inclusive ranges, as the line's tuning states them.</summary>
internal static class ProductionRandom
{
    /// <summary>A float in [x, y], both ends included.</summary>
    public static float Range(Random random, Vector2 range)
    {
        float lo = MathF.Min(range.X, range.Y), hi = MathF.Max(range.X, range.Y);
        if (lo == hi) return lo;
        // NextDouble never returns 1; stretching by a hair and clamping lets the top end be drawn.
        double t = random.NextDouble() * (1.0 + 1e-7);
        return (float)Math.Min(hi, lo + (hi - lo) * t);
    }
}
