namespace Snackwick.Engine;

/// <summary>
/// Runs the routines of one engine. A routine runs synchronously up to its first wait when started, then
/// resumes in the routine phase of the frames that satisfy its wait (end-of-frame waits resume in the
/// end-of-frame phase). Routines due in the same phase resume in the order they were started. A routine
/// that throws is logged with its stack and ends; the engine goes on.
/// </summary>
public sealed class RoutineRunner
{
    /// <summary>How a slot waits. Frame waits need no more than the frame number; the rest are checked
    /// once their frame has come.</summary>
    private enum State : byte { Frames, Seconds, RealSeconds, Until, UntilOrTimeout, While, Operation, Task, EndOfFrame, Nested, Ended }

    /// <summary>
    /// The wait of one routine, kept in one array in start order so that the routine phase reads
    /// contiguous memory and touches neither the <see cref="Routine"/> nor its iterator until the wait is over.
    /// </summary>
    private struct Slot
    {
        public IEnumerator<Wait>? Body;
        public Routine Routine;
        public double Due;

        /// <summary>The first routine phase the wait can end in; <see cref="Never"/> for waits the routine
        /// phase does not end (end of frame, nested routine) and for ended routines.</summary>
        public int ResumeFrame;
        public State State;
    }

    private const int Never = int.MaxValue;

    private readonly Clock clock;
    private readonly Stack<Routine> pool = new();
    private Slot[] slots = new Slot[256];
    private int count;
    private int ended;
    private int busy;

    /// <summary>The slot whose iterator is being moved: the one a thrown exception ends.</summary>
    private int moving = -1;

    /// <summary>The slot the routine phase stands at: where it resumes after a routine threw.</summary>
    private int cursor;
    private List<(Routine Routine, int Version)> endOfFrame = new(16);
    private List<(Routine Routine, int Version)> endOfFrameBatch = new(16);

    internal RoutineRunner(Engine engine) => clock = engine.Clock;

