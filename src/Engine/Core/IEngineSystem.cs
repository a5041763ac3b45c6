namespace Snackwick.Engine;

/// <summary>A subsystem that takes part in the frame; each hook has an empty default.</summary>
public interface IEngineSystem
{
    /// <summary>After the fixed handlers of one fixed step (physics steps and reports contacts here).</summary>
    void FixedStep(float dt) { }

    /// <summary>After input has been applied for the frame (pointer routing happens here).</summary>
    void AfterInput() { }

    /// <summary>After the main-thread queue, before the host renders.</summary>
    void BeforeRender() { }
}
