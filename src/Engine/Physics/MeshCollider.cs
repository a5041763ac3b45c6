using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Snackwick.Engine;

/// <summary>
/// A collider for a modelled part, approximated by the box of its mesh bounds (<see cref="Collider.center"/>,
/// <see cref="size"/>). Swapping the mesh is swapping the bounds: <see cref="SetBounds"/>.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3 sizeValue = Vector3.One;

    /// <summary>Kept for scene data; every mesh collider acts as a convex box.</summary>
    public bool convex { get; set; } = true;

    /// <summary>Full extents of the mesh bounds in local units.</summary>
    public Vector3 size
    {
        get => sizeValue;
        set { sizeValue = CheckSize(value, "size"); Changed(); }
    }

    /// <summary>Takes the local bounds of a new mesh.</summary>
    public void SetBounds(Vector3 boundsCenter, Vector3 boundsSize)
    {
        sizeValue = CheckSize(boundsSize, "size");
        center = boundsCenter;
    }

    internal override void Measure(Vector3 scale, ref ShapeSpec spec)
    {
        spec.Kind = ShapeKind.Box;
        spec.Extents = Vector3.Max(sizeValue * scale, new Vector3(MinimumSize));
        spec.AxisRotation = Quaternion.Identity;
    }

    internal override RigidBodyShape BuildShape(in ShapeSpec spec) => new BoxPart(this, spec.Extents);
}
