using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Snackwick.Engine;

/// <summary>Engine shapes that know their collider, so filters and events find it without a lookup table.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }

    /// <summary>What the step's filters ask of the collider, kept on the shape they already read.</summary>
    ref ShapeStamp Stamp { get; }
}

/// <summary>
/// The collider's layer, trigger flag and whether it ignores any collider, copied onto its engine shape
/// whenever one of them changes (and when the shape enters the world), so the filters that run for every
/// candidate pair of every step read the shapes alone instead of each collider and its object.
/// </summary>
internal struct ShapeStamp
{
    public int Layer;
    public bool Trigger;
    public bool Ignores;
}

internal sealed class BoxPart(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
    private ShapeStamp stamp;
    public ref ShapeStamp Stamp => ref stamp;
}

internal sealed class SpherePart(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
    private ShapeStamp stamp;
    public ref ShapeStamp Stamp => ref stamp;
}

internal sealed class CapsulePart(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
    private ShapeStamp stamp;
    public ref ShapeStamp Stamp => ref stamp;
}

/// <summary>A primitive placed off the body's origin (a centre offset or a child object of the body).</summary>
internal sealed class OffsetPart(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;
    private ShapeStamp stamp;
    public ref ShapeStamp Stamp => ref stamp;
}
