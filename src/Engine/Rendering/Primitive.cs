using System.Numerics;

namespace Snackwick.Engine;

/// <summary>Scene objects with a shared procedural mesh, ready to draw.</summary>
public static class Primitive
{
    /// <summary>A new object with a <see cref="MeshFilter"/> holding the engine's shared mesh of <paramref name="type"/> and a <see cref="MeshRenderer"/>.</summary>
    public static GameObject Create(PrimitiveType type, Material? material = null, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = RenderWorld.Current.GetPrimitive(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>Same, placed and scaled.</summary>
    public static GameObject Create(PrimitiveType type, Vector3 position, Vector3 scale, Material? material = null, string? name = null)
    {
        var go = Create(type, material, name);
        go.transform.position = position;
        go.transform.localScale = scale;
        return go;
    }
}
