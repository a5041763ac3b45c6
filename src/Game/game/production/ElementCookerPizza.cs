/*
 * Baking and topping share one mesh filter, so the piece shows one look at a time and IsFilled
 * turns false once Fry puts a different mesh in place.
 */
using Snackwick.Engine;

/// <summary>A cut pizza: besides baking, it gets its topping at the fill station.</summary>
public class ElementCookerPizza : ElementCooker
{
    public Mesh? noFillingMesh;
    public Mesh? fillingMesh;

    public bool IsFilled => meshFilter is not null && fillingMesh is not null && meshFilter.sharedMesh == fillingMesh;

    protected override void Start()
    {
        // The base sets the raw mesh first; the unfilled mesh must come after it to win.
        base.Start();
        if (meshFilter is not null && noFillingMesh is not null) meshFilter.sharedMesh = noFillingMesh;
    }

    public override void OnObjectReuse()
    {
        base.OnObjectReuse();
        if (meshFilter is not null && noFillingMesh is not null) meshFilter.sharedMesh = noFillingMesh;
    }

    public void Fill()
    {
        meshFilter ??= GetComponentInChildren<MeshFilter>(includeInactive: true);
        if (meshFilter is null || fillingMesh is null) return;
        if (meshFilter.sharedMesh != fillingMesh) meshFilter.sharedMesh = fillingMesh;
    }
}
