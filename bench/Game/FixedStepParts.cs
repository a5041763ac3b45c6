using Snackwick.Engine;

namespace Snackwick.Bench.GameSpine;

/// <summary>
/// Where a run's fixed steps went: a mark taken before a stretch of frames, read after it, printed as the
/// time of one fixed step split into the behaviours' FixedUpdate, the physics' changes, the engine-world
/// step, the pose write-back and the events. The engine world's own stages are summed from its last step
/// of each frame (<see cref="SampleStages"/>).
/// </summary>
public sealed class FixedStepParts
{
    private readonly PhysicsWorld physics;
    private readonly long steps0;
    private readonly (double Prepare, double Step, double WriteBack, double Events) parts0;
    private double fixedMs;
    private int frames;
    private readonly Dictionary<string, double> stages = new();
    private int stageSamples;
    private long lastSteps;
    private (double Ms, double Step, int Frames) oneStep, twoSteps;

    public FixedStepParts(Snackwick.Engine.Engine engine)
    {
        physics = engine.PhysicsWorld;
        steps0 = physics.stepTotals.Steps;
        parts0 = physics.partTotals;
        lastSteps = steps0;
        lastStepMs = physics.stepTotals.Milliseconds;
    }

    private double lastStepMs;
    private long sampledAt = -1;

    /// <summary>Adds one frame's FixedSteps phase time (the engine's timings of the frame just run).</summary>
    public void AddFrame(double fixedStepsMs)
    {
        fixedMs += fixedStepsMs;
        frames++;
        var (steps, ms) = physics.stepTotals;
        long taken = steps - lastSteps;
        if (taken == 1) oneStep = (oneStep.Ms + fixedStepsMs, oneStep.Step + ms - lastStepMs, oneStep.Frames + 1);
        else if (taken == 2) twoSteps = (twoSteps.Ms + fixedStepsMs, twoSteps.Step + ms - lastStepMs, twoSteps.Frames + 1);
        lastSteps = steps;
        lastStepMs = ms;
    }

    /// <summary>
    /// Frames that took one fixed step against frames that took two: the second step of a frame follows the
    /// first at once, so the difference is what a step costs with the workers and caches warm.
    /// </summary>
    public string SplitLine()
    {
        static string Of((double Ms, double Step, int Frames) x) => x.Frames == 0 ? "none" : $"FixedSteps {x.Ms / x.Frames:F3} ms (engine-world {x.Step / x.Frames:F3}) in {x.Frames} frames";
        return $"frames of one fixed step: {Of(oneStep)}; of two: {Of(twoSteps)}";
    }

    /// <summary>Adds the engine world's stage timings of its last step (call after a frame that stepped).</summary>
    public void SampleStages()
    {
        if (physics.stepTotals.Steps == sampledAt) return;
        sampledAt = physics.stepTotals.Steps;
        foreach (var (stage, ms) in physics.StageTimings()) stages[stage] = stages.GetValueOrDefault(stage) + ms;
        stageSamples++;
    }

    /// <summary>The line: fixed steps a frame, then one step's milliseconds by part.</summary>
    public string Line()
    {
        long steps = physics.stepTotals.Steps - steps0;
        if (steps <= 0 || frames == 0) return "per fixed step: no fixed steps";
        var parts1 = physics.partTotals;
        double per = fixedMs / steps;
        double prepare = (parts1.Prepare - parts0.Prepare) / steps, step = (parts1.Step - parts0.Step) / steps;
        double write = (parts1.WriteBack - parts0.WriteBack) / steps, events = (parts1.Events - parts0.Events) / steps;
        return $"per fixed step ({steps / (double)frames:F2} a frame): {per:F3} ms = behaviours' FixedUpdate {per - prepare - step - write - events:F3} + physics changes {prepare:F3} + " +
               $"engine-world step {step:F3} + pose write-back {write:F3} + events {events:F3}";
    }

    /// <summary>The engine world's stages, mean ms of the sampled steps, dearest first.</summary>
    public string StageLine() => stageSamples == 0 ? "engine-world stages: none sampled" :
        "engine-world stages (mean ms of a frame's last step): " +
        string.Join(", ", stages.OrderByDescending(kv => kv.Value).Where(kv => kv.Value / stageSamples >= 0.005).Select(kv => $"{kv.Key} {kv.Value / stageSamples:F3}"));
}
