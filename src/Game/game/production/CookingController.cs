using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>
/// A cooker (fryer or oven). A cookable piece touching it gets its cooked look; with <see cref="replace"/>
/// the piece is swapped for a copy of <see cref="replaceTo"/> and the cooker bounces.
/// </summary>
public class CookingController : Behaviour
{
    public bool replace;
    public Template? replaceTo;
    public ParticleBurst? glow;
    public Tween tweenSpawn;
    public Transform? shakeTarget;
    public Vector3 From = Vector3.One;

    protected override void OnTriggerEnter(Collider other) => Touched(other.gameObject);

    internal void Touched(GameObject other)
    {
        var piece = ContactTarget.Find<ElementCooker>(other);
        if (piece is null || piece.IsDestroyed) return;
        piece.Fry();
        if (!replace) return;
        LinePool.Release(piece.gameObject);
        if (replaceTo is not null) LinePool.Spawn(replaceTo, transform.position, transform);
        glow?.Play();
        tweenSpawn = StationBounce.Play(tweenSpawn, shakeTarget, From);
    }
}
