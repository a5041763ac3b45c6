namespace Snackwick.Engine;

/// <summary>The phases of <see cref="Engine.Step"/>, in the order they run; per-phase timings use the same names.</summary>
public enum EnginePhase
{
    /// <summary>Time advances (scaled, unscaled, smoothed; frame count).</summary>
    Time,
    /// <summary>Fixed steps of scaled time, bounded per frame: FixedUpdate handlers, then the physics step and its contact events.</summary>
    FixedSteps,
    /// <summary>Queued pointer and key events become the frame's state; pointer routing (UI first, then the play area).</summary>
    Input,
    /// <summary>First-frame handlers (Start) of behaviours enabled since the last frame; they also run before the fixed steps.</summary>
    Start,
    /// <summary>Frame handlers (Update).</summary>
    Update,
    /// <summary>Routines whose waits are over.</summary>
    Routines,
    /// <summary>Tweens and other animating systems.</summary>
    Tweens,
    /// <summary>Late frame handlers (LateUpdate).</summary>
    LateUpdate,
    /// <summary>Work posted from other threads and await continuations; then the systems' pre-render work.</summary>
    MainThread,
    /// <summary>The host's drawing (nothing headless).</summary>
    Render,
    /// <summary>The host's audio takes the sounds requested this frame.</summary>
    Audio,
    /// <summary>End-of-frame routines.</summary>
    EndOfFrame,
    /// <summary>Destruction of objects destroyed this frame and due delayed destructions, then scene loads and unloads.</summary>
    Destruction,
    /// <summary>The preference store's delayed flush.</summary>
    Preferences,
}
