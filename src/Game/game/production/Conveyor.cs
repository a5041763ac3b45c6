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

    protected override void Start()
    {
        if (Track is not null) TrackMat ??= Track.material;
        direction = direction.LengthSquared() < 1e-10f
            ? transform.forward
            : Vector3.Transform(direction, transform.rotation);
    }

    protected override void FixedUpdate()
    {
        var v = speed * direction;
        for (int i = 0; i < onBelt.Count; i++)
        {
            var body = onBelt[i];
            if (body is null || body.IsDestroyed)
            {
                onBelt.RemoveAt(i);
                i--;
                continue;
            }
            body.velocity = v;
        }
    }

    protected override void Update()
    {
        if (TrackMat is null) return;
        var o = TrackMat.mainTextureOffset;
        o.Y = (o.Y + speed * Time.deltaTime * TrackSpeed) % 1f;
        TrackMat.mainTextureOffset = o;
    }

    /// <summary>Adds a body that started touching the belt (once).</summary>
    public void AddToBelt(Rigidbody? body)
    {
        if (body is null || body.IsDestroyed || onBelt.Contains(body)) return;
        onBelt.Add(body);
    }

    public void RemoveFromBelt(Rigidbody? body)
    {
        if (body is not null) onBelt.Remove(body);
    }
}
