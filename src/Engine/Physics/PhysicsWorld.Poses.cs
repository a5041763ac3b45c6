using System.Numerics;
using Jitter2.LinearMath;

namespace Snackwick.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Moves kinematic and static bodies to their transforms and teleports dynamic bodies that code moved.</summary>
    private void BeforeStep(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (rb.isKinematic)
            {
                if (rb.hasMovePosition || rb.hasMoveRotation)
                {
                    // Driven by velocity over the step so the body pushes what it meets.
                    b.Velocity = rb.hasMovePosition ? (rb.movePosition - rb.syncedPosition) / dt : Vector3.Zero;
                    b.AngularVelocity = rb.hasMoveRotation ? AngularStep(rb.syncedRotation, rb.moveRotation, dt) : Vector3.Zero;
                    continue;
                }
                FollowTransform(rb, b, dt);
            }
            else if (rb.teleport)
            {
                rb.teleport = false;
                var t = rb.transform;
                b.Position = t.position;
                b.Orientation = t.rotation;
            }
        }
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var t = c.transform;
            var p = t.position;
            var q = t.rotation;
            if (p != c.staticPos) { c.staticBody!.Position = p; c.staticPos = p; }
            if (q != c.staticRot) { c.staticBody!.Orientation = q; c.staticRot = q; }
        }
    }

    /// <summary>
    /// A kinematic body reaches its transform's pose over the step by velocity, so it pushes what it
    /// meets; a jump larger than <see cref="TeleportDistance"/> (re-parenting, placing) is a teleport.
    /// </summary>
    private static void FollowTransform(Rigidbody rb, Jitter2.Dynamics.RigidBody b, float dt)
    {
        var t = rb.transform;
        var p = t.position;
        var q = t.rotation;
        Vector3 at = b.Position;
        Quaternion turned = b.Orientation;
        if (p == rb.syncedPosition && q == rb.syncedRotation && Vector3.DistanceSquared(p, at) < 1e-10f)
        {
            if (b.Velocity.LengthSquared() > 0 || b.AngularVelocity.LengthSquared() > 0) { b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero; }
            return;
        }
        rb.syncedPosition = p;
        rb.syncedRotation = q;
        if (Vector3.DistanceSquared(p, at) > TeleportDistance * TeleportDistance || MathF.Abs(Quaternion.Dot(q, turned)) < 0.95f)
        {
            b.Position = p;
            b.Orientation = q;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            return;
        }
        b.Velocity = (p - at) / dt;
        b.AngularVelocity = AngularStep(turned, q, dt);
    }

    // The length of the engine world's sub-steps in the last step (gravity's pull per sub-step).
    private float lastSubstepDt;

    /// <summary>
    /// The engine world adds each step's gravity to a moving body at the end of the step before; a body
    /// switched to or from gravity between steps gets that pull put right, so the switch holds at once.
    /// </summary>
    internal void GravityChanged(Rigidbody rb, bool on)
    {
        var b = rb.body;
        // A body that has not stepped yet has no pull worked out (and a reused one a stale one).
        if (b is null || rb.isKinematic || !b.IsActive || lastSubstepDt <= 0f || rb.bornAtStep >= stepCount) return;
        JVector pull = gravityValue * lastSubstepDt;
        ref var data = ref b.Data;
        if (on) data.DeltaVelocity += pull;
        else data.DeltaVelocity -= pull;
    }

    /// <summary>How far a kinematic body may be moved in one step before it is placed instead of swept.</summary>
    public const float TeleportDistance = 0.5f;

    /// <summary>Writes the simulated poses of awake dynamic bodies (and of kinematic bodies moved by MovePosition) to their transforms.</summary>
    private void AfterStep()
    {
        WritingBack = true;
        try
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                var b = rb.body!;
                if (rb.isKinematic)
                {
                    if (!rb.hasMovePosition && !rb.hasMoveRotation) continue;
                    rb.hasMovePosition = rb.hasMoveRotation = false;
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                }
                else if (!b.IsActive) continue;
                Vector3 p = b.Position;
                Quaternion q = b.Orientation;
                rb.syncedPosition = p;
                rb.syncedRotation = q;
                var t = rb.transform;
                if (t.parent is null) t.SetLocalPoseFromPhysics(p, q);
                else t.SetPositionAndRotation(p, q);
            }
        }
        finally { WritingBack = false; }
    }

    private static Vector3 AngularStep(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        float sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sinHalf * (angle / dt);
    }
}
