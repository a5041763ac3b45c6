namespace Snackwick.Engine;

/// <summary>
/// Draws a mesh with blend shapes: each shape's weight (0..100) blends in that share of its per-vertex
/// offsets. The blended mesh is rebuilt only when a weight or the mesh changes.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? source;
    private float[] weights = Array.Empty<float>();
    private readonly Mesh baked = new("baked");
    private int bakedVersion = -1;
    private bool dirty = true;

    public Mesh? sharedMesh
    {
        get => source;
        set
        {
            source = value;
            weights = new float[value?.blendShapeCount ?? 0];
            dirty = true;
        }
    }

    /// <summary>Sets shape <paramref name="index"/> to <paramref name="weight"/>, clamped to 0..100; out-of-range indices are logged and ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (!EnsureIndex(index)) return;
        weight = Math.Clamp(weight, 0f, 100f);
        if (weights[index] == weight) return;
        weights[index] = weight;
        dirty = true;
    }

    public float GetBlendShapeWeight(int index) => EnsureIndex(index) ? weights[index] : 0f;

    /// <summary>Writes the blended mesh into <paramref name="into"/>.</summary>
    public void BakeMesh(Mesh into)
    {
        if (source is null) return;
        source.Blend(weights, into);
    }

    public override Mesh? MeshToDraw
    {
        get
        {
            if (source is null) return null;
            if (dirty || bakedVersion != source.version)
            {
                if (weights.Length != source.blendShapeCount) Array.Resize(ref weights, source.blendShapeCount);
                source.Blend(weights, baked);
                bakedVersion = source.version;
                dirty = false;
            }
            return baked;
        }
    }

    private bool EnsureIndex(int index)
    {
        if (source is not null && weights.Length != source.blendShapeCount) Array.Resize(ref weights, source.blendShapeCount);
        if ((uint)index < (uint)weights.Length) return true;
        Debug.LogError($"Blend shape index {index} is out of range on '{name}' ({weights.Length} shapes)");
        return false;
    }
}