    /// <summary>Routines alive now (nested ones included).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++) if (slots[i].State != State.Ended) n++;
            return n;
        }
    }

    internal RoutineHandle Start(Behaviour owner, IEnumerator<Wait> body)
    {
        var r = Rent(owner, body, null);
        (owner.routines ??= new List<Routine>(2)).Add(r);
        var handle = new RoutineHandle(r);
        // A routine may be started from inside another one's step: that one is still being moved after this.
        int outer = moving;
        busy++;
        try { Advance(r.slot); }
        catch (Exception e) { Fail(e); }
        finally
        {
            busy--;
            moving = outer;
        }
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
        r.payload = null;
        r.alive = true;
        r.runner = this;
        if (count == slots.Length) Array.Resize(ref slots, slots.Length * 2);
        r.slot = count;
        slots[count++] = new Slot { Body = body, Routine = r, ResumeFrame = Never, State = State.Nested };
        return r;
    }

    /// <summary>Called once when a routine finishes or is stopped: the routine phase skips its slot from now on.</summary>
    internal void Ended(Routine r)
    {
        ref var s = ref slots[r.slot];
        s.State = State.Ended;
        s.ResumeFrame = Never;
        ended++;
    }

    /// <summary>
    /// Moves the iterator in slot <paramref name="i"/> to its next wait, or ends it (resuming its parent).
    /// The callers catch what the iterator throws and hand it to <see cref="Fail"/>: a protected region in
    /// here would keep the wait the iterator returns in memory instead of registers, on every step.
    /// </summary>
    private void Advance(int i)
    {
        while (true)
        {
            var body = slots[i].Body!;
            moving = i;
            bool more = body.MoveNext();
            // The slot is read again after each call into game code: starting a routine may grow the array.
            if (slots[i].State == State.Ended) return;
            if (!more)
            {
                if (!ParentResumes(ref i)) return;
                continue;
            }
            if (!Await(ref i, body.Current)) return;
        }
    }

    /// <summary>Ends the routine in slot <paramref name="i"/>, whose iterator has run out; true when its
    /// parent resumes now, with <paramref name="i"/> its slot.</summary>
    private bool ParentResumes(ref int i)
    {
        var r = slots[i].Routine;
        var parent = r.parent;
        Finish(r);
        if (parent is null || !parent.alive) return false;
        parent.child = null;
        i = parent.slot;
        return true;
    }

    /// <summary>Records the wait <paramref name="w"/> the routine in slot <paramref name="i"/> yielded; true
    /// when a nested routine it starts runs now, with <paramref name="i"/> the nested routine's slot.</summary>
    private bool Await(ref int i, Wait w)
    {
        ref var s = ref slots[i];
        int next = clock.frameCount + 1;
        switch (w.kind)
        {
            case Wait.Kind.NextFrame:
                s.State = State.Frames;
                s.ResumeFrame = next;
                return false;
            case Wait.Kind.Frames:
                s.State = State.Frames;
                s.ResumeFrame = w.FrameAmount >= Never - next ? Never - 1 : next - 1 + w.FrameAmount;
                return false;
            case Wait.Kind.Seconds:
                s.State = State.Seconds;
                s.Due = clock.timeAsDouble + w.SecondsAmount;
                s.ResumeFrame = next;
                return false;
            case Wait.Kind.RealSeconds:
                s.State = State.RealSeconds;
                s.Due = clock.realtimeSinceStartupAsDouble + w.SecondsAmount;
                s.ResumeFrame = next;
                return false;
            case Wait.Kind.UntilOrTimeout:
                s.State = State.UntilOrTimeout;
                s.Due = clock.realtimeSinceStartupAsDouble + w.SecondsAmount;
                s.Routine.payload = w.payload;
                s.ResumeFrame = next;
                return false;
            case Wait.Kind.Until:
            case Wait.Kind.While:
            case Wait.Kind.Operation:
            case Wait.Kind.Task:
                s.State = w.kind switch
                {
                    Wait.Kind.Until => State.Until,
                    Wait.Kind.While => State.While,
                    Wait.Kind.Operation => State.Operation,
                    _ => State.Task,
                };
                s.Routine.payload = w.payload;
                s.ResumeFrame = next;
                return false;
            case Wait.Kind.EndOfFrame:
                s.State = State.EndOfFrame;
                s.ResumeFrame = Never;
                endOfFrame.Add((s.Routine, s.Routine.version));
                return false;
            case Wait.Kind.Nested:
                s.State = State.Nested;
                s.ResumeFrame = Never;
                var owner = s.Routine;
                var child = Rent(owner.owner, (IEnumerator<Wait>)w.payload!, owner);
                owner.child = child;
                i = child.slot;
                return true;
            default:
                s.State = State.Frames;
                s.ResumeFrame = next;
                return false;
        }
    }

    private void Fail(Exception e)
    {
        var r = slots[moving].Routine;
        Debug.LogError($"Routine on '{r.owner?.name}' failed: {e}");
        var top = r;
        while (top.parent is not null) top = top.parent;
        top.Kill();
    }

    private void Finish(Routine r)
    {
        r.alive = false;
        Ended(r);
        r.owner?.routines?.Remove(r);
        try { r.body?.Dispose(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Whether a wait other than a frame wait is over, once its first possible frame has come.</summary>
    private bool WaitOver(State state, double due, Routine r)
    {
        bool over;
        switch (state)
        {
            case State.Seconds: return clock.timeAsDouble + 1e-6 >= due;
            case State.RealSeconds: return clock.realtimeSinceStartupAsDouble + 1e-6 >= due;
            case State.Until: over = Check((Func<bool>)r.payload!, r, true); break;
            case State.UntilOrTimeout: over = clock.realtimeSinceStartupAsDouble + 1e-6 >= due || Check((Func<bool>)r.payload!, r, true); break;
            case State.While: over = Check((Func<bool>)r.payload!, r, false); break;
            case State.Operation: over = ((AsyncOperation)r.payload!).isDone; break;
            case State.Task: over = ((Task)r.payload!).IsCompleted; break;
            default: return false;
        }
        if (over) r.payload = null;
        return over;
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

    /// <summary>The routine phase: resumes every routine whose wait is over, in start order. Routines started
    /// during the phase wait for the next one.</summary>
    internal void Tick()
    {
        int frame = clock.frameCount;
        int n = count;
        int i = 0;
        busy++;
        try
        {
            // The protected region sits out here, around a pass that has none, so the pass keeps its counter
            // in a register; a routine that throws is ended and the pass goes on after it.
            while (i < n)
            {
                try
                {
                    TickFrom(i, n, frame);
                    i = n;
                }
                catch (Exception e)
                {
                    Fail(e);
                    i = cursor + 1;
                }
            }
        }
        finally { busy--; }
        // Rewriting the table costs a store per routine; only do it when some have ended, and never
        // under a pass that still holds slot numbers.
        if (ended > 0 && busy == 0) Compact();
    }

    private void TickFrom(int i, int n, int frame)
    {
        for (; i < n; i++)
        {
            ref var s = ref slots[i];
            if (s.ResumeFrame > frame) continue;
            cursor = i;
            if (s.State != State.Frames)
            {
                // Polled conditions are game code that may start routines and so move the array: no ref across it.
                if (WaitOver(s.State, s.Due, s.Routine) && slots[i].State != State.Ended) Advance(i);
                continue;
            }
            // A routine waiting frames is moved here, and one that waits for the next frame again (the common
            // step of a per-frame loop) is settled here too, without a call: the rest goes through Advance.
            var body = s.Body!;
            moving = i;
            bool more = body.MoveNext();
            if (slots[i].State == State.Ended) continue;
            int j = i;
            if (more)
            {
                var w = body.Current;
                if (w.kind == Wait.Kind.NextFrame)
                {
                    ref var t = ref slots[i];
                    t.State = State.Frames;
                    t.ResumeFrame = clock.frameCount + 1;
                    continue;
                }
                if (Await(ref j, w)) Advance(j);
            }
            else if (ParentResumes(ref j)) Advance(j);
        }
    }

    /// <summary>The end-of-frame phase: resumes routines waiting for the end of the frame.</summary>
    internal void TickEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        // Routines that wait for the end of the frame again resume at the end of the next one.
        (endOfFrame, endOfFrameBatch) = (endOfFrameBatch, endOfFrame);
        busy++;
        try
        {
            foreach (var (r, version) in endOfFrameBatch)
            {
                if (!r.alive || r.version != version || slots[r.slot].State != State.EndOfFrame) continue;
                try { Advance(r.slot); }
                catch (Exception e) { Fail(e); }
            }
        }
        finally
        {
            busy--;
            endOfFrameBatch.Clear();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            ref var s = ref slots[i];
            var r = s.Routine;
            if (s.State != State.Ended)
            {
                if (w != i)
                {
                    slots[w] = s;
                    r.slot = w;
                }
                w++;
                continue;
            }
            r.body = null;
            r.owner = null;
            r.parent = null;
            r.child = null;
            r.payload = null;
            r.slot = -1;
            r.version++;
            pool.Push(r);
        }
        Array.Clear(slots, w, count - w);
        count = w;
        ended = 0;
    }
}
