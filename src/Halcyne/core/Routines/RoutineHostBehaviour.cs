/*
 * Turns the engine's protected callbacks into public events, which RoutineHostService subscribes
 * to when it adds this component to its host object and raises again as its own.
 */
using Halcyne.Utility;
using Snackwick.Engine;

namespace Halcyne;

/// <summary>The routine host's scene component: forwards the engine's handlers and drains the main-thread queue each frame.</summary>
public sealed class RoutineHostBehaviour : Behaviour
{
    public event Action? FrameUpdate;
    public event Action? AfterFrameUpdate;
    public event Action<bool>? ApplicationPause;
    public event Action<bool>? ApplicationFocus;
    public event Action? ApplicationQuit;
    public event Action? Disable;

    protected override void Update()
    {
        FrameUpdate?.Invoke();
        // Queued callbacks run after the FrameUpdate handlers and before AfterFrameUpdate, which
        // waits for the engine's LateUpdate.
        ThreadUtility.InvokeAwaitingCallbacks();
    }

    protected override void LateUpdate() => AfterFrameUpdate?.Invoke();
    protected override void OnApplicationPause(bool paused) => ApplicationPause?.Invoke(paused);
    protected override void OnApplicationFocus(bool focused) => ApplicationFocus?.Invoke(focused);
    protected override void OnApplicationQuit() => ApplicationQuit?.Invoke();
    protected override void OnDisable() => Disable?.Invoke();
}
