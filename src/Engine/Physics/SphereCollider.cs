/*
 * Measure turns the radius and the given scale into a ShapeSpec, and BuildShape makes the engine
 * shape from that spec alone.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Snackwick.Engine;

/// <summary>A sphere of <see cref="radius"/> around <see cref="Collider.center"/>; scaled by the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set { radiusValue = CheckSize(value, "radius"); Changed(); }
    }

    internal override void Measure(Vector3 scale, ref ShapeSpec spec)
    {
        spec.Kind = ShapeKind.Sphere;
        // A sphere cannot stretch, so radius 0.5 at scale (1, 3, 2) gives 1.5; the floor below
        // keeps a zero scale from giving radius 0.
        float s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        spec.Extents = new Vector3(MathF.Max(radiusValue * s, MinimumSize), 0, 0);
        spec.AxisRotation = Quaternion.Identity;
    }

    internal override RigidBodyShape BuildShape(in ShapeSpec spec) => new SpherePart(this, spec.Extents.X);
}
