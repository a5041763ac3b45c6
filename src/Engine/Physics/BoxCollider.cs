using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Snackwick.Engine;

/// <summary>An oriented box of <see cref="size"/> around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 sizeValue = Vector3.One;

    /// <summary>Full extents in local units; non-positive components are logged and clamped.</summary>
    public Vector3 size
    {
        get => sizeValue;
        set { sizeValue = CheckSize(value, "size"); Changed(); }
    }

    internal override void Measure(Vector3 scale, ref ShapeSpec spec)
    {
        spec.Kind = ShapeKind.Box;
        spec.Extents = Vector3.Max(sizeValue * scale, new Vector3(MinimumSize));
        spec.AxisRotation = Quaternion.Identity;
    }

    internal override RigidBodyShape BuildShape(in ShapeSpec spec) => new BoxPart(this, spec.Extents);
}
