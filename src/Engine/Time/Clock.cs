namespace Snackwick.Engine;

/// <summary>
/// Frame timing of one engine. Real time is whatever the host feeds to <see cref="Engine.Step"/>; scaled
/// time is real time × <see cref="timeScale"/>, capped per frame by <see cref="maximumDeltaTime"/>.
/// Totals are kept in double so long sessions do not drift.
/// </summary>
public sealed class Clock
{
    private double scaledTotal, unscaledTotal, realTotal, fixedTotal, fixedAccumulator;
    private float scale = 1f;
    private int sceneBuiltFrame = int.MinValue / 2;
    private readonly Func<DateTime> wallClock;

    internal Clock(Func<DateTime>? wallClock, DateTime start)
    {
        this.wallClock = wallClock ?? (() => start.AddSeconds(realTotal));
    }

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float smoothDeltaTime { get; private set; }
    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest scaled frame; longer real frames are cut to it.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Most fixed steps run in one frame; the rest of the backlog is dropped.</summary>
    public int maximumFixedStepsPerFrame { get; set; } = 8;

    public float timeScale
    {
        get => scale;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Debug.LogError($"Invalid time scale {value}"); return; }
            scale = value;
        }
    }

    public float time => (float)scaledTotal;
    public double timeAsDouble => scaledTotal;
    public float unscaledTime => (float)unscaledTotal;
    public double unscaledTimeAsDouble => unscaledTotal;
    public float realtimeSinceStartup => (float)realTotal;
    public double realtimeSinceStartupAsDouble => realTotal;
    public float fixedTime => (float)fixedTotal;
    public int frameCount { get; private set; }

    /// <summary>
    /// True in the two frames whose measured real duration holds a scene build: the one after the build (the
    /// build ran at the end of the frame before) and the next (the new scene's first drawing). Frame-rate
    /// measurements leave them out.
    /// </summary>
    public bool frameIncludesSceneBuild => frameCount - sceneBuiltFrame is 1 or 2;

    /// <summary>A scene was built in this frame's scene-operation phase.</summary>
    internal void NoteSceneBuilt() => sceneBuiltFrame = frameCount;

    /// <summary>True while fixed steps run (deltaTime then reads the fixed step).</summary>
    public bool inFixedTimeStep { get; internal set; }

    /// <summary>The local date and time from the wall clock (injectable for tests).</summary>
    public DateTime Now => wallClock();

    internal void Advance(float realDt)
    {
        if (!float.IsFinite(realDt) || realDt < 0f) realDt = 0f;
        realTotal += realDt;
        unscaledDeltaTime = MathF.Min(realDt, maximumDeltaTime);
        unscaledTotal += unscaledDeltaTime;
        deltaTime = unscaledDeltaTime * scale;
        scaledTotal += deltaTime;
        smoothDeltaTime = frameCount == 0 ? deltaTime : smoothDeltaTime + (deltaTime - smoothDeltaTime) * 0.2f;
        frameCount++;
        fixedAccumulator += deltaTime;
    }

    /// <summary>How many fixed steps are due this frame (bounded), consuming them from the backlog.</summary>
    internal int TakeFixedSteps()
    {
        int n = 0;
        const double eps = 1e-7;
        while (fixedAccumulator + eps >= fixedDeltaTime && n < maximumFixedStepsPerFrame)
        {
            fixedAccumulator -= fixedDeltaTime;
            n++;
        }
        if (n == maximumFixedStepsPerFrame && fixedAccumulator >= fixedDeltaTime) fixedAccumulator = 0;
        if (fixedAccumulator < 0) fixedAccumulator = 0;
        return n;
    }

    internal void NoteFixedStep() => fixedTotal += fixedDeltaTime;
}
