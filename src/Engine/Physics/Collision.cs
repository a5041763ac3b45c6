using System.Numerics;

namespace Snackwick.Engine;

/// <summary>One point where two colliders touch, in world space.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    public Vector3 point { get; }

    /// <summary>Points from the other collider toward this one.</summary>
    public Vector3 normal { get; }

    public Collider thisCollider { get; }
    public Collider otherCollider { get; }
}

/// <summary>
/// What a collision handler learns about the other side of a contact; the values are those of the step
/// in which the contact began or ended. With <see cref="PhysicsWorld.reuseCollisionCallbacks"/> (the
/// default) the instance is refilled for the next delivery, so it is valid only inside the handler.
/// </summary>
public sealed class Collision
{
    private ContactPoint contact;

    internal Collision() => collider = null!;

    internal Collision Set(Collider other, Vector3 relativeVelocity, ContactPoint contact, bool hasContact)
    {
        collider = other;
        this.relativeVelocity = relativeVelocity;
        this.contact = contact;
        contactCount = hasContact ? 1 : 0;
        return this;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; }

    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>The other side's body, or null when the other collider is static.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>Velocity of the other side relative to this side at the moment the contact began.</summary>
    public Vector3 relativeVelocity { get; private set; }

    /// <summary>1 when a contact point is known (enter events), 0 for exits.</summary>
    public int contactCount { get; private set; }

    public ContactPoint GetContact(int index)
    {
        if (index != 0 || contactCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        return contact;
    }

    /// <summary>The contact points as an array (empty for exits).</summary>
    public ContactPoint[] contacts => contactCount == 0 ? Array.Empty<ContactPoint>() : new[] { contact };
}
