using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Snackwick.Engine;

/// <summary>
/// The rigid-body world of one engine, on Jitter2. Structural changes (bodies and colliders enabled,
/// disabled, destroyed, resized, re-parented) are queued and applied in one batch before each step and
/// before each query, so a destroyed object's body is gone before the next step. Each fixed step:
/// apply queued changes → move kinematic and static bodies from their transforms (teleport dynamic
/// bodies whose transform was set by code) → step the engine world → write dynamic poses back to
/// transforms → deliver contact and trigger events. Everything but the engine world's step runs on the
/// main thread; the step itself uses <see cref="threadCount"/> worker threads of the engine world's pool,
/// woken as the frame's fixed steps begin and left to wait after its last. Only the candidate, broad- and
/// narrow-phase filters are called on the workers (they read the layer matrix, the shapes' stamps of
/// their colliders' layers, trigger flags and ignores, and the ignored pairs, all written only between
/// steps, and write a locked overlap table). Events are delivered in the order of their pairs' ids, so
/// what a step reports does not depend on which worker found a pair first.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    private World? world;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> statics = new();
    private readonly List<Rigidbody> dirtyBodies = new();
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<Rigidbody> massQueue = new();
    private readonly List<Collider> scratchColliders = new();
    private readonly uint[] ignoreMask = new uint[32];
    private Vector3 gravityValue = new(0, -9.81f, 0);
    private bool disposed;
    private Action<Arbiter>? beginHandler, endHandler;

    // The engine world's worker pool is one per process; worlds of engines that run side by side (tests)
    // take turns on it.
    private static readonly object PoolGate = new();
    private int threads = DefaultThreadCount;
    private bool deterministicSolve = true;

    internal PhysicsWorld() { }

    /// <summary>
    /// Worker threads for the step by default: half the cores, at most four, so the renderer, the web view
    /// and the game keep theirs; 1 on small machines.
    /// </summary>
    public static int DefaultThreadCount => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>Threads that step the world; 1 steps on the main thread alone.</summary>
    public int threadCount
    {
        get => threads;
        set => threads = Math.Max(1, value);
    }

    /// <summary>
    /// The engine world's deterministic solver (on by default): the same scene and inputs give the same
    /// poses whatever the thread count, which the seeded runs rely on.
    /// </summary>
    public bool deterministic
    {
        get => deterministicSolve;
        set
        {
            deterministicSolve = value;
            if (world is not null) world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
        }
    }

    /// <summary>Milliseconds the last engine-world step took (main-thread wall time, all workers included).</summary>
    public double lastStepMilliseconds { get; private set; }

    /// <summary>Engine-world steps taken so far and the milliseconds they took together (for benches).</summary>
    public (long Steps, double Milliseconds) stepTotals => (stepCount, stepMillisecondsTotal);

    private long stepCount;
    private double stepMillisecondsTotal;

    /// <summary>The engine world's own stage timings of its last step, by stage name, in milliseconds (for benches and tools).</summary>
    public IReadOnlyList<(string Stage, double Milliseconds)> StageTimings()
    {
        if (world is null) return [];
        var names = Enum.GetNames<World.Timings>();
        var raw = world.DebugTimings;
        var list = new List<(string, double)>(raw.Length);
        for (int i = 0; i < raw.Length && i < names.Length; i++)
            if (names[i] != nameof(World.Timings.Last)) list.Add((names[i], raw[i]));
        return list;
    }

    /// <summary>True while poses are being written back, so transform change hooks do not echo them.</summary>
    internal bool WritingBack { get; private set; }

    /// <summary>Gravity for bodies with <see cref="Rigidbody.useGravity"/>.</summary>
    public Vector3 gravity
    {
        get => gravityValue;
        set { gravityValue = value; if (world is not null) world.Gravity = value; }
    }

    /// <summary>Whether raycasts and overlap queries report triggers.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Solver iterations per step (engine default 6) and relaxation iterations (default 4).</summary>
    public (int solver, int relaxation) solverIterations
    {
        get => world?.SolverIterations ?? (6, 4);
        set => World.SolverIterations = value;
    }

    /// <summary>Bodies the world holds (rigid bodies and static colliders) after the last batch of changes.</summary>
    public int BodyCount => bodies.Count + statics.Count;

    /// <summary>The engine world, made on first use so engines without physics pay nothing.</summary>
    internal World World
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (world is not null) return world;
            world = new World
            {
                SolveMode = deterministicSolve ? SolveMode.Deterministic : SolveMode.Regular,
                Gravity = gravityValue,
                NarrowPhaseFilter = new TriggerFilter(this),
                BroadPhaseFilter = new LayerFilter(this),
            };
            // Pairs on layers that pass through each other are not even kept as candidates: a belt full of
            // pieces that ignore their own kind would otherwise hand the narrow phase thousands of pairs.
            treeFilter ??= CandidatePair;
            world.DynamicTree.Filter = treeFilter;
            SizeAhead(world);
            return world;
        }
    }

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31)
        {
            Debug.LogError($"IgnoreLayerCollision: layers {layer1}, {layer2} must be within 0..31");
            return;
        }
        uint was1 = ignoreMask[layer1], was2 = ignoreMask[layer2];
        if (ignore)
        {
            ignoreMask[layer1] |= 1u << layer2;
            ignoreMask[layer2] |= 1u << layer1;
        }
        else
        {
            ignoreMask[layer1] &= ~(1u << layer2);
            ignoreMask[layer2] &= ~(1u << layer1);
        }
        // The broad phase's candidates follow the matrix: assigning its filter again rebuilds them.
        if (world is not null && treeFilter is not null && (was1 != ignoreMask[layer1] || was2 != ignoreMask[layer2]))
            world.DynamicTree.Filter = treeFilter;
    }

    private Func<Jitter2.Collision.IDynamicTreeProxy, Jitter2.Collision.IDynamicTreeProxy, bool>? treeFilter;

    /// <summary>
    /// Which pairs the broad phase keeps as candidates: shapes of two bodies whose layers collide and that
    /// were not told to ignore each other (a pair told to collide again is looked for anew). Called on the
    /// step's workers; it reads only the layer matrix, the shapes' stamps and the ignored pairs.
    /// </summary>
    private bool CandidatePair(Jitter2.Collision.IDynamicTreeProxy a, Jitter2.Collision.IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        if (sa.RigidBody == sb.RigidBody) return false;
        return sa is not IColliderShape ca || sb is not IColliderShape cb || LayersCollide(ca.Stamp.Layer, cb.Stamp.Layer) && !PairIgnored(ca, cb);
    }

    /// <summary>Copies what the step's filters need of a collider onto its engine shape (see <see cref="ShapeStamp"/>).</summary>
    internal static void Stamp(Collider c)
    {
        if (c.shape is not IColliderShape s) return;
        ref var stamp = ref s.Stamp;
        stamp.Layer = c.gameObject.layer;
        stamp.Trigger = c.isTrigger;
        stamp.Ignores = c.ignoring is { Count: > 0 };
    }

    /// <summary>A collider's object moved to another layer: its shape's candidate pairs are found anew.</summary>
    internal void LayerChanged(Collider c)
    {
        Stamp(c);
        if (world is null || disposed || c.shape is not { RigidBody: not null } shape) return;
        world.DynamicTree.Update(shape);
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and <= 31 && layer2 is >= 0 and <= 31 && (ignoreMask[layer1] & (1u << layer2)) != 0;

    internal bool LayersCollide(int a, int b) => (ignoreMask[a] & (1u << b)) == 0;

    // True from the first fixed step of a frame to the end of its last: the step's workers are awake.
    private bool workersAwake;

    /// <summary>
    /// Wakes the step's workers as a frame's fixed steps begin, so they are running by the time the first
    /// step hands them work (a worker woken from its wait takes a while to run, and meanwhile the main
    /// thread does its share and theirs), and keeps them awake between that frame's steps. They wait
    /// again when the frame's fixed steps are over (<see cref="IEngineSystem.AfterFixedSteps"/>), so they
    /// spin at most for the length of that phase and leave the cores to the rest of the frame.
    /// </summary>
    void IEngineSystem.BeforeFixedSteps(int steps)
    {
        if (threads <= 1 || disposed || world is null) return;
        lock (PoolGate)
        {
            var pool = Jitter2.Parallelization.ThreadPool.Instance;
            if (pool.ThreadCount != threads) pool.ChangeThreadCount(threads);
            world.ThreadModel = World.ThreadModelType.Persistent;
            pool.ResumeWorkers();
            workersAwake = true;
        }
    }

    void IEngineSystem.AfterFixedSteps() => LetWorkersWait();

    private void LetWorkersWait()
    {
        if (!workersAwake) return;
        lock (PoolGate)
        {
            workersAwake = false;
            if (world is not null) world.ThreadModel = World.ThreadModelType.Regular;
            Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
        }
    }

    void IEngineSystem.FixedStep(float dt)
    {
        if (disposed) return;
        long begun = System.Diagnostics.Stopwatch.GetTimestamp();
        Sync();
        if (world is null) return;
        BeforeStep(dt);
        if (dirtyColliders.Count > 0) Sync();
        pendingContacts.Clear();
        if (endedByIgnore.Count > 0)
        {
            pendingContacts.AddRange(endedByIgnore);
            endedByIgnore.Clear();
        }
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        phaseTicks[0] += started - begun;
        if (threads > 1)
        {
            lock (PoolGate)
            {
                var pool = Jitter2.Parallelization.ThreadPool.Instance;
                if (pool.ThreadCount != threads) pool.ChangeThreadCount(threads);
                world.Step(dt, multiThread: true);
            }
        }
        else
        {
            // A step on one thread still ends by letting the shared pool's workers wait: under the gate too,
            // or it could do so while another engine's world replaces the workers, and they would never wake.
            lock (PoolGate) world.Step(dt, multiThread: false);
        }
        lastStepMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        lastSubstepDt = dt / Math.Max(1, world.SubstepCount);
        stepCount++;
        stepMillisecondsTotal += lastStepMilliseconds;
        for (int i = 0; i < parkedThisStep.Count; i++) spareBodies.Push(parkedThisStep[i]);
        parkedThisStep.Clear();
        long stepped = System.Diagnostics.Stopwatch.GetTimestamp();
        AfterStep();
        long written = System.Diagnostics.Stopwatch.GetTimestamp();
        DeliverEvents();
        phaseTicks[1] += stepped - started;
        phaseTicks[2] += written - stepped;
        phaseTicks[3] += System.Diagnostics.Stopwatch.GetTimestamp() - written;
    }

    // Ticks spent so far in each part of the fixed step: changes and kinematic moves, the engine-world
    // step, writing poses back, delivering events.
    private readonly long[] phaseTicks = new long[4];

    /// <summary>
    /// For benches: milliseconds spent so far in each part of the physics' fixed steps — applying changes
    /// and moving kinematic bodies, the engine-world step, writing poses back, delivering events.
    /// </summary>
    public (double Prepare, double Step, double WriteBack, double Events) partTotals
    {
        get
        {
            double k = 1000.0 / System.Diagnostics.Stopwatch.Frequency;
            return (phaseTicks[0] * k, phaseTicks[1] * k, phaseTicks[2] * k, phaseTicks[3] * k);
        }
    }

    internal void MarkDirty(Collider c)
    {
        if (c.queued || disposed) return;
        c.queued = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.queued || disposed) return;
        rb.queued = true;
        dirtyBodies.Add(rb);
    }

    internal void QueueMass(Rigidbody rb)
    {
        if (rb.massDirty) return;
        rb.massDirty = true;
        massQueue.Add(rb);
    }

    /// <summary>Colliders under a moved subtree may belong to another body now.</summary>
    internal void NoteReparented(Transform t)
    {
        if (world is null || disposed) return;
        scratchColliders.Clear();
        t.gameObject.CollectInChildren(scratchColliders, includeInactive: false);
        for (int i = 0; i < scratchColliders.Count; i++)
            if (scratchColliders[i].wanted) MarkDirty(scratchColliders[i]);
    }

    /// <summary>Applies every queued structural change; bodies first, so colliders find their new owners.</summary>
    internal void Sync()
    {
        if (disposed) return;
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            rb.queued = false;
            bool want = rb.wanted && !rb.IsDestroyed;
            // Switched off and on again since the last batch (a pooled object handed out again): it gets a
            // fresh body, as if it had been made anew, and its old contacts end silently.
            if (want && rb.body is not null && rb.cycled) RemoveBody(rb);
            rb.cycled = false;
            if (!want && rb.body is not null) RemoveBody(rb);
            else if (want && rb.body is null) CreateBody(rb);
        }
        dirtyBodies.Clear();
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.queued = false;
            Resolve(c);
        }
        dirtyColliders.Clear();
        for (int i = 0; i < massQueue.Count; i++)
        {
            var rb = massQueue[i];
            rb.massDirty = false;
            if (rb.body is not null && !rb.isKinematic) rb.body.SetMassInertia(rb.mass);
        }
        massQueue.Clear();
    }

    // Engine bodies of components that left the world, kept without shapes for the next body that enters:
    // pooled objects come and go many times a second. A parked body is kept awake (a body that fell asleep
    // while parked was seen to stay asleep in its new life) and its rest count is cleared when it is handed
    // out, so it starts as a new one would. The count has no public setter: bodies are reused only where this
    // build of the engine world has the field. A body parked in a batch is handed out after the next step.
    private readonly Stack<JBody> spareBodies = new();
    private readonly List<JBody> parkedThisStep = new();
    private TimeSpan restTimeToSleep;
    private static readonly Action<JBody>? ResetRestTime = MakeResetRestTime();
    private static readonly TimeSpan NeverSleeps = TimeSpan.FromDays(1);

    private static Action<JBody>? MakeResetRestTime()
    {
        var field = typeof(JBody).GetField("InternalSleepTime", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        if (field is null || field.FieldType != typeof(float)) return null;
        var body = System.Linq.Expressions.Expression.Parameter(typeof(JBody));
        var assign = System.Linq.Expressions.Expression.Assign(System.Linq.Expressions.Expression.Field(body, field), System.Linq.Expressions.Expression.Constant(0f));
        return System.Linq.Expressions.Expression.Lambda<Action<JBody>>(assign, body).Compile();
    }

    private JBody TakeBody()
    {
        if (spareBodies.TryPop(out var spare))
        {
            ResetRestTime!(spare);
            spare.DeactivationTime = restTimeToSleep;
            spare.SetActivationState(true);
            return spare;
        }
        return NewBody();
    }

    private void ReleaseBody(JBody b)
    {
        if (ResetRestTime is null) { world!.Remove(b); return; }
        b.Tag = null;
        b.MotionType = MotionType.Dynamic;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        b.Force = JVector.Zero;
        b.Torque = JVector.Zero;
        b.AffectedByGravity = false;
        b.AllowedMotion = MotionAxes.All;
        b.DeactivationTime = NeverSleeps;
        parkedThisStep.Add(b);
    }

    // The engine world keeps, per body, a list of the moving bodies it touches and a set of its contacts,
    // both empty until its first contact, and the set of bodies of its island, which grows as a pile
    // forms: a pooled body reaching its first pile in its tenth life would grow them in the middle of a
    // frame. They are given room for a few neighbours and a pile when the body is made (islands are
    // pooled with their sets, so the room stays in the world). Reached through the fields of this build
    // of the engine world; where they are missing nothing is sized.
    private const int NeighboursAhead = 8, PileAhead = 16;
    private static readonly Func<JBody, List<JBody>>? ConnectionsOf = FieldReader<JBody, List<JBody>>("InternalConnections");
    private static readonly Func<JBody, HashSet<Arbiter>>? ContactsOf = FieldReader<JBody, HashSet<Arbiter>>("InternalContacts");
    private static readonly Func<Jitter2.Collision.Island, HashSet<JBody>>? IslandBodiesOf = FieldReader<Jitter2.Collision.Island, HashSet<JBody>>("InternalBodies");

    private static Func<TOwner, T>? FieldReader<TOwner, T>(string name)
    {
        var field = typeof(TOwner).GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        if (field is null || field.FieldType != typeof(T)) return null;
        var owner = System.Linq.Expressions.Expression.Parameter(typeof(TOwner));
        return System.Linq.Expressions.Expression.Lambda<Func<TOwner, T>>(System.Linq.Expressions.Expression.Field(owner, field), owner).Compile();
    }

    // The engine world's tables of a step start small and double when a step needs more: the contacts
    // that begin and end in it, the islands that merge, sleep or wake in it, its contact table (in shards)
    // and the deterministic solver's sorted lists. A pile landing at once grows them in the middle of a
    // frame, so the world is made with room for a busy line's worth. Room only: no order changes.
    private const int StepTablesAhead = 256, ContactsAhead = 1024;

    private static readonly string[] StepTables =
        ["deferredArbiters", "brokenArbiters", "dispatchArbiters", "retiredArbiters", "islandPool", "inactivateIslands", "handleToIsland", "islandRanges"];

    private static readonly string[] ContactTables = ["sortedContacts", "arbiterPool"];

    private static void SizeAhead(World w)
    {
        const System.Reflection.BindingFlags Own = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        int sized = 0;
        foreach (var name in StepTables)
            if (Reserve(typeof(World).GetField(name, Own)?.GetValue(w), StepTablesAhead)) sized++;
        foreach (var name in ContactTables)
            if (Reserve(typeof(World).GetField(name, Own)?.GetValue(w), ContactsAhead)) sized++;
        // The contact table is a set of dictionaries, one per shard.
        var table = typeof(World).GetField("arbiters", Own)?.GetValue(w);
        if (table?.GetType().GetField("dictionaries", Own)?.GetValue(table) is Array shards && shards.Length > 0)
        {
            bool all = true;
            foreach (var shard in shards) all &= Reserve(shard, Math.Max(16, ContactsAhead / shards.Length));
            if (all) sized++;
        }
        worldSizedAhead = sized == StepTables.Length + ContactTables.Length + 1;

        static bool Reserve(object? table, int room)
        {
            if (table is null) return false;
            var type = table.GetType();
            if (type.GetMethod("EnsureCapacity", [typeof(int)]) is { } ensure) { ensure.Invoke(table, [room]); return true; }
            // A bag of the engine world's own: an array and a count; an empty one takes a larger array.
            var array = type.GetField("array", Own);
            if (array?.GetValue(table) is not Array items || type.GetProperty("Count")?.GetValue(table) is not 0) return false;
            if (items.Length < room) array.SetValue(table, Array.CreateInstance(items.GetType().GetElementType()!, room));
            return true;
        }
    }

    private static bool worldSizedAhead;

    /// <summary>Whether this build of the engine world let the last world and its bodies be given room ahead (for tests).</summary>
    internal static bool SizesAhead => worldSizedAhead && ConnectionsOf is not null && ContactsOf is not null && IslandBodiesOf is not null;

    private static void SizeAhead(JBody b)
    {
        if (ConnectionsOf?.Invoke(b) is { } connections && connections.Capacity < NeighboursAhead) connections.Capacity = NeighboursAhead;
        ContactsOf?.Invoke(b)?.EnsureCapacity(NeighboursAhead);
        if (b.Island is { } island) IslandBodiesOf?.Invoke(island)?.EnsureCapacity(PileAhead);
    }

    private JBody NewBody()
    {
        var b = World.CreateRigidBody();
        SizeAhead(b);
        restTimeToSleep = b.DeactivationTime;
        // Velocity is the game's to keep (belts set it every frame); only spin is damped a little.
        b.Damping = (0f, b.Damping.angular);
        // One handler pair for every body: a pair of two moving bodies is heard twice (once per body) and
        // delivery keeps one of the two.
        beginHandler ??= a => QueueContact(a, enter: true);
        endHandler ??= a => QueueContact(a, enter: false);
        b.BeginCollide += beginHandler;
        b.EndCollide += endHandler;
        return b;
    }

    private void CreateBody(Rigidbody rb)
    {
        var b = TakeBody();
        rb.body = b;
        rb.bornAtStep = stepCount;
        b.Tag = rb;
        var t = rb.transform;
        rb.syncedPosition = t.position;
        rb.syncedRotation = t.rotation;
        b.Position = rb.syncedPosition;
        b.Orientation = rb.syncedRotation;
        rb.teleport = false;
        ApplyMotionType(rb);
        rb.ApplyTo(b);
        rb.slot = bodies.Count;
        bodies.Add(rb);
        QueueMass(rb);

        // Colliders below that now belong to this body (they were static or part of an ancestor body).
        scratchColliders.Clear();
        rb.gameObject.CollectInChildren(scratchColliders, includeInactive: false);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (c.wanted && !c.queued) { c.queued = true; dirtyColliders.Add(c); }
        }
    }

    private void RemoveBody(Rigidbody rb)
    {
        rb.TakeBackState();
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            ForgetOverlaps(c);
            ForgetIgnores(c);
            if (c.shape is { } shape)
            {
                // Taking the shape off ends its contacts; the collider keeps it for when it comes back.
                rb.body!.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                c.spareShape = shape;
                c.spareSpec = c.spec;
            }
            c.shape = null;
            c.owner = null;
            MarkDirty(c);
        }
        rb.colliders.Clear();
        ReleaseBody(rb.body!);
        rb.body = null;
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[rb.slot] = moved;
        moved.slot = rb.slot;
        bodies.RemoveAt(last);
        rb.slot = -1;
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        var b = rb.body!;
        if (rb.isKinematic)
        {
            b.MotionType = MotionType.Kinematic;
            b.Velocity = default;
            b.AngularVelocity = default;
        }
        else
        {
            b.MotionType = MotionType.Dynamic;
            QueueMass(rb);
        }
        rb.teleport = false;
    }

    /// <summary>Puts a collider where its activation and the tree say it belongs, rebuilding its shape only when something changed.</summary>
    private void Resolve(Collider c)
    {
        Rigidbody? target = null;
        bool want = c.wanted && !c.IsDestroyed;
        ShapeSpec spec = default;
        if (want)
        {
            target = c.FindOwner();
            Measure(c, target, ref spec);
            if (c.shape is not null && c.owner == target)
            {
                if (c.spec.Equals(spec) || Retune(c, spec)) return;
            }
        }
        Detach(c);
        if (!want)
        {
            ForgetIgnores(c);
            if (c.IsDestroyed && c.spareStaticBody is { } spareBody)
            {
                world!.Remove(spareBody);
                c.spareStaticBody = null;
            }
            return;
        }
        c.spec = spec;
        RigidBodyShape shape;
        if (c.spareShape is { RigidBody: null } spare && (c.spareSpec.Equals(spec) || Reshape(spare, c.spareSpec, spec))) shape = spare;
        else shape = MakeShape(c, spec);
        c.spareShape = null;
        c.shape = shape;
        Stamp(c);
        if (target is not null)
        {
            c.owner = target;
            target.body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            target.colliders.Add(c);
            QueueMass(target);
        }
        else
        {
            var b = c.spareStaticBody ?? World.CreateRigidBody();
            c.spareStaticBody = null;
            b.Tag = c;
            b.MotionType = MotionType.Static;
            c.staticPos = c.transform.position;
            c.staticRot = c.transform.rotation;
            b.Position = c.staticPos;
            b.Orientation = c.staticRot;
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.staticBody = b;
            statics.Add(c);
        }
    }

    private void Detach(Collider c)
    {
        if (c.shape is null) return;
        if (c.owner is { body: { } ob } owner)
        {
            ob.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            owner.colliders.Remove(c);
            QueueMass(owner);
        }
        else if (c.staticBody is { } sb)
        {
            statics.Remove(c);
            if (c.IsDestroyed) world!.Remove(sb);
            else
            {
                // A collider switched off and on (a spawner's gate every half period) keeps its static body,
                // shapeless and out of every pair, and its shape for when it is switched on again.
                ForgetOverlaps(c);
                sb.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
                sb.Tag = null;
                c.spareStaticBody = sb;
                c.spareShape = c.shape;
                c.spareSpec = c.spec;
            }
        }
        c.shape = null;
        c.owner = null;
        c.staticBody = null;
    }

    private static void Measure(Collider c, Rigidbody? target, ref ShapeSpec spec)
    {
        var t = c.transform;
        var scale = t.lossyScale;
        scale = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        c.Measure(scale, ref spec);
        var localCenter = c.center * scale;
        if (target is null || target.gameObject == c.gameObject)
        {
            spec.Offset = localCenter;
            spec.Rotation = spec.AxisRotation;
            return;
        }
        var bt = target.transform;
        var inv = Quaternion.Inverse(bt.rotation);
        var rot = t.rotation;
        var worldCenter = t.position + Vector3.Transform(localCenter, rot);
        spec.Offset = Vector3.Transform(worldCenter - bt.position, inv);
        spec.Rotation = Quaternion.Normalize(inv * rot * spec.AxisRotation);
    }

    /// <summary>
    /// Changes a shape in place when only its extents or placement moved, so its contacts and overlaps
    /// carry on (a collider growing with a scale tween must not re-enter every frame).
    /// </summary>
    private bool Retune(Collider c, in ShapeSpec spec)
    {
        var shape = c.shape!;
        if (!Reshape(shape, c.spec, spec)) return false;
        c.spec = spec;
        world!.DynamicTree.Update(shape);
        if (c.owner is not null) QueueMass(c.owner);
        return true;
    }

    /// <summary>Gives a shape made for <paramref name="was"/> the extents and placement of <paramref name="spec"/>, where its kind allows.</summary>
    private static bool Reshape(RigidBodyShape shape, in ShapeSpec was, in ShapeSpec spec)
    {
        bool wrapped = shape is OffsetPart;
        if (wrapped != NeedsOffset(spec) || was.Kind != spec.Kind) return false;
        var inner = shape is OffsetPart op ? op.OriginalShape : shape;
        switch (inner)
        {
            case BoxPart box: box.Size = spec.Extents; break;
            case CapsulePart cap when spec.Extents.Y > 0: cap.Radius = spec.Extents.X; cap.Length = spec.Extents.Y; break;
            case SpherePart sphere when spec.Kind == ShapeKind.Sphere || spec.Extents.Y <= 0: sphere.Radius = spec.Extents.X; break;
            default: return false;
        }
        if (shape is OffsetPart part)
        {
            part.Translation = spec.Offset;
            part.Transformation = Jitter2.LinearMath.JMatrix.CreateFromQuaternion(spec.Rotation);
        }
        return true;
    }

    private static bool NeedsOffset(in ShapeSpec spec) =>
        spec.Offset.LengthSquared() >= 1e-12f || MathF.Abs(spec.Rotation.W) < 1f - 1e-6f;

    private static Jitter2.Collision.Shapes.RigidBodyShape MakeShape(Collider c, in ShapeSpec spec)
    {
        var inner = c.BuildShape(spec);
        if (!NeedsOffset(spec)) return inner;
        var m = Jitter2.LinearMath.JMatrix.CreateFromQuaternion(spec.Rotation);
        return new OffsetPart(c, inner, spec.Offset, m);
    }

    /// <summary>Frees the engine world's memory; the engine calls it when it quits.</summary>
    internal void Dispose()
    {
        if (disposed) return;
        LetWorkersWait();
        disposed = true;
        world?.Dispose();
        world = null;
    }
}
