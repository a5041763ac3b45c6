using System.Numerics;

namespace Snackwick.Engine;

internal enum ShapeKind { Box, Sphere, Capsule }

/// <summary>
/// Everything a collider's engine shape is made from: kind, scaled extents and placement relative to the
/// body. Two equal specs give the same shape, so an unchanged collider is never rebuilt.
/// </summary>
internal struct ShapeSpec : IEquatable<ShapeSpec>
{
    public ShapeKind Kind;

    /// <summary>Box: full size. Sphere: X = radius. Capsule: X = radius, Y = length of the straight part.</summary>
    public Vector3 Extents;

    /// <summary>Turn of the primitive inside the collider's frame (capsule direction).</summary>
    public Quaternion AxisRotation;

    /// <summary>Centre of the primitive in the body's frame.</summary>
    public Vector3 Offset;

    /// <summary>Turn of the primitive in the body's frame.</summary>
    public Quaternion Rotation;

    public readonly bool Equals(ShapeSpec o) =>
        Kind == o.Kind && Extents == o.Extents && Offset == o.Offset && Rotation == o.Rotation && AxisRotation == o.AxisRotation;

    public override readonly bool Equals(object? obj) => obj is ShapeSpec o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(Kind, Extents, Offset, Rotation);
}
