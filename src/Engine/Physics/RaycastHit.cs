using System.Numerics;

namespace Snackwick.Engine;

/// <summary>The nearest surface a ray met.</summary>
public struct RaycastHit
{
    public Vector3 point { get; internal set; }

    /// <summary>Surface normal at <see cref="point"/>; zero when the ray started inside the collider.</summary>
    public Vector3 normal { get; internal set; }

    public float distance { get; internal set; }
    public Collider collider { get; internal set; }
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
    public Transform transform => collider.transform;
}
