using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Snackwick.Engine;

/// <summary>
/// A collision volume. It belongs to the nearest <see cref="Rigidbody"/> on its object or an ancestor
/// (several colliders under one body make a compound body); without one it is static. A trigger reports
/// overlaps (OnTriggerEnter/Exit) and never pushes. Changes to the collider, its activation or the tree
/// take effect at the next physics step or query.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Smallest extent a collider is given; smaller or non-positive sizes are clamped to it.</summary>
    public const float MinimumSize = 1e-3f;

    private bool enabledFlag = true;
    private bool trigger;
    private Vector3 centerValue;
    private Action? transformChanged;

    internal PhysicsWorld? world;
    internal bool wanted;
    internal bool queued;
    internal Rigidbody? owner;
    internal JBody? staticBody;
    internal RigidBodyShape? shape;
    internal ShapeSpec spec;
    // The engine shape this collider had when its body left the world, reused if it comes back unchanged.
    internal RigidBodyShape? spareShape;
    internal ShapeSpec spareSpec;
    internal JBody? spareStaticBody;
    internal Vector3 staticPos;
    internal Quaternion staticRot;
    // Colliders this one passes through (PhysicsWorld.IgnoreCollision).
    internal List<Collider>? ignoring;

    /// <summary>Disabled colliders take no part in physics.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (!IsDestroyed && gameObject.activeInHierarchy && !gameObject.InBuild) SetWanted(value);
        }
    }

    /// <summary>A trigger records overlaps without a contact response.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            trigger = value;
            PhysicsWorld.Stamp(this);
        }
    }

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; Changed(); }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (queued || (wanted && shape is null)) return FindOwner();
            return owner;
        }
    }

    /// <summary>World-space axis-aligned bounds of the volume as last placed by the physics world.</summary>
    public (Vector3 min, Vector3 max) bounds
    {
        get
        {
            if (shape is null) return (transform.position, transform.position);
            var box = shape.WorldBoundingBox;
            return (box.Min, box.Max);
        }
    }

    internal override void ActiveChanged(bool active) => SetWanted(active && enabledFlag);

    /// <summary>Its object's layer changed: the pairs it may form change with it.</summary>
    internal void LayerChanged() => world?.LayerChanged(this);

    internal override void TearDown()
    {
        // A switched-off collider may still keep a static body for its return; it goes with the collider.
        if (!wanted && spareStaticBody is not null) world?.MarkDirty(this);
        SetWanted(false);
    }

    private void SetWanted(bool value)
    {
        if (value == wanted) return;
        wanted = value;
        world ??= Engine.Require().PhysicsWorld;
        if (value && transformChanged is null)
        {
            transformChanged = OnTransformChanged;
            transform.Changed += transformChanged;
        }
        world.MarkDirty(this);
    }

    private void OnTransformChanged()
    {
        if (world is null || world.WritingBack) return;
        world.MarkDirty(this);
    }

    /// <summary>Subclasses call this when a property that shapes the volume changes.</summary>
    private protected void Changed()
    {
        if (world is not null && wanted) world.MarkDirty(this);
    }

    internal Rigidbody? FindOwner()
    {
        if (!wanted) return null;
        for (var t = transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.wanted && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    /// <summary>Builds the engine shape for a world scale; the shape is centred on its local origin.</summary>
    internal abstract RigidBodyShape BuildShape(in ShapeSpec spec);

    /// <summary>Kind and extents of the volume at <paramref name="scale"/> (absolute lossy scale).</summary>
    internal abstract void Measure(Vector3 scale, ref ShapeSpec spec);

    /// <summary>Error log and clamp for a size given by the scene or by code.</summary>
    private protected float CheckSize(float value, string what)
    {
        if (value >= MinimumSize && float.IsFinite(value)) return value;
        Debug.LogError($"{GetType().Name} on '{name}' has {what} {value}; clamped to {MinimumSize}");
        return MinimumSize;
    }

    private protected Vector3 CheckSize(Vector3 value, string what)
    {
        if (value.X >= MinimumSize && value.Y >= MinimumSize && value.Z >= MinimumSize && float.IsFinite(value.X + value.Y + value.Z)) return value;
        Debug.LogError($"{GetType().Name} on '{name}' has {what} {value}; clamped to at least {MinimumSize}");
        static float C(float v) => float.IsFinite(v) && v >= MinimumSize ? v : MinimumSize;
        return new Vector3(C(value.X), C(value.Y), C(value.Z));
    }
}
