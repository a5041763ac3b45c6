using System.Collections.Concurrent;
using System.Reflection;

namespace Snackwick.Engine;

/// <summary>
/// A component with script handlers. Order for one behaviour: Awake (first time its object is active),
/// OnEnable, Start (before its first Update, in the frame after it was enabled at the earliest if added
/// during Update), then every frame FixedUpdate (0..n times), Update, LateUpdate; OnDisable when its
/// object deactivates, it is disabled or destroyed; OnDestroy at the end of the frame it was destroyed in.
/// The engine calls only the per-frame handlers a type overrides. Routines started here stop when the
/// object deactivates or the behaviour is destroyed (not when merely disabled).
/// </summary>
public abstract partial class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, Handlers> HandlerCache = new();

    private bool enabledFlag = true;
    private bool awoken;
    internal bool started;
    internal bool running;
    internal bool startQueued;
    internal Handlers handlers;
    internal int updateSlot = -1, lateSlot = -1, fixedSlot = -1;
    internal List<Routine>? routines;

    [Flags]
    internal enum Handlers
    {
        None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4, Start = 8,
    }

    /// <summary>Enabled behaviours on active objects receive handlers.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (IsDestroyed) return;
            var go = gameObject;
            if (!go.activeInHierarchy || go.InBuild) return;
            if (value) Enable(); else Disable(stopRoutines: false);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => running;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    internal void CallStart() { started = true; Start(); }
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();

    /// <summary>Starts a timed routine owned by this behaviour; it runs up to its first wait at once.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Routine not started: '{name}' is inactive or destroyed");
            return default;
        }
        return Engine.Require().Routines.Start(this, routine);
    }

    /// <summary>Stops one routine of this behaviour; harmless when it has finished.</summary>
    public void StopRoutine(RoutineHandle handle) => handle.Stop();

    /// <summary>Stops every routine this behaviour owns.</summary>
    public void StopAllRoutines()
    {
        if (routines is null) return;
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Kill();
        routines.Clear();
    }

    internal override void OnAttached()
    {
        handlers = HandlerCache.GetOrAdd(GetType(), Detect);
    }

    internal override void ActiveChanged(bool active)
    {
        if (active)
        {
            if (!awoken)
            {
                awoken = true;
                Engine.Guard(this, "Awake", static b => b.Awake());
                if (IsDestroyed || !gameObject.activeInHierarchy) return;
            }
            if (enabledFlag) Enable();
        }
        else
        {
            Disable(stopRoutines: true);
        }
    }

    private void Enable()
    {
        if (running) return;
        running = true;
        var engine = Engine.Require();
        engine.Loop.Register(this);
        Engine.Guard(this, "OnEnable", static b => b.OnEnable());
    }

    internal void Disable(bool stopRoutines)
    {
        if (stopRoutines) StopAllRoutines();
        if (!running) return;
        running = false;
        Engine.Require().Loop.Unregister(this);
        Engine.Guard(this, "OnDisable", static b => b.OnDisable());
    }

    internal override void TearDown()
    {
        if (awoken) Engine.Guard(this, "OnDestroy", static b => b.OnDestroy());
    }

    private static Handlers Detect(Type t)
    {
        var h = Handlers.None;
        if (Overrides(t, nameof(Update))) h |= Handlers.Update;
        if (Overrides(t, nameof(LateUpdate))) h |= Handlers.LateUpdate;
        if (Overrides(t, nameof(FixedUpdate))) h |= Handlers.FixedUpdate;
        if (Overrides(t, nameof(Start))) h |= Handlers.Start;
        return h;
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
