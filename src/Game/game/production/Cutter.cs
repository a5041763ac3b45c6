using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>
/// A station's knife. A raw ingredient whose collider touches the knife's trigger is taken (once) and
/// cut by the knife's own routine; released pieces appear at the knife's position + <see cref="spawnPosition"/>.
/// Stroke timings are <see cref="cutDuration"/> ÷ the speed effect, on scaled time.
/// </summary>
public abstract class Cutter : CachedBehaviour
{
    public Template? slice;
    public Vector3 spawnPosition;
    public float cutDuration = 0.2f;
    public Vector3 cutMove;
    public List<ElementCutting> Cutted = new();
    public bool activeCutter = true;
    public RoutineHandle curRoutine;

    public Transform? knife;
    public Vector3 NoCutPosition, CutPosition;
    public Transform? knifeRotation;
    public Vector3 NoCutRotation, CutRotation;
    public AnimationCurve? CutCurve, NoCutCurve;

    private readonly List<RoutineHandle> running = new();

    protected override void OnTriggerEnter(Collider other) => Touched(other.gameObject);

    /// <summary>Handles a collider entering the knife's trigger: the ingredient sits on the collider's parent node.</summary>
    internal void Touched(GameObject other)
    {
        if (!activeCutter || other.IsDestroyed) return;
        var ingredient = other.transform.parent?.gameObject.GetComponent<ElementCutting>();
        if (ingredient is null || Cutted.Contains(ingredient)) return;
        Cutted.Add(ingredient);
        StartCut(ingredient);
    }

    public virtual void StartCut(ElementCutting element)
    {
        if (!gameObject.activeInHierarchy) return;
        running.RemoveAll(static h => !h.IsRunning);
        running.Add(StartRoutine(CutRoutine(element)));
    }

    public virtual void StopCut()
    {
        foreach (var h in running) h.Stop();
        running.Clear();
    }

    /// <summary>Strokes this knife gives <paramref name="element"/>.</summary>
    public abstract int StrokesFor(ElementCutting element);

    protected abstract IEnumerator<Wait> CutRoutine(ElementCutting element);

    protected static float StrokeTime(float seconds) => seconds / SpeedEffect.Current;

    protected void DownStroke(float d)
    {
        if (knife is not null) Curve(knife.TweenLocalMove(CutPosition, d), CutCurve);
        if (knifeRotation is not null) Curve(knifeRotation.TweenLocalRotate(CutRotation, d), CutCurve);
    }

    protected void UpStroke(float d)
    {
        if (knife is not null) Curve(knife.TweenLocalMove(NoCutPosition, d), NoCutCurve);
        if (knifeRotation is not null) Curve(knifeRotation.TweenLocalRotate(NoCutRotation, d), NoCutCurve);
    }

    protected static void Curve(Tween t, AnimationCurve? curve)
    {
        if (curve is not null) t.SetEase(curve);
    }

    /// <summary>Makes the ingredient's body kinematic so the knife's moves, not the belt, place it.</summary>
    protected static void Hold(ElementCutting element)
    {
        var body = element.GetRigidbody;
        if (body is null) return;
        body.velocity = Vector3.Zero;
        body.isKinematic = true;
    }

    protected static void Push(ElementCutting element, Vector3 by, float d)
    {
        if (element.IsDestroyed) return;
        var t = element.transform;
        t.TweenMove(t.position + by, d).SetEase(Ease.Linear);
    }

    protected GameObject? Release(Template? piece)
    {
        if (piece is null) return null;
        return LinePool.Spawn(piece, transform.position + spawnPosition, transform);
    }

    protected void Finish(ElementCutting element)
    {
        Cutted.Remove(element);
        if (!element.IsDestroyed) LinePool.Release(element.gameObject);
    }
}
