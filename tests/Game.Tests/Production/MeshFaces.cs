using Snackwick.Engine;

namespace Snackwick.Game.Tests.Production;

/// <summary>Mesh faces compared as sets: each triangle as its three corners' position, normal and texture coordinate.</summary>
internal static class MeshFaces
{
    public static HashSet<string> Triangles(Mesh m)
    {
        var set = new HashSet<string>();
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
            set.Add(string.Join(";", Enumerable.Range(0, 3).Select(k => $"{m.vertices[t[i + k]]}{m.normals[t[i + k]]}{m.uv[t[i + k]]}")));
        return set;
    }
}
