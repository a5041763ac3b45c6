namespace Snackwick.Engine;

/// <summary>
/// A scene load or unload in progress. It completes during the scene-operation phase at the end of a
/// frame; <see cref="completed"/> fires then (or at once for a late subscriber after completion).
/// </summary>
public sealed class AsyncOperation
{
    private Action<AsyncOperation>? completedHandlers;

    public bool isDone { get; private set; }

    /// <summary>True when the operation did what it was asked (false: unknown build index, nothing to unload).</summary>
    public bool succeeded { get; private set; }

    public float progress => isDone ? 1f : 0f;

    /// <summary>When false, a load waits (isDone stays false) until it is set back to true.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>The scene loaded or unloaded, when there is one.</summary>
    public Scene? scene { get; internal set; }

    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) { value(this); return; }
            completedHandlers += value;
        }
        remove => completedHandlers -= value;
    }

    internal void Complete(bool ok)
    {
        if (isDone) return;
        isDone = true;
        succeeded = ok;
        var h = completedHandlers;
        completedHandlers = null;
        if (h is null) return;
        foreach (var d in h.GetInvocationList())
        {
            try { ((Action<AsyncOperation>)d)(this); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
