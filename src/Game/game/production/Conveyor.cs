using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// A straight belt. Every physics step it sets the velocity of each body touching it to
/// <see cref="speed"/> × <see cref="direction"/> (world space), and it scrolls its texture each frame.
/// Belt speeds ignore the speed upgrade: only the stations' timings follow it. A body that has come to
/// rest on an unmoving belt glides along at its own steady pace without a contact to solve until it nears
/// the far end or something else moves it (<see cref="carrySettled"/>; see <see cref="BeltMembership"/>).
/// </summary>
public class Conveyor : Behaviour
{
    public MeshRenderer? Track;
    public float TrackSpeed = 1f;
    public Material? TrackMat;
    public float speed = 1f;
    public Vector3 direction = Vector3.UnitZ;
    public List<Rigidbody> onBelt = new();

    /// <summary>Carry bodies that rest on the belt without simulating their contact (on by default).</summary>
    public bool carrySettled = true;

    private BeltMembership? members;
    private Collider? deck;

    private BeltMembership Members => members ??= new BeltMembership(onBelt);

    protected override void Start()
    {
        if (Track is not null) TrackMat ??= Track.material;
        direction = direction.LengthSquared() < 1e-10f
            ? transform.forward
            : Vector3.Transform(direction, transform.rotation);
    }

    /// <summary>Bodies the belt carries now without a contact (a part of <see cref="onBelt"/>).</summary>
    public int CarriedCount => members?.CarriedCount ?? 0;

    protected override void FixedUpdate()
    {
        var v = speed * direction;
        // Only a belt that stands still can carry: its deck must not move under what it carries.
        deck ??= GetComponent<Collider>();
        bool still = deck is not null && deck.attachedRigidbody is null;
        Members.Drive(new Steady(v), v, Time.fixedDeltaTime, carrySettled && still);
    }

    protected override void OnDisable() => members?.StopCarrying();

    /// <summary>A straight belt's velocity: the same everywhere.</summary>
    private readonly struct Steady(Vector3 velocity) : IBeltField
    {
        public Vector3 VelocityFor(Rigidbody body) => velocity;
    }

    protected override void Update()
    {
        if (TrackMat is null) return;
        var o = TrackMat.mainTextureOffset;
        o.Y = (o.Y + speed * Time.deltaTime * TrackSpeed) % 1f;
        TrackMat.mainTextureOffset = o;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.contactCount == 0) { AddToBelt(collision.rigidbody); return; }
        var contact = collision.GetContact(0);
        Members.Enter(collision.rigidbody, contact.otherCollider, contact.thisCollider);
    }

    protected override void OnCollisionExit(Collision collision) => RemoveFromBelt(collision.rigidbody);

    /// <summary>Adds a body that started touching the belt (once).</summary>
    public void AddToBelt(Rigidbody? body) => Members.Enter(body);

    public void RemoveFromBelt(Rigidbody? body) => Members.Exit(body);
}
