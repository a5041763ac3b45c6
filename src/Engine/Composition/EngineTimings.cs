using System.Diagnostics;

namespace Snackwick.Engine;

/// <summary>
/// How long each phase of the engine's step took: the last frame's figures and an average that moves
/// a tenth of the way towards each new frame. Written by the stepping thread; readers on that thread
/// see whole frames.
/// </summary>
public sealed class EngineTimings
{
    /// <summary>The number of phases (<see cref="EnginePhase"/> values).</summary>
    public const int PhaseCount = (int)EnginePhase.Preferences + 1;

    private readonly double[] last = new double[PhaseCount];
    private readonly double[] average = new double[PhaseCount];
    private readonly double[] current = new double[PhaseCount];
    private readonly long[] lastBytes = new long[PhaseCount];
    private readonly long[] currentBytes = new long[PhaseCount];
    private long mark;
    private long bytesMark;

    /// <summary>Frames measured so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Milliseconds <paramref name="phase"/> took in the last frame.</summary>
    public double LastMs(EnginePhase phase) => last[(int)phase];

    /// <summary>Milliseconds <paramref name="phase"/> takes on average (exponential, a tenth per frame).</summary>
    public double AverageMs(EnginePhase phase) => average[(int)phase];

    /// <summary>Bytes the stepping thread allocated in <paramref name="phase"/> in the last frame.</summary>
    public long LastBytes(EnginePhase phase) => lastBytes[(int)phase];

    /// <summary>Bytes the stepping thread allocated in the whole last step.</summary>
    public long LastTotalBytes => lastBytes.Sum();

    /// <summary>Milliseconds the whole step took in the last frame.</summary>
    public double LastTotalMs => last.Sum();

    /// <summary>Milliseconds the whole step takes on average.</summary>
    public double AverageTotalMs => average.Sum();

    internal void Begin()
    {
        Array.Clear(current);
        Array.Clear(currentBytes);
        mark = Stopwatch.GetTimestamp();
        bytesMark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Adds the time since the previous mark to <paramref name="phase"/>.</summary>
    internal void End(EnginePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        current[(int)phase] += (now - mark) * 1000.0 / Stopwatch.Frequency;
        mark = now;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        currentBytes[(int)phase] += bytes - bytesMark;
        bytesMark = bytes;
    }

    internal void Finish()
    {
        bool first = Frames == 0;
        for (int i = 0; i < PhaseCount; i++)
        {
            last[i] = current[i];
            lastBytes[i] = currentBytes[i];
            average[i] = first ? current[i] : average[i] + (current[i] - average[i]) * 0.1;
        }
        Frames++;
    }
}
