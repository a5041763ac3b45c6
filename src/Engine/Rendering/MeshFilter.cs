namespace Snackwick.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws; swap it at any time.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? shared;
    private Mesh? own;

    /// <summary>The mesh as assigned; shared meshes keep instanced drawing.</summary>
    public Mesh? sharedMesh
    {
        get => shared;
        set { shared = value; own = null; }
    }

    /// <summary>This filter's own copy of the shared mesh (made on first read), safe to edit.</summary>
    public Mesh? mesh
    {
        get
        {
            if (own is null && shared is not null)
            {
                own = shared.Clone();
                own.name = shared.name + " Instance";
                shared = own;
            }
            return own ?? shared;
        }
        set { shared = value; own = null; }
    }
}
