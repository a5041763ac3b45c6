namespace Snackwick.Engine;

/// <summary>
/// Runs the routines of one engine. A routine runs synchronously up to its first wait when started, then
/// resumes in the routine phase of the frames that satisfy its wait (end-of-frame waits resume in the
/// end-of-frame phase). A routine that throws is logged with its stack and ends; the engine goes on.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Engine engine;
    private readonly List<Routine> active = new(256);
    private readonly List<Routine> added = new(64);
    private readonly Stack<Routine> pool = new();
    private readonly List<(Routine Routine, int Version)> endOfFrame = new(16);
    internal int ended;

    internal RoutineRunner(Engine engine) => this.engine = engine;

    /// <summary>Routines alive now (nested ones included).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in active) if (r.alive) n++;
            foreach (var r in added) if (r.alive) n++;
            return n;
        }
    }

    internal RoutineHandle Start(Behaviour owner, IEnumerator<Wait> body)
    {
        var r = Rent(owner, body, null);
        (owner.routines ??= new List<Routine>(2)).Add(r);
        var handle = new RoutineHandle(r);
        Advance(r);
        return handle;
    }

    private Routine Rent(Behaviour? owner, IEnumerator<Wait> body, Routine? parent)
    {
        var r = pool.Count > 0 ? pool.Pop() : new Routine();
        r.version++;
        r.body = body;
        r.owner = owner;
        r.parent = parent;
        r.child = null;
        r.alive = true;
        r.endOfFrame = false;
        r.runner = this;
        added.Add(r);
        return r;
    }

    /// <summary>Moves the iterator to its next wait, or ends it (resuming its parent).</summary>
    private void Advance(Routine r)
    {
        while (r.alive)
        {
            bool more;
            try { more = r.body!.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogError($"Routine on '{r.owner?.name}' failed: {e}");
                var top = r;
                while (top.parent is not null) top = top.parent;
                top.Kill();
                return;
            }
            if (!r.alive) return;
            if (!more)
            {
                var parent = r.parent;
                Finish(r);
                if (parent is null || !parent.alive) return;
                parent.child = null;
                r = parent;
                continue;
            }
            var w = r.body!.Current;
            r.wait = w;
            switch (w.kind)
            {
                case Wait.Kind.Seconds: r.due = engine.Clock.timeAsDouble + w.amount; break;
                case Wait.Kind.RealSeconds: r.due = engine.Clock.realtimeSinceStartupAsDouble + w.amount; break;
                case Wait.Kind.Frames: r.framesLeft = (int)w.amount; break;
                case Wait.Kind.NextFrame: r.framesLeft = 1; break;
                case Wait.Kind.EndOfFrame: r.endOfFrame = true; endOfFrame.Add((r, r.version)); break;
                case Wait.Kind.Nested:
                    var child = Rent(r.owner, (IEnumerator<Wait>)w.payload!, r);
                    r.child = child;
                    r = child;
                    continue;
            }
            r.yieldFrame = engine.Clock.frameCount;
            return;
        }
    }

    private void Finish(Routine r)
    {
        r.alive = false;
        ended++;
        r.owner?.routines?.Remove(r);
        try { r.body?.Dispose(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private bool Ready(Routine r)
    {
        var w = r.wait;
        switch (w.kind)
        {
            case Wait.Kind.NextFrame:
            case Wait.Kind.Frames: return --r.framesLeft <= 0;
            case Wait.Kind.Seconds: return engine.Clock.timeAsDouble + 1e-6 >= r.due;
            case Wait.Kind.RealSeconds: return engine.Clock.realtimeSinceStartupAsDouble + 1e-6 >= r.due;
            case Wait.Kind.Until: return Check((Func<bool>)w.payload!, r, true);
            case Wait.Kind.While: return Check((Func<bool>)w.payload!, r, false);
            case Wait.Kind.Operation: return ((AsyncOperation)w.payload!).isDone;
            case Wait.Kind.Task: return ((Task)w.payload!).IsCompleted;
            case Wait.Kind.Nested: return false;
            case Wait.Kind.EndOfFrame: return false;
            default: return false;
        }
    }

    private static bool Check(Func<bool> f, Routine r, bool want)
    {
        try { return f() == want; }
        catch (Exception e)
        {
            Debug.LogError($"Routine wait condition on '{r.owner?.name}' failed: {e}");
            r.Kill();
            return false;
        }
    }

    /// <summary>The routine phase: resumes every routine whose wait is over.</summary>
    internal void Tick()
    {
        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }
        int count = active.Count;
        int frame = engine.Clock.frameCount;
        for (int i = 0; i < count; i++)
        {
            var r = active[i];
            if (!r.alive || r.child is not null || r.endOfFrame || r.yieldFrame == frame) continue;
            bool ready = r.wait.kind is Wait.Kind.NextFrame ? --r.framesLeft <= 0 : Ready(r);
            if (ready) Advance(r);
        }
        // Rewriting the list costs a store per routine; only do it when some have ended.
        if (ended > 0) Compact();
    }

    /// <summary>The end-of-frame phase: resumes routines waiting for the end of the frame.</summary>
    internal void TickEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        var batch = endOfFrame.ToArray();
        endOfFrame.Clear();
        foreach (var (r, version) in batch)
        {
            if (!r.alive || r.version != version) continue;
            r.endOfFrame = false;
            Advance(r);
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.alive) { active[w++] = r; continue; }
            r.body = null;
            r.owner = null;
            r.parent = null;
            r.child = null;
            r.version++;
            pool.Push(r);
        }
        active.RemoveRange(w, active.Count - w);
        ended = 0;
    }
}
