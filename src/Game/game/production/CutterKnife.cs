using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>The potato knife: four strokes, one fry released per stroke.</summary>
public class CutterKnife : Cutter
{
    public const int Strokes = 4;
    public ParticleBurst? vfx;

    public override int StrokesFor(ElementCutting element) => Strokes;

    protected override IEnumerator<Wait> CutRoutine(ElementCutting element)
    {
        Hold(element);
        element.transform.TweenRotate(new Vector3(-90, 0, 0), cutDuration).SetEase(Ease.Linear);
        for (int k = 1; k <= Strokes; k++)
        {
            float d = StrokeTime(cutDuration);
            Push(element, cutMove, d);
            DownStroke(d);
            yield return Wait.Seconds(d);
            vfx?.Play();
            if (!element.IsDestroyed) element.Cut(k / (float)Strokes);
            Release(slice);
            if (k == Strokes) Finish(element);
            UpStroke(d);
            yield return Wait.Seconds(d);
        }
    }
}
