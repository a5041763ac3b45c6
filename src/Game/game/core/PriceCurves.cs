/// <summary>
/// The recursive price curves of the upgrades. Each is evaluated from level 0 up on every call (no
/// cache: the tuning may change between calls). Sums are formed in single precision as the tuning
/// defines them; results saturate at <see cref="int.MaxValue"/>, which no balance can reach, instead of
/// wrapping into negative prices. The walk stops as soon as the rest of the curve is known — saturated
/// with steps that can only grow, or stuck at a value a constant step no longer moves — so a huge level
/// costs no more than the curve's climb to the limit (saved levels are capped by <see cref="SavedRanges"/>).
/// </summary>
public static class PriceCurves
{
    /// <summary>P(0) = start; P(L) = round((stepModifier × (L − 1) + step) × modifier + P(L − 1)), halves to even.</summary>
    public static int Rounded(int level, int start, int step, float stepModifier, int modifier)
    {
        int p = start;
        float slope = stepModifier * modifier;
        for (int l = 1; l <= level; l++)
        {
            float increment = (stepModifier * (l - 1) + step) * modifier;
            int next = Saturate(MathF.Round(increment + p, MidpointRounding.ToEven));
            if (Settled(p, next, increment, slope)) return next;
            p = next;
        }
        return p;
    }

    /// <summary>P(0) = start; P(L) = trunc(stepModifier × (L − 1) + (P(L − 1) + stepCost)).</summary>
    public static int Truncated(int level, int start, int stepCost, float stepModifier)
    {
        int p = start;
        for (int l = 1; l <= level; l++)
        {
            float sum = stepModifier * (l - 1) + (float)((long)p + stepCost);
            int next = Saturate(MathF.Truncate(sum));
            if (Settled(p, next, stepModifier * (l - 1) + stepCost, stepModifier)) return next;
            p = next;
        }
        return p;
    }

    /// <summary>I(0) = start; I(L) = I(L − 1) + step × L, that is start + step × L(L + 1)/2.</summary>
    public static int Income(int level, int start, int step)
    {
        if (level <= 0) return start;
        long l = level;
        long v = start + step * (l * (l + 1) / 2);
        return v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;
    }

    // True when every later level prices as next: at the limit with steps that never shrink, or unmoved by
    // a step that never changes (single precision stops adding a small step to a large price).
    private static bool Settled(int p, int next, float increment, float slope) =>
        (next == int.MaxValue && increment >= 0f && slope >= 0f) || (next == p && slope == 0f);

    private static int Saturate(float v) =>
        v >= 2147483647f ? int.MaxValue : v <= -2147483648f ? int.MinValue : (int)v;
}
