namespace Snackwick.Engine;

/// <summary>
/// Something drawn with a mesh and a material. Reading <see cref="material"/> gives this renderer its
/// own copy of the shared material on first use (so recolouring one object leaves the others alone);
/// <see cref="sharedMaterial"/> is the material as assigned. Renderers sharing mesh and material are
/// drawn in one instanced call.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? shared;
    private Material? own;
    internal int worldSlot = -1;

    public Material? sharedMaterial
    {
        get => shared;
        set { shared = value; own = null; }
    }

    /// <summary>This renderer's own material (copied from the shared one on first read); setting it replaces the shared one.</summary>
    public Material? material
    {
        get
        {
            if (own is null && shared is not null)
            {
                own = new Material(shared) { name = shared.name + " (Instance)" };
                shared = own;
            }
            return own ?? shared;
        }
        set { shared = value; own = null; }
    }

    public bool castShadows { get; set; } = true;
    public bool receiveShadows { get; set; } = true;

    /// <summary>The mesh drawn this frame, or null when there is none.</summary>
    public abstract Mesh? MeshToDraw { get; }

    protected override void OnEnable() => RenderWorld.Current.AddRenderer(this);
    protected override void OnDisable() => RenderWorld.Current.RemoveRenderer(this);
}
