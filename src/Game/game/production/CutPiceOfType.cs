using Snackwick.Engine;

/// <summary>One entry of the smoothie knife's cut table: what a fruit kind turns into and in how many strokes.</summary>
[Serializable]
public sealed class CutPiceOfType
{
    public ComponentEnum type;
    public Template? slice;
    public int Cuts;

    public CutPiceOfType() { }

    public CutPiceOfType(ComponentEnum type, Template? slice, int cuts)
    {
        this.type = type;
        this.slice = slice;
        Cuts = cuts;
    }
}
