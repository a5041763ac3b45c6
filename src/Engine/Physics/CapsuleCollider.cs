using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Snackwick.Engine;

/// <summary>
/// A capsule around <see cref="Collider.center"/>: <see cref="height"/> is the full length including both
/// caps, along local X, Y or Z (<see cref="direction"/> 0, 1, 2). A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

    public float radius
    {
        get => radiusValue;
        set { radiusValue = CheckSize(value, "radius"); Changed(); }
    }

    public float height
    {
        get => heightValue;
        set { heightValue = CheckSize(value, "height"); Changed(); }
    }

    /// <summary>Axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2) { Debug.LogError($"CapsuleCollider on '{name}' has direction {value}; kept {directionValue}"); return; }
            directionValue = value;
            Changed();
        }
    }

    internal override void Measure(Vector3 scale, ref ShapeSpec spec)
    {
        spec.Kind = ShapeKind.Capsule;
        float along = directionValue switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float across = directionValue switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
        float r = MathF.Max(radiusValue * across, MinimumSize);
        float straight = MathF.Max(heightValue * along - 2 * r, 0f);
        spec.Extents = new Vector3(r, straight, 0);
        // The engine's capsule lies along Y; turn it onto the chosen axis.
        spec.AxisRotation = directionValue switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
    }

    internal override RigidBodyShape BuildShape(in ShapeSpec spec) =>
        spec.Extents.Y > 0 ? new CapsulePart(this, spec.Extents.X, spec.Extents.Y) : new SpherePart(this, spec.Extents.X);
}
