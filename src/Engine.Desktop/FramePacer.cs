using System.Diagnostics;
using Raylib_cs;

namespace Snackwick.Engine.Desktop;

/// <summary>
/// Keeps shown frames to a frame rate: after a frame is shown, waits out what is left of its share of a second
/// since the previous one was shown. A frame that took longer waits nothing and is not made up for later.
/// </summary>
internal sealed class FramePacer
{
    private readonly Func<double> now;
    private readonly Action<double> wait;
    private double last = double.NaN;

    /// <param name="now">Seconds on a steady clock (default: a stopwatch).</param>
    /// <param name="wait">Waits that many seconds (default: the window library's wait, which spins its last part).</param>
    public FramePacer(Func<double>? now = null, Action<double>? wait = null)
    {
        if (now is null)
        {
            var clock = Stopwatch.StartNew();
            now = () => clock.Elapsed.TotalSeconds;
        }
        this.now = now;
        this.wait = wait ?? Raylib.WaitTime;
    }

    /// <summary>Call right after a frame is shown; waits so frames are shown at most <paramref name="fps"/> a second (0 or less: no wait).</summary>
    public void Pace(int fps)
    {
        double t = now();
        if (fps > 0 && !double.IsNaN(last))
        {
            double left = 1.0 / fps - (t - last);
            if (left > 0)
            {
                wait(left);
                t = now();
            }
        }
        last = t;
    }
}
