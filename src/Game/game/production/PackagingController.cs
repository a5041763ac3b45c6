/*
 * Turns touching objects into packages: Touched counts each cookable piece, jiggles the station
 * and, at the threshold, calls Release to spawn a package. Whatever is not part of the packer then
 * goes back through LinePool, counted or not. Packages are spawned as children of this transform,
 * and that parentage is what keeps them from being swallowed.
 */
using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>
/// The packer: it swallows whatever touches it and counts the cookable pieces; every
/// <see cref="potatoToPack"/> pieces it releases one package. Its own packages are never swallowed.
/// </summary>
public class PackagingController : Behaviour
{
    public Template? pack;
    public Vector3 spawnPosition;
    public Vector2 spawnOffset;
    public int potatoToPack = 4;
    public int potatoSlice;
    public Transform? shakeTarget;
    public Vector3 localPosition;
    public Tween tweenShake, tweenSpawn;


    protected override void Start()
    {
        // The rest position that Jiggle returns to, read before any shake has moved the target.
        if (shakeTarget is not null) localPosition = shakeTarget.localPosition;
    }

    protected override void OnTriggerEnter(Collider other) => Touched(other.gameObject);

    internal void Touched(GameObject other)
    {
        // An inactive object may already have been released, so a repeated contact must not count
        // it twice.
        if (!other.activeInHierarchy || other.transform.IsChildOf(transform)) return;
        var piece = ContactTarget.Find<ElementCooker>(other);
        if (piece is not null)
        {
            Jiggle();
            potatoSlice += 1;
            if (potatoToPack > 0 && potatoSlice >= potatoToPack)
            {
                // Subtracting keeps any surplus: with a threshold of 4, the fourth piece leaves 0;
                // if the threshold drops to 2 while 3 are held, the next piece leaves 2.
                potatoSlice -= potatoToPack;
                Release();
                tweenSpawn = StationBounce.Play(tweenSpawn, shakeTarget, Vector3.One);
            }
        }
        LinePool.Release(ContactTarget.Root(other));
    }

    private void Jiggle()
    {
        tweenShake.Kill();
        if (shakeTarget is null) return;
        // Undoes the shift of a shake cut short, so the target does not drift.
        shakeTarget.localPosition = localPosition;
        int a = Rng.Range(-1, 1), b = Rng.Range(-1, 1);
        tweenShake = Tweens.Sequence()
            .Append(shakeTarget.TweenPunchPosition(new Vector3(0.01f * a, 0, 0.01f * b), 0.1f, 1, 1f))
            .Append(shakeTarget.TweenLocalMove(localPosition, 0.25f))
            .SetUpdate(true);
    }

    private void Release()
    {
        if (pack is null) return;
        float r = Rng.Range(spawnOffset);
        LinePool.Spawn(pack, transform.position + spawnPosition + new Vector3(r, 0, 0), transform);
    }
}
