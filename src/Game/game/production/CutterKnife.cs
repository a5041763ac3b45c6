using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>The potato knife: four strokes, one fry released per stroke.</summary>
public class CutterKnife : Cutter
{
    public const int Strokes = 4;
    public ParticleBurst? vfx;

    public override int StrokesFor(ElementCutting element) => Strokes;

    protected override bool BeginCut(ElementCutting element)
    {
        Hold(element);
        element.transform.TweenRotate(new Vector3(-90, 0, 0), cutDuration).SetEase(Ease.Linear);
        return false;
    }

    protected override void StrokeDown(ElementCutting element, int stroke, float d)
    {
        Push(element, cutMove, d);
        DownStroke(d);
    }

    protected override void StrokeUp(ElementCutting element, ComponentEnum kind, int stroke, int strokes, float d)
    {
        vfx?.Play();
        if (!element.IsDestroyed) element.Cut(stroke / (float)Strokes);
        Release(slice);
        if (stroke == strokes) Finish(element);
        UpStroke(d);
    }
}
