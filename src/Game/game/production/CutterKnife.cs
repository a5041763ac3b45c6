/*
 * Supplies the steps that Cutter's routine calls for a potato: hold and turn, push down, then
 * release a fry on landing.
 */
using Snackwick.Engine;

/// <summary>The potato knife: four strokes, one fry released per stroke.</summary>
public class CutterKnife : Cutter
{
    public const int Strokes = 4;
    public ParticleBurst? vfx;

    public override int StrokesFor(ElementCutting element) => Strokes;

    protected override bool BeginCut(ElementCutting element) => HoldTurningDown(element);

    protected override void StrokeDown(ElementCutting element, int stroke, float d) => PushDown(element, d);

    protected override void StrokeUp(ElementCutting element, ComponentEnum kind, int stroke, int strokes, float d)
    {
        vfx?.Play();
        // The float cast keeps the fraction: strokes 1 to 4 pass 0.25, 0.5, 0.75 and 1.
        if (!element.IsDestroyed) element.Cut(stroke / (float)Strokes);
        Release(slice);
        if (stroke == strokes) Finish(element);
        UpStroke(d);
    }
}
