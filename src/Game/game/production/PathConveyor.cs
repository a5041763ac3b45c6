using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// A belt along a Bézier path: each body touching it moves at <see cref="speed"/> along the path's
/// direction at its closest point, plus a spring of strength <see cref="sentradeSpeed"/> toward the
/// centre line. Past the end the path counts as a loop.
/// </summary>
public class PathConveyor : Behaviour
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

    protected override void FixedUpdate()
    {
        if (path is null) return;
        Members.ForEach(this, static (belt, body) => body.velocity = belt.VelocityAt(body.transform.position));
    }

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

    protected override void OnCollisionEnter(Collision collision) => AddToBelt(collision.rigidbody);

    protected override void OnCollisionExit(Collision collision) => RemoveFromBelt(collision.rigidbody);

    public void AddToBelt(Rigidbody? body) => Members.Enter(body);

    public void RemoveFromBelt(Rigidbody? body) => Members.Exit(body);
}
