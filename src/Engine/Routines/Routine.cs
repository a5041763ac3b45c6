namespace Snackwick.Engine;

/// <summary>
/// The identity of one running iterator: what handles, owners and nesting refer to. Its per-frame wait
/// state lives in the runner's slot table (<see cref="slot"/>), so the routine phase never has to visit
/// this object for a routine that is only waiting. Pooled by <see cref="RoutineRunner"/>.
/// </summary>
internal sealed class Routine
{
    internal IEnumerator<Wait>? body;
    internal Behaviour? owner;
    internal Routine? parent;
    internal Routine? child;

    /// <summary>The condition, operation or task of a polled wait.</summary>
    internal object? payload;
    internal int slot = -1;
    internal int version;
    internal bool alive;
    internal RoutineRunner? runner;

    internal void Kill()
    {
        if (!alive) return;
        alive = false;
        runner?.Ended(this);
        child?.Kill();
        child = null;
        owner?.routines?.Remove(this);
        try { body?.Dispose(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
