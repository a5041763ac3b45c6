using Snackwick.Engine;

namespace Halcyne;

/// <summary>Per-frame events and timed routines for framework code that is not a scene component. Main thread only.</summary>
[ServiceIdentifyingType]
public interface IRoutineHostService : ICoreServiceBase
{
    event Action? FrameUpdate;
    event Action? AfterFrameUpdate;
    event Action<bool>? ApplicationPause;
    event Action<bool>? ApplicationFocus;
    event Action? ApplicationQuit;
    event Action? Disable;

    /// <summary>Calls back once <paramref name="seconds"/> of unscaled time have passed, never on the frame it was asked.</summary>
    void InvokeAfterRealtime(Action callback, float seconds);

    /// <summary>Calls back once <paramref name="seconds"/> of scaled time have passed, never on the frame it was asked.</summary>
    void InvokeAfter(Action callback, float seconds);

    void CancelInvokeAfter(Action callback);

    RoutineHandle StartRoutine(IEnumerator<Wait> routine);

    /// <summary>Runs <paramref name="routine"/> to its end, then calls <paramref name="callback"/> with it.</summary>
    RoutineHandle StartRoutine(IEnumerator<Wait> routine, Action<IEnumerator<Wait>> callback);

    void StopRoutine(IEnumerator<Wait> routine);
}
