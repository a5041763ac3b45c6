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
        var cut = spare.Count > 0 ? spare.Pop() : new CutSteps();
        cut.Begin(this, element);
        running.Add(StartRoutine(cut));
    }

    private readonly Stack<CutSteps> spare = new();

    public virtual void StopCut()
    {
        foreach (var h in running) h.Stop();
        running.Clear();
    }

    /// <summary>Strokes this knife gives <paramref name="element"/>.</summary>
    public abstract int StrokesFor(ElementCutting element);

    /// <summary>
    /// Takes <paramref name="element"/> under the knife before the first stroke; true to wait one frame
    /// before it.
    /// </summary>
    protected abstract bool BeginCut(ElementCutting element);

    /// <summary>Stroke <paramref name="stroke"/> (from 1) goes down for <paramref name="d"/> seconds.</summary>
    protected abstract void StrokeDown(ElementCutting element, int stroke, float d);

    /// <summary>
    /// Stroke <paramref name="stroke"/> of <paramref name="strokes"/> has landed (pieces come off); the knife
    /// goes up for <paramref name="d"/> seconds. <paramref name="kind"/> is the element's kind when the cut began.
    /// </summary>
    protected abstract void StrokeUp(ElementCutting element, ComponentEnum kind, int stroke, int strokes, float d);

    /// <summary>
    /// One cut as a routine: after <see cref="BeginCut"/>, each stroke goes down, waits, lands and goes up,
    /// waits. A finished one is kept for the knife's next cut, so cutting makes no garbage (a stopped one is
    /// left to the runtime, the runner may still hold it).
    /// </summary>
    private sealed class CutSteps : IEnumerator<Wait>
    {
        private Cutter? owner;
        private ElementCutting? element;
        private ComponentEnum kind;
        private int strokes, stroke, phase;
        private float d;

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public void Begin(Cutter cutter, ElementCutting cut)
        {
            owner = cutter;
            element = cut;
            phase = 0;
        }

        public bool MoveNext()
        {
            if (owner is not { } o || element is not { } e) return false;
            switch (phase)
            {
                case 0:
                    strokes = o.StrokesFor(e);
                    kind = e.frutType;
                    stroke = 1;
                    phase = 1;
                    if (o.BeginCut(e))
                    {
                        Current = Wait.NextFrame;
                        return true;
                    }
                    goto case 1;
                case 1:
                    if (stroke > strokes) break;
                    d = StrokeTime(o.cutDuration);
                    o.StrokeDown(e, stroke, d);
                    phase = 2;
                    Current = Wait.Seconds(d);
                    return true;
                case 2:
                    o.StrokeUp(e, kind, stroke, strokes, d);
                    stroke++;
                    phase = 1;
                    Current = Wait.Seconds(d);
                    return true;
            }
            owner = null;
            element = null;
            o.spare.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() { }
    }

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
    /// <summary>The knives' start: the element is held and turns down over the whole cut; no frame is waited.</summary>
    protected bool HoldTurningDown(ElementCutting element)
    {
        Hold(element);
        element.transform.TweenRotate(new Vector3(-90, 0, 0), cutDuration).SetEase(Ease.Linear);
        return false;
    }

    /// <summary>The knives' down stroke: the element moves on by <see cref="cutMove"/> as the blade comes down.</summary>
    protected void PushDown(ElementCutting element, float d)
    {
        Push(element, cutMove, d);
        DownStroke(d);
    }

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
