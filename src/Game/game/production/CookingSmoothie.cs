using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>
/// The smoothie bar: each piece dropped in is swallowed and changes the standing cup's fill weight by
/// <see cref="addValue"/>; when the weight reaches 0 the cup is let go onto the belt and a new one grows
/// after <see cref="cupSpawnDelay"/> ÷ the speed effect. Pieces that come while no cup stands are lost.
/// </summary>
public class CookingSmoothie : Behaviour
{
    public Transform? cupSpawnPosition;
    public Template? cupTemplate;
    public SkinnedMeshRenderer? currentCup;
    public float addValue = -25f;
    public float cupSpawnDelay = 0.5f;
    public float scaleFactor = 1.35f;
    public float scaleDuration = 0.35f;
    public ParticleBurst? splash;

    protected override void OnTriggerEnter(Collider other) => Touched(other.gameObject);

    internal void Touched(GameObject other)
    {
        if (!other.activeInHierarchy || other.transform.IsChildOf(transform)) return;
        LinePool.Release(ContactTarget.Root(other));
        FillCup(addValue);
        splash?.Play();
    }

    public void FillCup(float value)
    {
        if (currentCup is null || currentCup.IsDestroyed) { currentCup = null; return; }
        float w = Math.Clamp(currentCup.GetBlendShapeWeight(0) + value, 0f, 100f);
        currentCup.SetBlendShapeWeight(0, w);
        if (w > 0f) return;
        var body = currentCup.GetComponentInParent<Rigidbody>();
        if (body is not null) body.isKinematic = false;
        currentCup = null;
        if (gameObject.activeInHierarchy) StartRoutine(NewCup());
    }

    private IEnumerator<Wait> NewCup()
    {
        yield return Wait.Seconds(cupSpawnDelay / SpeedEffect.Current);
        if (cupTemplate is null) yield break;
        var at = cupSpawnPosition?.position ?? transform.position;
        var cup = LinePool.Spawn(cupTemplate, at, transform);
        if (cup is null) yield break;
        currentCup = cup.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        cup.transform.localScale = Vector3.Zero;
        cup.transform.TweenScale(scaleFactor, scaleDuration);
    }
}
