namespace Snackwick.Engine.Tweening;

/// <summary>
/// Pure ease functions: each maps a normalised time t in [0, 1] to a progress value that is 0 at
/// t = 0 and 1 at t = 1 (Back and Elastic overshoot in between). Inputs outside [0, 1] are clamped.
/// </summary>
public static class Eases
{
    /// <summary>Overshoot of the Back eases (about 10 % past the target).</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>Period of the Elastic eases, as a fraction of the tween.</summary>
    public const float ElasticPeriod = 0.3f;

    private const float HalfPi = MathF.PI / 2f;

    /// <summary>
    /// <see cref="Evaluate"/>, with the most used eases (linear, quadratic, sine) worked out in the caller's
    /// own code: the tween pass calls this for every playing tween, every frame. Same results.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static float EvaluateInline(Ease ease, float t)
    {
        if (t > 0f && t < 1f)
        {
            switch (ease)
            {
                case Ease.Linear: return t;
                case Ease.InSine: return InSine(t);
                case Ease.OutSine: return OutSine(t);
                case Ease.InOutSine: return InOutSine(t);
                case Ease.InQuad: return t * t;
                case Ease.OutQuad: return Out(t, 2);
                case Ease.InOutQuad: return InOut(t, 2);
            }
        }
        return Evaluate(ease, t);
    }

    /// <summary>Progress of <paramref name="ease"/> at normalised time <paramref name="t"/>.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => InSine(t),
            Ease.OutSine => OutSine(t),
            Ease.InOutSine => InOutSine(t),
            Ease.InQuad => t * t,
            Ease.OutQuad => Out(t, 2),
            Ease.InOutQuad => InOut(t, 2),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => Out(t, 3),
            Ease.InOutCubic => InOut(t, 3),
            Ease.InQuart => Pow(t, 4),
            Ease.OutQuart => Out(t, 4),
            Ease.InOutQuart => InOut(t, 4),
            Ease.InQuint => Pow(t, 5),
            Ease.OutQuint => Out(t, 5),
            Ease.InOutQuint => InOut(t, 5),
            Ease.InExpo => MathF.Pow(2f, 10f * (t - 1f)),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f
                ? 0.5f * MathF.Pow(2f, 20f * t - 10f)
                : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f),
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f),
            Ease.InBack => InBack(t, BackOvershoot),
            Ease.OutBack => 1f - InBack(1f - t, BackOvershoot),
            Ease.InOutBack => t < 0.5f
                ? 0.5f * InBack(2f * t, BackOvershoot * 1.525f)
                : 1f - 0.5f * InBack(2f - 2f * t, BackOvershoot * 1.525f),
            Ease.InElastic => 1f - OutElastic(1f - t, ElasticPeriod),
            Ease.OutElastic => OutElastic(t, ElasticPeriod),
            Ease.InOutElastic => t < 0.5f
                ? 0.5f * (1f - OutElastic(1f - 2f * t, ElasticPeriod * 1.5f))
                : 0.5f * (1f + OutElastic(2f * t - 1f, ElasticPeriod * 1.5f)),
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f
                ? 0.5f * (1f - OutBounce(1f - 2f * t))
                : 0.5f * (1f + OutBounce(2f * t - 1f)),
            _ => t,
        };
    }

    // The sine eases, 1 − cos(tπ/2), sin(tπ/2) and (1 − cos tπ)/2, written as sines of angles within ±π/2
    // (x · SinSeries(x²)); each ends in one multiply-add.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float InSine(float t)
    {
        float x = MulAdd(t, -HalfPi, HalfPi);
        return MulAdd(-x, SinSeries(x * x), 1f);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float OutSine(float t)
    {
        float x = t * HalfPi;
        return x * SinSeries(x * x);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float InOutSine(float t)
    {
        float x = MulAdd(t, -MathF.PI, HalfPi);
        return MulAdd(-0.5f * x, SinSeries(x * x), 0.5f);
    }

    /// <summary>
    /// sin x / x from x² for |x| ≤ π/2, the series to the x¹⁰ term (sin x off by less than 6e-8 there, within a
    /// float's rounding): a frame of ten thousand sine-eased tweens spent a third of its time in the library
    /// cosine. The terms are summed in three independent pairs (1 + c₁x², c₂ + c₃x², c₄ + c₅x²) weighted by
    /// x⁰, x⁴ and x⁸ rather than nested one inside the next: a frame of tweens waits on this chain of
    /// multiplies, and the pairs nearly halve its length.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float SinSeries(float x2)
    {
        float x4 = x2 * x2;
        float x8 = x4 * x4;
        float low = MulAdd(x2, -1f / 6f, 1f);
        float mid = MulAdd(x2, -1f / 5040f, 1f / 120f);
        float high = MulAdd(x2, -1f / 39916800f, 1f / 362880f);
        return MulAdd(x8, high, MulAdd(x4, mid, low));
    }

    /// <summary>a × b + c, in one fused step where the processor has one (one rounding instead of two).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float MulAdd(float a, float b, float c) =>
        System.Runtime.Intrinsics.X86.Fma.IsSupported || System.Runtime.Intrinsics.Arm.AdvSimd.IsSupported
            ? MathF.FusedMultiplyAdd(a, b, c)
            : a * b + c;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float Pow(float t, int n)
    {
        float r = t;
        for (int i = 1; i < n; i++) r *= t;
        return r;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float Out(float t, int n) => 1f - Pow(1f - t, n);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float InOut(float t, int n) =>
        t < 0.5f ? 0.5f * Pow(2f * t, n) : 1f - 0.5f * Pow(2f - 2f * t, n);

    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float OutElastic(float t, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float shift = period / 4f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * (2f * MathF.PI) / period) + 1f;
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
