/// <summary>
/// The recursive price curves of the upgrades. Each is evaluated from level 0 up on every call (no
/// cache: levels stay small and the tuning may change between calls). Sums are formed in single
/// precision as the tuning defines them; results saturate at <see cref="int.MaxValue"/>, which no
/// balance can reach, instead of wrapping into negative prices.
/// </summary>
public static class PriceCurves
{
    /// <summary>P(0) = start; P(L) = round((stepModifier × (L − 1) + step) × modifier + P(L − 1)), halves to even.</summary>
    public static int Rounded(int level, int start, int step, float stepModifier, int modifier)
    {
        int p = start;
        for (int l = 1; l <= level; l++)
        {
            float sum = (stepModifier * (l - 1) + step) * modifier + p;
            p = Saturate(MathF.Round(sum, MidpointRounding.ToEven));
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
            p = Saturate(MathF.Truncate(sum));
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

    private static int Saturate(float v) =>
        v >= 2147483647f ? int.MaxValue : v <= -2147483648f ? int.MinValue : (int)v;
}
