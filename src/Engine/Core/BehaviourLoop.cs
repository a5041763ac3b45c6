namespace Snackwick.Engine;

/// <summary>
/// The per-frame handler lists of one engine. Registration happens on enable and removal on disable;
/// removals leave holes that are compacted after each pass, so adds and removes during a pass are safe
/// and a behaviour added during a pass is first called in the next pass.
/// </summary>
internal sealed class BehaviourLoop
{
    private readonly HandlerList updates = new(b => b.updateSlot, (b, s) => b.updateSlot = s);
    private readonly HandlerList lates = new(b => b.lateSlot, (b, s) => b.lateSlot = s);
    private readonly HandlerList fixeds = new(b => b.fixedSlot, (b, s) => b.fixedSlot = s);
    private readonly List<Behaviour> starts = new(64);
    private readonly List<Behaviour> startBatch = new(64);

    public int UpdateCount => updates.Live;

    public void Register(Behaviour b)
    {
        if ((b.handlers & Behaviour.Handlers.Update) != 0) updates.Add(b);
        if ((b.handlers & Behaviour.Handlers.LateUpdate) != 0) lates.Add(b);
        if ((b.handlers & Behaviour.Handlers.FixedUpdate) != 0) fixeds.Add(b);
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            starts.Add(b);
        }
    }

    public void Unregister(Behaviour b)
    {
        updates.Remove(b);
        lates.Remove(b);
        fixeds.Remove(b);
    }

    /// <summary>First-frame handlers, until no new behaviour is waiting (bounded against runaway spawning).</summary>
    public void RunStarts()
    {
        for (int round = 0; round < 16 && starts.Count > 0; round++)
        {
            startBatch.Clear();
            startBatch.AddRange(starts);
            starts.Clear();
            foreach (var b in startBatch)
            {
                b.startQueued = false;
                if (b.started || b.IsDestroyed) continue;
                if (!b.running) continue; // disabled before its first frame: Start waits for the next enable
                if ((b.handlers & Behaviour.Handlers.Start) != 0) Engine.Guard(b, "Start", static x => x.CallStart());
                else b.started = true;
            }
        }
    }

    public void RunUpdate() => updates.Run<UpdatePass>();
    public void RunLateUpdate() => lates.Run<LateUpdatePass>();
    public void RunFixedUpdate() => fixeds.Run<FixedUpdatePass>();

    /// <summary>One kind of per-frame handler; a struct type argument gives each pass its own compiled loop.</summary>
    private interface IPass
    {
        static abstract string Name { get; }
        static abstract void Call(Behaviour b);
    }

    private struct UpdatePass : IPass
    {
        public static string Name => "Update";
        public static void Call(Behaviour b) => b.CallUpdate();
    }

    private struct LateUpdatePass : IPass
    {
        public static string Name => "LateUpdate";
        public static void Call(Behaviour b) => b.CallLateUpdate();
    }

    private struct FixedUpdatePass : IPass
    {
        public static string Name => "FixedUpdate";
        public static void Call(Behaviour b) => b.CallFixedUpdate();
    }

    private sealed class HandlerList
    {
        private Behaviour?[] items = new Behaviour?[64];
        private int count;
        private int holes;
        private int cursor;
        private readonly Func<Behaviour, int> getSlot;
        private readonly Action<Behaviour, int> setSlot;

        public HandlerList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
        {
            this.getSlot = getSlot;
            this.setSlot = setSlot;
        }

        public int Live => count - holes;

        public void Add(Behaviour b)
        {
            if (getSlot(b) >= 0) return;
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            setSlot(b, count);
            items[count++] = b;
        }

        public void Remove(Behaviour b)
        {
            int s = getSlot(b);
            if (s < 0) return;
            items[s] = null;
            setSlot(b, -1);
            holes++;
        }

        public void Run<TPass>() where TPass : struct, IPass
        {
            int n = count;
            int i = 0;
            // The protected region sits out here, around a loop that has none: a loop inside one keeps its
            // counter in memory. A throwing handler is reported and the pass resumes with the next behaviour.
            while (i < n)
            {
                try
                {
                    RunFrom<TPass>(i, n);
                    i = n;
                }
                catch (Exception e)
                {
                    i = cursor;
                    // A handler that disabled its behaviour before throwing has already emptied its slot.
                    if (items[i] is { } b) Engine.Report(b, TPass.Name, e);
                    else Debug.LogException(e);
                    i++;
                }
            }
            if (holes > 0) Compact();
        }

        private void RunFrom<TPass>(int from, int n) where TPass : struct, IPass
        {
            for (int i = from; i < n; i++)
            {
                // Read the array each time: a handler may grow it or empty a slot.
                var b = items[i];
                if (b is null || !b.running || !b.started) continue;
                cursor = i;
                TPass.Call(b);
            }
        }

        private void Compact()
        {
            int w = 0;
            for (int i = 0; i < count; i++)
            {
                var b = items[i];
                if (b is null) continue;
                setSlot(b, w);
                items[w++] = b;
            }
            Array.Clear(items, w, count - w);
            count = w;
            holes = 0;
        }
    }
}
