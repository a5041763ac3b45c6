namespace Snackwick.Engine;

public sealed partial class Mesh
{
    private (Mesh mesh, float errorPerRadius)[] coarser = Array.Empty<(Mesh, float)>();
    private int coarserVersion = -1;

    /// <summary>
    /// Gives this mesh coarser stand-ins for when it covers few pixels, finest first, each with the greatest
    /// distance of its outline from the true shape per unit of this mesh's bounding radius (half its box's
    /// diagonal). They hold only while the mesh is unchanged: any later edit drops them.
    /// </summary>
    public void SetCoarserLevels(params (Mesh mesh, float errorPerRadius)[] levels)
    {
        for (int i = 1; i < levels.Length; i++)
            if (levels[i].errorPerRadius < levels[i - 1].errorPerRadius)
                throw new ArgumentException("levels run finest first, with growing errors", nameof(levels));
        coarser = levels.ToArray();
        coarserVersion = version;
    }

    /// <summary>The coarser stand-ins set for this mesh, or none once it has changed since.</summary>
    public ReadOnlySpan<(Mesh mesh, float errorPerRadius)> coarserLevels =>
        coarserVersion == version ? coarser : ReadOnlySpan<(Mesh, float)>.Empty;
}
