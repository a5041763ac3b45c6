namespace Snackwick.Engine;

/// <summary>One running iterator with its current wait. Pooled by <see cref="RoutineRunner"/>.</summary>
internal sealed class Routine
{
    internal IEnumerator<Wait>? body;
    internal Behaviour? owner;
    internal Routine? parent;
    internal Routine? child;
    internal Wait wait;
    internal double due;
    internal int framesLeft;
    internal int yieldFrame;
    internal int version;
    internal bool alive;
    internal bool endOfFrame;
    internal RoutineRunner? runner;

    internal void Kill()
    {
        if (!alive) return;
        alive = false;
        if (runner is not null) runner.ended++;
        child?.Kill();
        child = null;
        owner?.routines?.Remove(this);
        try { body?.Dispose(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
