/*
 * Initialize creates the host object and its component, which runs the routines and raises the
 * engine events that the service passes on. Two dictionaries hold the handles of what is still
 * running, so that a routine or delayed call can be stopped by the object it was started with.
 * Entries leave when the work ends, is cancelled or the service deinitialises. Without a host,
 * start requests do nothing.
 */
using Halcyne.Utility;
using Snackwick.Engine;
using EngineObject = Snackwick.Engine.Object;

namespace Halcyne;

/// <summary>
/// Hosts framework routines and per-frame events on one persistent scene object named after the service.
/// Main thread only.
/// </summary>
public sealed class RoutineHostService : CoreService, IRoutineHostService, ICoreService
{
    /// <summary>
    /// Compared by reference, because a routine is identified by its iterator object and not by any
    /// equality that object defines.
    /// </summary>
    private readonly Dictionary<IEnumerator<Wait>, RoutineHandle> wrappers = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Uses delegate equality: the same method on the same target is one key, even through a newly
    /// created delegate. Scaled and unscaled delays share this table.
    /// </summary>
    private readonly Dictionary<Action, RoutineHandle> delayed = [];
    private GameObject? host;
    private RoutineHostBehaviour? behaviour;

    public RoutineHostService()
    {
        ThreadUtility.InvokeAwaitingCallbacks();
    }

    public event Action? FrameUpdate;
    public event Action? AfterFrameUpdate;
    public event Action<bool>? ApplicationPause;
    public event Action<bool>? ApplicationFocus;
    public event Action? ApplicationQuit;
    public event Action? Disable;

    /// <summary>The host component; none before initialisation.</summary>
    public RoutineHostBehaviour? Behaviour => behaviour;

    protected override void Initialize()
    {
        host = new GameObject(nameof(RoutineHostService));
        behaviour = host.AddComponent<RoutineHostBehaviour>();
        // The lambdas read the service's events at the moment of raising, so handlers added before
        // or after Initialize are both reached, and they stay subscribed when a later Initialize
        // builds a new host.
        behaviour.FrameUpdate += () => FrameUpdate?.Invoke();
        behaviour.AfterFrameUpdate += () => AfterFrameUpdate?.Invoke();
        behaviour.ApplicationPause += p => ApplicationPause?.Invoke(p);
        behaviour.ApplicationFocus += f => ApplicationFocus?.Invoke(f);
        behaviour.ApplicationQuit += () => ApplicationQuit?.Invoke();
        behaviour.Disable += () => Disable?.Invoke();
        Core.Scene.Add(host);
    }

    protected override void Deinitialize()
    {
        behaviour?.StopAllRoutines();
        wrappers.Clear();
        delayed.Clear();
        if (host != null && !host.IsDestroyed) EngineObject.Destroy(host);
        host = null;
        behaviour = null;
    }

    public void InvokeAfterRealtime(Action callback, float seconds) => StartDelayed(callback, seconds, realtime: true);

    public void InvokeAfter(Action callback, float seconds) => StartDelayed(callback, seconds, realtime: false);

    public void CancelInvokeAfter(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // The entry is gone once the delay has fired, so cancelling after that only logs the
        // warning.
        if (!delayed.Remove(callback, out var handle))
        {
            Log.Warning("Could not find delegate. Impossible to cancel invokation.");
            return;
        }
        handle.Stop();
    }

    public RoutineHandle StartRoutine(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (behaviour == null) return default;
        // Run through a wrapper too, so StopRoutine(routine) finds it; the wrapper forgets it when it ends.
        var handle = behaviour.StartRoutine(Wrap(routine, null));
        if (handle.IsRunning) wrappers[routine] = handle;
        return handle;
    }

    public RoutineHandle StartRoutine(IEnumerator<Wait> routine, Action<IEnumerator<Wait>> callback)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ArgumentNullException.ThrowIfNull(callback);
        if (behaviour == null) return default;
        var handle = behaviour.StartRoutine(Wrap(routine, callback));
        // A routine that ended during its first step has already been forgotten.
        if (handle.IsRunning) wrappers[routine] = handle;
        return handle;
    }

    public void StopRoutine(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (wrappers.Remove(routine, out var handle)) handle.Stop();
    }

    /// <summary>
    /// The outer routine waits for the inner one to end. The entry is removed before the callback,
    /// so a StopRoutine on the same routine made inside the callback finds nothing to stop.
    /// </summary>
    private IEnumerator<Wait> Wrap(IEnumerator<Wait> routine, Action<IEnumerator<Wait>>? callback)
    {
        yield return Wait.For(routine);
        wrappers.Remove(routine);
        callback?.Invoke(routine);
    }

    private void StartDelayed(Action callback, float seconds, bool realtime)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (behaviour == null) return;
        // Asking again for a pending callback replaces its wait: InvokeAfter(c, 5) followed by
        // InvokeAfterRealtime(c, 1) leaves only the one-second unscaled delay.
        if (delayed.Remove(callback, out var previous)) previous.Stop();
        var handle = behaviour.StartRoutine(Delay(callback, seconds, realtime));
        if (handle.IsRunning) delayed[callback] = handle;
    }

    private IEnumerator<Wait> Delay(Action callback, float seconds, bool realtime)
    {
        // The elapsed share of the delay, from 0 to 1, tested before it grows so that at least one
        // frame passes. With a delay of 1 second and frames of 0.25, four steps add 0.25 each and
        // the fifth calls back.
        float progress = 0f;
        while (true)
        {
            if (progress >= 1f)
            {
                // Must come before the call: a callback that schedules itself again would
                // otherwise find this running routine as the previous one and stop it, and a later
                // removal would drop the new entry.
                delayed.Remove(callback);
                callback();
                yield break;
            }
            float dt = realtime ? Time.unscaledDeltaTime : Time.deltaTime;
            // A zero delay completes on the next step; dividing would give NaN when the frame took no time.
            progress += seconds > 0f ? dt / seconds : 1f;
            yield return Wait.NextFrame;
        }
    }
}
