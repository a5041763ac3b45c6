/*
 * Fills in the steps of Cutter's routine for dough, which stays in place while the blade moves, so
 * cutMove is an offset from the knife here and not a push per stroke.
 */
using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>The pizza knife: it sets the dough under the blade, turns it between four strokes and releases one cut pizza.</summary>
public class CutterKnifePizza : Cutter
{
    public const int Strokes = 4;

    public override int StrokesFor(ElementCutting element) => Strokes;

    protected override bool BeginCut(ElementCutting element)
    {
        Hold(element);
        float d0 = StrokeTime(cutDuration);
        element.transform.TweenMove(transform.position + cutMove, d0).SetEase(Ease.Linear);
        element.transform.TweenRotate(Vector3.Zero, d0).SetEase(Ease.Linear);
        // Waits one frame only, so the first down stroke starts while the dough is still sliding
        // into place.
        return true;
    }

    protected override void StrokeDown(ElementCutting element, int stroke, float d) => DownStroke(d);

    protected override void StrokeUp(ElementCutting element, ComponentEnum kind, int stroke, int strokes, float d)
    {
        if (stroke == strokes)
        {
            // Touched ignores listed elements, so a pooled dough must leave the list to be cut
            // again.
            Cutted.Remove(element);
            Release(slice);
            if (!element.IsDestroyed) LinePool.Release(element.gameObject);
        }
        if (knife is not null) Curve(knife.TweenLocalJump(NoCutPosition, 0.5f, 1, d), NoCutCurve);
        if (knifeRotation is not null) Curve(knifeRotation.TweenLocalRotate(NoCutRotation, d), NoCutCurve);
        // Angles are absolute: 90, 180, 270 after strokes 1 to 3.
        if (!element.IsDestroyed)
            element.transform.TweenRotate(new Vector3(0, 360f / Strokes * stroke, 0), cutDuration * 0.5f / SpeedEffect.Current)
                .SetEase(Ease.Linear);
    }
}
