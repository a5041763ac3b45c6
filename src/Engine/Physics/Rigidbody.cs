using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Snackwick.Engine;

/// <summary>
/// Puts its object under the physics world. Dynamic bodies are moved by the simulation and write their
/// pose back to the transform after each step; kinematic bodies follow their transform (or
/// <see cref="MovePosition"/>) and push dynamic ones. Colliders on this object and on descendants without a
/// nearer body form its shape. The engine body exists while the component is active; a destroyed or
/// disabled body is gone before the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool kinematic;
    private bool gravity = true;
    private float massValue = 1f;
    private Vector3 pendingVelocity, pendingAngular;
    private RigidbodyConstraints constraintFlags;
    private Action? transformChanged;

    internal PhysicsWorld? world;
    internal bool wanted;
    internal bool queued;
    internal JBody? body;
    internal int slot = -1;
    internal readonly List<Collider> colliders = new(1);
    internal bool teleport;
    internal bool massDirty;
    internal bool hasMovePosition, hasMoveRotation;
    internal Vector3 movePosition;
    internal Quaternion moveRotation;
    internal Vector3 syncedPosition;
    internal Quaternion syncedRotation;
    internal bool cycled;
    // The world's step count when this body's engine body was made: its pull is worked out once it has stepped.
    internal long bornAtStep;

    /// <summary>
    /// How many times this body has been switched on (each time it enters the physics world anew). A pooled
    /// object switched off and handed out again counts one more, so a holder of the body can tell its new
    /// life from the one it met.
    /// </summary>
    public int worldEntries { get; internal set; }

    /// <summary>A kinematic body is moved by code, not by forces; setting it stops the body where it is.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            if (value) { pendingVelocity = default; pendingAngular = default; hasMovePosition = hasMoveRotation = false; }
            if (body is not null) world!.ApplyMotionType(this);
        }
    }

    /// <summary>
    /// Whether gravity pulls the body; switched on a moving body, it holds from the very next step (the
    /// engine world works out each step's pull at the end of the step before).
    /// </summary>
    public bool useGravity
    {
        get => gravity;
        set
        {
            if (gravity == value) return;
            gravity = value;
            if (body is null) return;
            body.AffectedByGravity = value;
            world?.GravityChanged(this, value);
        }
    }

    /// <summary>Mass in kilograms; non-positive values are logged and clamped.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                Debug.LogError($"Rigidbody on '{name}' given mass {value}; clamped to {Collider.MinimumSize}");
                value = Collider.MinimumSize;
            }
            massValue = value;
            if (body is not null) world!.QueueMass(this);
        }
    }

    /// <summary>World velocity; always zero on a kinematic body, and ignored when set on one.</summary>
    public Vector3 velocity
    {
        get => kinematic ? Vector3.Zero : body is null ? pendingVelocity : (Vector3)body.Velocity;
        set
        {
            if (kinematic) return;
            if (body is null) pendingVelocity = value;
            else body.Velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => kinematic ? Vector3.Zero : body is null ? pendingAngular : (Vector3)body.AngularVelocity;
        set
        {
            if (kinematic) return;
            if (body is null) pendingAngular = value;
            else body.AngularVelocity = value;
        }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintFlags;
        set { constraintFlags = value; if (body is not null) body.AllowedMotion = ToMotion(value); }
    }

    /// <summary>True freezes rotation about every axis.</summary>
    public bool freezeRotation
    {
        get => (constraintFlags & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraintFlags | RigidbodyConstraints.FreezeRotation : constraintFlags & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>The body's world position (the transform's before the body exists); setting it teleports.</summary>
    public Vector3 position
    {
        get => body is null ? transform.position : body.Position;
        set
        {
            transform.position = value;
            if (body is null) return;
            body.Position = value;
            syncedPosition = value;
        }
    }

    public Quaternion rotation
    {
        get => body is null ? transform.rotation : body.Orientation;
        set
        {
            transform.rotation = value;
            if (body is null) return;
            var q = Quaternion.Normalize(value);
            body.Orientation = q;
            syncedRotation = q;
        }
    }

    /// <summary>Moves a kinematic body to <paramref name="target"/> over the next step, pushing what is in the way; teleports a dynamic one.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!kinematic) { position = target; return; }
        movePosition = target;
        hasMovePosition = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="target"/> over the next step; sets a dynamic one's rotation.</summary>
    public void MoveRotation(Quaternion target)
    {
        if (!kinematic) { rotation = target; return; }
        moveRotation = Quaternion.Normalize(target);
        hasMoveRotation = true;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || body is null) return;
        JVector f = force;
        switch (mode)
        {
            case ForceMode.Force: body.AddForce(f); break;
            case ForceMode.Acceleration: f *= body.Mass; body.AddForce(f); break;
            case ForceMode.Impulse: body.ApplyImpulse(f); break;
            case ForceMode.VelocityChange: body.Velocity += f; break;
        }
    }

    public bool IsSleeping() => body is not null && !body.IsActive;

    public void Sleep() => body?.SetActivationState(false);

    public void WakeUp() => body?.SetActivationState(true);

    internal override void ActiveChanged(bool active) => SetWanted(active);

    internal override void TearDown() => SetWanted(false);

    private void SetWanted(bool value)
    {
        if (value == wanted) return;
        wanted = value;
        if (!value && body is not null) cycled = true;
        if (value) worldEntries++;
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
        teleport = true;
    }

    /// <summary>Hands the values set before the engine body existed to it.</summary>
    internal void ApplyTo(JBody b)
    {
        b.AffectedByGravity = gravity;
        b.AllowedMotion = ToMotion(constraintFlags);
        if (!kinematic)
        {
            if (pendingVelocity != Vector3.Zero) b.Velocity = pendingVelocity;
            if (pendingAngular != Vector3.Zero) b.AngularVelocity = pendingAngular;
        }
        pendingVelocity = pendingAngular = default;
    }

    internal void TakeBackState()
    {
        if (body is null || kinematic) return;
        pendingVelocity = body.Velocity;
        pendingAngular = body.AngularVelocity;
    }

    private static MotionAxes ToMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
