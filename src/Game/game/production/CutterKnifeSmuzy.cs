using Snackwick.Engine;

/// <summary>The smoothie knife: each fruit kind has its stroke count and its pieces in <see cref="slices"/>.</summary>
public class CutterKnifeSmuzy : Cutter
{
    public ParticleBurst? vfx;
    public CutPiceOfType[] slices = Array.Empty<CutPiceOfType>();

    /// <summary>The first table entry's stroke count for the fruit's kind; 1 when the kind has no entry.</summary>
    public override int StrokesFor(ElementCutting element)
    {
        foreach (var s in slices)
            if (s.type == element.frutType) return Math.Max(1, s.Cuts);
        return 1;
    }

    /// <summary>Pieces released per stroke: one per table entry of the fruit's kind.</summary>
    public int PiecesPerStroke(ComponentEnum kind)
    {
        int n = 0;
        foreach (var s in slices) if (s.type == kind) n++;
        return n;
    }

    protected override bool BeginCut(ElementCutting element) => HoldTurningDown(element);

    protected override void StrokeDown(ElementCutting element, int stroke, float d) => PushDown(element, d);

    protected override void StrokeUp(ElementCutting element, ComponentEnum kind, int stroke, int strokes, float d)
    {
        vfx?.Play();
        foreach (var s in slices)
            if (s.type == kind) Release(s.slice);
        if (stroke == strokes) Finish(element);
        UpStroke(d);
    }
}
