/*
 * Checks the tweens whose path is more than a plain blend from start to end: punch, jump, shake
 * and Euler rotation. They all animate Box.Position through the shared Get and Set delegates; the
 * rotation tests read its components as degrees. Trace steps the manager one millisecond at a time
 * and keeps each position, so that peaks, landings and swings can be counted afterwards, and
 * SignChanges does that counting for swings. Tests that need a single moment call Run instead.
 */
using System.Numerics;
using Snackwick.Engine.Tweening;

namespace Snackwick.Engine.Tests.Tweening;

public class EffectTweenTests
{
    private static readonly Func<object, Vector3> Get = static b => ((Box)b).Position;
    private static readonly Action<object, Vector3> Set = static (b, v) => ((Box)b).Position = v;

    /// <summary>Runs the tween in 1 ms frames and records the X (or Y) of every frame.</summary>
    private static List<Vector3> Trace(TweenFixture f, float seconds)
    {
        var trace = new List<Vector3>();
        // Two frames more than the duration, so that rounding in the summed 1 ms steps cannot
        // leave the tween short of its end: 0.25 s gives 252 frames.
        for (int i = 0; i < (int)(seconds * 1000f) + 2; i++)
        {
            f.Step(1, 0.001f);
            trace.Add(f.Box.Position);
        }
        return trace;
    }

    private static int SignChanges(IEnumerable<float> xs)
    {
        int changes = 0, last = 0;
        foreach (var x in xs)
        {
            // Values within 1e-4 of zero have no sign and leave the last one in place, so 0.3,
            // 0.00001, -0.2 counts as one change and resting at zero adds none.
            int s = x > 1e-4f ? 1 : x < -1e-4f ? -1 : 0;
            if (s != 0 && last != 0 && s != last) changes++;
            if (s != 0) last = s;
        }
        return changes;
    }

    /// <summary>
    /// With full elasticity each vibrato is a swing out and one back past the start: 3 of them make
    /// six half swings with 5 crossings between. Without elasticity the value never goes behind the
    /// start.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 1)]
    [InlineData(3, 1f, 5)]
    [InlineData(1, 0f, 0)]
    public void Punch_peaks_at_its_strength_swings_vibrato_times_and_returns_to_the_start(int vibrato, float elasticity, int signChanges)
    {
        var f = new TweenFixture();
        var origin = new Vector3(1f, 2f, 3f);
        f.Box.Position = origin;
        f.Manager.Punch(f.Box, Get, Set, new Vector3(0.5f, 0f, 0f), 0.25f, vibrato, elasticity);
        var trace = Trace(f, 0.25f);

        Assert.Equal(origin, f.Box.Position);
        Assert.Equal(0.5f, trace.Max(p => p.X - origin.X), 2);
        Assert.All(trace, p => Assert.Equal((origin.Y, origin.Z), (p.Y, p.Z)));
        Assert.Equal(signChanges, SignChanges(trace.Select(p => p.X - origin.X)));
        if (elasticity == 0f) Assert.All(trace, p => Assert.True(p.X >= origin.X - 1e-5f));
    }

    [Theory]
    [InlineData(1, 2f)]
    [InlineData(3, 0.5f)]
    public void Jump_hops_count_times_to_the_power_and_lands_on_the_end(int count, float power)
    {
        var f = new TweenFixture();
        var end = new Vector3(6f, 0f, 0f);
        f.Manager.Jump(f.Box, Get, Set, end, power, count, 1f);
        var trace = Trace(f, 1f);

        Assert.Equal(end, f.Box.Position);
        Assert.Equal(power, trace.Max(p => p.Y), 2);
        int landings = 0;
        // A landing is a frame strictly lower than both neighbours, so take-off, the final landing
        // and the still frames after it do not count. Three hops touch down twice in between.
        for (int i = 1; i < trace.Count - 1; i++)
            if (trace[i].Y < trace[i - 1].Y && trace[i + 1].Y > trace[i].Y) landings++;
        Assert.Equal(count - 1, landings); // touch-downs between the hops
        // Index 0 is the position after the first millisecond, so index 499 is the one at 0.5 s,
        // half of the 6 units.
        Assert.Equal(3f, trace[499].X, 1);  // linear along the ground
    }

    [Fact]
    public void Relative_jump_lands_at_start_plus_offset()
    {
        var f = new TweenFixture();
        f.Box.Position = new(1f, 1f, 1f);
        f.Manager.Jump(f.Box, Get, Set, new(0f, 0f, 2f), 1f, 1, 0.5f).SetRelative();
        f.Run(0.5f);
        Assert.Equal(new(1f, 1f, 3f), f.Box.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shake_stays_within_strength_moves_back_and_forth_and_returns(bool fadeOut)
    {
        var f = new TweenFixture();
        f.Manager.Shake(f.Box, Get, Set, new Vector3(0.5f, 0.5f, 0f), 0.5f, vibrato: 10, randomness: 0f, fadeOut: fadeOut);
        var trace = Trace(f, 0.5f);

        Assert.Equal(Vector3.Zero, f.Box.Position);
        Assert.All(trace, p => Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && p.Z == 0f));
        // Adding X and Y turns a movement in the plane into one signed number that SignChanges can
        // follow.
        var xs = trace.Select(p => p.X + p.Y).ToList();
        Assert.InRange(SignChanges(xs), 8, 10);
        // Compares the largest swing of the first 100 ms with the largest after 350 ms; only a
        // fading shake may drop below 60 percent.
        float early = trace.Take(100).Max(p => p.Length());
        float late = trace.Skip(350).Max(p => p.Length());
        if (fadeOut) Assert.True(late < early * 0.6f);
        else Assert.True(late > early * 0.6f);
    }

    /// <summary>
    /// The short way to 350 degrees is 10 degrees backwards, so half time gives -5; the Euler mode
    /// goes the long way and gives 175.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Euler, 720f, 0.5f, 360f)]
    [InlineData(RotateMode.Euler, 350f, 0.5f, 175f)]
    [InlineData(RotateMode.Shortest, 350f, 0.5f, -5f)]
    public void Euler_tweens_turn_beyond_a_full_turn_unless_asked_for_the_short_way(RotateMode mode, float target, float at, float expected)
    {
        var f = new TweenFixture();
        f.Manager.ToEuler(f.Box, Get, Set, new(0f, target, 0f), 1f, mode).SetEase(Ease.Linear);
        f.Run(at);
        Assert.Equal(expected, f.Box.Position.Y, 2);
    }

    [Fact]
    public void Incremental_forever_rotation_keeps_adding_whole_turns()
    {
        var f = new TweenFixture();
        f.Manager.ToEuler(f.Box, Get, Set, new(0f, 0f, 90f), 1f).SetRelative().SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
        // Each loop adds its 90 degrees to the last: 5.5 loops make 5.5 * 90 = 495, not wrapped at
        // 360.
        f.Run(5.5f);
        Assert.Equal(495f, f.Box.Position.Z, 1);
    }
}
