/*
 * Supplies the shared fixture of the physics tests: a scene that owns one engine, and two
 * behaviours that listen to contacts. A test creates the scene in a using statement, builds
 * objects with Box and Ground, adds a listener, and advances time with Seconds or by stepping the
 * engine directly. During those steps the engine calls the listeners' handlers, and the test reads
 * their lists afterwards.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Engine.Tests.Physics;

/// <summary>Records the contact handlers one object receives.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Filled by enters and exits alike, so an index here matches the one in Events only while no
    /// trigger event has been logged.
    /// </summary>
    public readonly List<Collision> Collisions = new();
    public readonly List<Collider> Others = new();

    protected internal override void OnCollisionEnter(Collision c) { Events.Add("CollisionEnter:" + c.gameObject.name); Collisions.Add(c); }
    protected internal override void OnCollisionExit(Collision c) { Events.Add("CollisionExit:" + c.gameObject.name); Collisions.Add(c); }
    protected internal override void OnTriggerEnter(Collider other) { Events.Add("TriggerEnter:" + other.name); Others.Add(other); }
    protected internal override void OnTriggerExit(Collider other) { Events.Add("TriggerExit:" + other.name); Others.Add(other); }

    /// <summary>
    /// Matches by prefix, so "CollisionExit" counts exits from any object, and a full name also
    /// counts longer names that begin with it.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}

/// <summary>A belt as the production line uses it: bodies touching it get its velocity every frame.</summary>
internal sealed class TestBelt : Behaviour
{
    public Vector3 Velocity = new(1, 0, 0);
    public readonly List<Rigidbody> OnBelt = new();

    protected internal override void OnCollisionEnter(Collision c)
    {
        // Static objects have no rigidbody and are skipped. A body is listed once at most, so a
        // single Remove takes it off.
        if (c.rigidbody is { } rb && !OnBelt.Contains(rb)) OnBelt.Add(rb);
    }

    protected internal override void OnCollisionExit(Collision c)
    {
        if (c.rigidbody is { } rb) OnBelt.Remove(rb);
    }

    protected override void Update()
    {
        for (int i = 0; i < OnBelt.Count; i++)
        {
            // Stepping the index back keeps the next body from being skipped: after removing index
            // 0, the body from index 1 sits at 0 and is visited next.
            if (OnBelt[i].IsDestroyed) { OnBelt.RemoveAt(i--); continue; }
            OnBelt[i].velocity = Velocity;
        }
    }
}

/// <summary>An engine per test with builders for boxes and spheres.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Engine = new Engine();
        // The logs below keep Collision objects past their handler.
        Engine.PhysicsWorld.reuseCollisionCallbacks = false;
    }

    public Engine Engine { get; }

    public GameObject Box(string name, Vector3 position, Vector3 size, bool dynamic, bool trigger = false, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, worldPositionStays: false);
        // Set after parenting, so the position is in world space whether or not there is a parent.
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        // Without its own Rigidbody the box is static, unless a parent has one; then its collider
        // joins the parent's body.
        if (dynamic) go.AddComponent<Rigidbody>();
        return go;
    }

    /// <summary>A static floor of 10 × 1 × 10 whose top is at y = 0.</summary>
    public GameObject Ground(string name = "ground") => Box(name, new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), dynamic: false);

    public void Seconds(float s) => Engine.RunFor(s, 1f / 50f);

    public void Dispose() => Engine.Dispose();
}
