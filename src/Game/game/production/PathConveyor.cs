using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// A belt along a Bézier path: each body touching it moves at <see cref="speed"/> along the path's
/// direction at its closest point, plus a spring of strength <see cref="sentradeSpeed"/> toward the
/// centre line. Past the end the path counts as a loop.
/// </summary>
public class PathConveyor : Behaviour, IBeltField
{
    public BezierPath? path;

    /// <summary>Path length covered by one repetition of the belt texture.</summary>
    public float pathLength = 10f;
    public Material? material;
    public MeshRenderer? Track;
    public float speed = 1f;
    public float sentradeSpeed = 0.5f;
    public float materialSpeed = 0.5f;
    public Vector3 direction = Vector3.UnitZ;
    public List<Rigidbody> onBelt = new();

    private BeltMembership? members;

    private BeltMembership Members => members ??= new BeltMembership(onBelt);

    protected override void Start()
    {
        path ??= GetComponent<BezierPath>();
        Track ??= GetComponent<MeshRenderer>();
        if (Track is not null) material ??= Track.material;
        direction = direction.LengthSquared() < 1e-10f
            ? transform.forward
            : Vector3.Normalize(Vector3.Transform(direction, transform.rotation));
        if (material is not null && path is not null && pathLength > 0f)
        {
            var s = material.mainTextureScale;
            s.Y = MathF.Max(1f, MathF.Floor(path.length / pathLength));
            material.mainTextureScale = s;
        }
    }

    /// <summary>Carry bodies that rest on the belt without simulating their contact (on by default).</summary>
    public bool carrySettled = true;

    /// <summary>Bodies the belt carries now without a contact (a part of <see cref="onBelt"/>).</summary>
    public int CarriedCount => members?.CarriedCount ?? 0;

    protected override void FixedUpdate()
    {
        if (path is null) return;
        // Only a belt that stands still can carry: a kinematic body that never moves, or none.
        var body = GetComponent<Rigidbody>();
        bool still = body is null || body.isKinematic;
        Members.Drive(this, new Vector3(speed, sentradeSpeed, 0f), Time.fixedDeltaTime, carrySettled && still);
    }

    protected override void OnDisable() => members?.StopCarrying();

    Vector3 IBeltField.VelocityFor(Rigidbody body) => VelocityAt(body.transform.position);

    /// <summary>The velocity a body at <paramref name="position"/> gets from the belt.</summary>
    public Vector3 VelocityAt(Vector3 position)
    {
        if (path is null) return Vector3.Zero;
        float d = path.GetClosestDistanceAlongPath(position);
        var (point, direction) = path.GetPoseAtDistance(d, EndOfPath.Loop);
        return speed * direction + sentradeSpeed * (point - position);
    }

    protected override void Update()
    {
        if (material is null) return;
        var o = material.mainTextureOffset;
        o.Y -= (speed * Time.deltaTime * materialSpeed) % 1f;
        if (o.Y < -1f) o.Y += 1f;
        material.mainTextureOffset = o;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.contactCount == 0) { AddToBelt(collision.rigidbody); return; }
        var contact = collision.GetContact(0);
        Members.Enter(collision.rigidbody, contact.otherCollider, contact.thisCollider);
    }

    protected override void OnCollisionExit(Collision collision) => RemoveFromBelt(collision.rigidbody);

    public void AddToBelt(Rigidbody? body) => Members.Enter(body);

    public void RemoveFromBelt(Rigidbody? body) => Members.Exit(body);
}
