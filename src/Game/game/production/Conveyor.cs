using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// A straight belt. Every physics step it sets the velocity of each body touching it to
/// <see cref="speed"/> × <see cref="direction"/> (world space), and it scrolls its texture each frame.
/// Belt speeds ignore the speed upgrade: only the stations' timings follow it.
/// </summary>
public class Conveyor : Behaviour
{
    public MeshRenderer? Track;
    public float TrackSpeed = 1f;
    public Material? TrackMat;
    public float speed = 1f;
    public Vector3 direction = Vector3.UnitZ;
    public List<Rigidbody> onBelt = new();

    private BeltMembership? members;

    private BeltMembership Members => members ??= new BeltMembership(onBelt);

    protected override void Start()
    {
        if (Track is not null) TrackMat ??= Track.material;
        direction = direction.LengthSquared() < 1e-10f
            ? transform.forward
            : Vector3.Transform(direction, transform.rotation);
    }

    protected override void FixedUpdate()
    {
        Members.ForEach(speed * direction, static (v, body) => body.velocity = v);
    }

    protected override void Update()
    {
        if (TrackMat is null) return;
        var o = TrackMat.mainTextureOffset;
        o.Y = (o.Y + speed * Time.deltaTime * TrackSpeed) % 1f;
        TrackMat.mainTextureOffset = o;
    }

    protected override void OnCollisionEnter(Collision collision) => AddToBelt(collision.rigidbody);

    protected override void OnCollisionExit(Collision collision) => RemoveFromBelt(collision.rigidbody);

    /// <summary>Adds a body that started touching the belt (once).</summary>
    public void AddToBelt(Rigidbody? body) => Members.Enter(body);

    public void RemoveFromBelt(Rigidbody? body) => Members.Exit(body);
}
