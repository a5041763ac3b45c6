using Snackwick.Engine;

/// <summary>A cut piece that a cooker turns from its raw look into its cooked look.</summary>
public class ElementCooker : Element
{
    public MeshFilter? meshFilter;
    public Mesh? noFryMesh;
    public Mesh? fryMesh;

    public bool IsFried => meshFilter is not null && fryMesh is not null && meshFilter.sharedMesh == fryMesh;

    protected override void Start()
    {
        base.Start();
        meshFilter ??= GetComponentInChildren<MeshFilter>(includeInactive: true);
        if (meshFilter is not null && noFryMesh is not null) meshFilter.sharedMesh = noFryMesh;
    }

    /// <summary>A reused piece is raw again, as its start made it.</summary>
    public override void OnObjectReuse()
    {
        base.OnObjectReuse();
        if (meshFilter is not null && noFryMesh is not null) meshFilter.sharedMesh = noFryMesh;
    }

    public void Fry()
    {
        meshFilter ??= GetComponentInChildren<MeshFilter>(includeInactive: true);
        if (meshFilter is null || fryMesh is null) return;
        if (meshFilter.sharedMesh != fryMesh) meshFilter.sharedMesh = fryMesh;
    }
}
