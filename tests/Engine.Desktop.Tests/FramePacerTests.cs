/*
 * Checks the frame pacer on an invented clock: the wait callback records each wait and moves the
 * same clock forward, so no real time passes and the sums can be compared closely.
 */
namespace Snackwick.Engine.Desktop.Tests;

public sealed class FramePacerTests
{
    [Theory]
    // fps, seconds from one shown frame to the next before the wait, seconds waited
    [InlineData(60, 0.005, 1.0 / 60 - 0.005)]
    [InlineData(60, 0.030, 0.0)]
    [InlineData(30, 0.010, 1.0 / 30 - 0.010)]
    [InlineData(0, 0.001, 0.0)]
    [InlineData(-1, 0.001, 0.0)]
    public void Waits_out_what_is_left_of_a_frame_since_the_last_one_was_shown(int fps, double took, double expected)
    {
        double t = 10;
        var waits = new List<double>();
        var pacer = new FramePacer(() => t, s => { waits.Add(s); t += s; });
        // The first call has no earlier frame to measure from, so it must not wait.
        pacer.Pace(fps);
        Assert.Empty(waits);
        t += took;
        pacer.Pace(fps);
        Assert.Equal(expected, waits.Sum(), 9);
    }

    [Fact]
    public void A_slow_frame_is_not_made_up_for_by_the_next()
    {
        double t = 0;
        var waits = new List<double>();
        var pacer = new FramePacer(() => t, s => { waits.Add(s); t += s; });
        pacer.Pace(50);
        t += 0.1;
        pacer.Pace(50);
        t += 0.005;
        pacer.Pace(50);
        // At 50 fps a frame lasts 20 ms. The 100 ms frame waits nothing, and the 5 ms one after it
        // still waits its full 15 ms.
        Assert.Equal(new[] { 0.015 }, waits.Select(w => Math.Round(w, 9)));
    }
}
