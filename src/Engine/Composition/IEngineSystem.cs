namespace Snackwick.Engine;

/// <summary>
/// A subsystem of one engine (physics, tweens, screen UI, a host's audio, a stand-in's state). Systems
/// are added with <see cref="Engine.Add{T}"/> and found with <see cref="Engine.Get{T}"/>; each hook runs
/// in the frame phase its summary names, in the order the systems were added, and has an empty default.
/// </summary>
public interface IEngineSystem
{
    /// <summary><see cref="EnginePhase.FixedSteps"/>: once before a frame's fixed steps, when it takes any.</summary>
    void BeforeFixedSteps(int steps) { }

    /// <summary><see cref="EnginePhase.FixedSteps"/>: after the fixed handlers of one fixed step (physics steps and reports contacts here).</summary>
    void FixedStep(float dt) { }

    /// <summary><see cref="EnginePhase.FixedSteps"/>: once after a frame's fixed steps, when it took any (also when one threw).</summary>
    void AfterFixedSteps() { }

    /// <summary><see cref="EnginePhase.Input"/>: after input has been applied for the frame (pointer routing happens here).</summary>
    void AfterInput() { }

    /// <summary><see cref="EnginePhase.Tweens"/>: after the routines, with the frame's scaled and unscaled durations.</summary>
    void Animate(float scaledDt, float unscaledDt) { }

    /// <summary>End of <see cref="EnginePhase.MainThread"/>: after the main-thread queue, before the host renders.</summary>
    void BeforeRender() { }

    /// <summary><see cref="EnginePhase.Audio"/>: after the render, before the end-of-frame routines.</summary>
    void AfterRender() { }
}
