/*
 * Pins the easing functions and keyframe curves that shape a tween's progress. The enum-wide
 * theories take their cases from the Ease enum itself, so a new member is tested without touching
 * the data. The other ease tests compare chosen curves with closed-form midpoints, with the
 * library sine and cosine, with their own mirror image or with a range for the peak.
 * AnimationCurve is tested by direct evaluation first, then as the ease of a tween that
 * TweenFixture steps through time.
 */
using Snackwick.Engine.Tweening;

namespace Snackwick.Engine.Tests.Tweening;

public class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1_and_clamps_outside(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        Assert.Equal(0f, Eases.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1.5f));
        // Continuity near the ends: no ease jumps right after it starts or right before it ends.
        Assert.InRange(Eases.Evaluate(ease, 0.0001f), -0.02f, 0.02f);
        // The 0.02 margin on both checks leaves room for steep ends: OutCirc, sqrt(1 - (1 - t)²),
        // has already climbed to about 0.014 at t = 0.0001.
        Assert.InRange(Eases.Evaluate(ease, 0.9999f), 0.98f, 1.02f);
    }

    /// <summary>
    /// Each value is the curve's formula at t = 0.5. Power eases give 0.5 to the power n, so
    /// InQuint is 0.5^5 = 0.03125, and the Out form of a curve is 1 minus its In form: OutBounce
    /// 0.765625 and InBounce 0.234375 add up to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289323f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    public void Midpoints_match_the_standard_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    [Theory]
    [MemberData(nameof(AllEases))]
    public void The_tween_pass_own_ease_evaluation_gives_the_same_bits(Ease ease)
    {
        // Bits are compared because float equality would let 0 and -0 pass as the same. The list
        // covers NaN, both sides of the range and a value just above zero.
        foreach (float t in new[] { float.NaN, -0.5f, 0f, 1e-7f, 0.25f, 0.5f, 0.999f, 1f, 1.5f })
            Assert.Equal(BitConverter.SingleToInt32Bits(Eases.Evaluate(ease, t)), BitConverter.SingleToInt32Bits(Eases.EvaluateInline(ease, t)));
        for (int i = 0; i <= 1000; i++)
        {
            float t = i / 1000f;
            Assert.Equal(Eases.Evaluate(ease, t), Eases.EvaluateInline(ease, t));
        }
    }

    [Fact]
    public void Sine_eases_follow_the_library_sine_over_the_whole_range()
    {
        // The reference is computed in double, so the tolerance covers the ease's own rounding:
        // floats just below 1 are about 6e-8 apart, which makes 3e-7 about five steps.
        for (int i = 0; i <= 1000; i++)
        {
            float t = i / 1000f;
            // Within a few float roundings of the exact curve.
            Assert.Equal(1.0 - Math.Cos(t * Math.PI / 2), Eases.Evaluate(Ease.InSine, t), 3e-7);
            Assert.Equal(Math.Sin(t * Math.PI / 2), Eases.Evaluate(Ease.OutSine, t), 3e-7);
            Assert.Equal(0.5 * (1.0 - Math.Cos(t * Math.PI)), Eases.Evaluate(Ease.InOutSine, t), 3e-7);
        }
    }

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void In_out_eases_pass_the_middle_and_are_point_symmetric(Ease ease)
    {
        Assert.Equal(0.5f, Eases.Evaluate(ease, 0.5f), 4);
        // Point symmetry means f(t) = 1 - f(1 - t). InOutQuad gives 0.18 at 0.3 and 0.82 at 0.7,
        // for example.
        foreach (float t in new[] { 0.1f, 0.3f, 0.45f })
            Assert.Equal(1f - Eases.Evaluate(ease, 1f - t), Eases.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Out_elastic_overshoots_then_settles()
    {
        float max = 0f;
        // Only the largest sample counts, so it does not matter whether the accumulated t reaches
        // exactly 1.
        for (float t = 0f; t <= 1f; t += 0.01f) max = MathF.Max(max, Eases.Evaluate(Ease.OutElastic, t));
        Assert.InRange(max, 1.2f, 1.5f);
    }
}

public class AnimationCurveTests
{
    [Fact]
    public void Hermite_segments_follow_the_tangents()
    {
        var straight = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        Assert.Equal(1f, straight.Evaluate(0.5f), 5);
        Assert.Equal(0.5f, straight.Evaluate(0.25f), 5);

        var smooth = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, smooth.Evaluate(0.5f), 5);
        Assert.Equal(0.15625f, smooth.Evaluate(0.25f), 5); // 3s² − 2s³

        // The outgoing tangent of 4 lifts the middle: the Hermite terms at 0.5 give 0.125 * 4 +
        // 0.5 * 1 = 1, where flat tangents would give 0.5.
        var overshoot = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 1f, 0f, 0f));
        Assert.True(overshoot.Evaluate(0.5f) > 0.9f);
    }

    [Fact]
    public void Outside_the_keys_holds_the_end_values_and_infinite_tangents_step()
    {
        var c = new AnimationCurve(new Keyframe(1f, 5f), new Keyframe(0f, 3f)); // keys sorted on construction
        Assert.Equal(3f, c.Evaluate(-1f));
        Assert.Equal(5f, c.Evaluate(2f));
        // A curve without keys evaluates to 0 instead of throwing.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));

        // An infinite outgoing tangent holds the left key's value for the whole segment; the jump
        // comes exactly at the next key's time.
        var step = new AnimationCurve(new Keyframe(0f, 0f, 0f, float.PositiveInfinity), new Keyframe(1f, 1f));
        Assert.Equal(0f, step.Evaluate(0.99f));
        Assert.Equal(1f, step.Evaluate(1f));

        // The returned index is the key's place in time order: 0.5 falls between the keys at 0 and
        // 1.
        int i = c.AddKey(0.5f, 10f);
        Assert.Equal(1, i);
        Assert.Equal(10f, c.Evaluate(0.5f));
    }

    [Fact]
    public void A_curve_eases_a_tween()
    {
        var f = new TweenFixture();
        // The curve reaches 1 at half time, so the box is at 10 after 0.5 s, where a linear ease
        // would have it at 5.
        f.Value(10f, 1f).SetEase(new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 1f)));
        f.Run(0.5f);
        Assert.Equal(10f, f.Box.Value, 3);
        f.Run(0.5f);
        Assert.Equal(10f, f.Box.Value, 3);
    }
}
