using System.Globalization;
using Snackwick.Engine;

namespace Snackwick.App;

/// <summary>
/// A short digest of where the run left every active object of the loaded scenes (name, position,
/// rotation, to a thousandth): two runs that did the same thing give the same digest.
/// </summary>
internal static class WorldDigest
{
    public static string Of(Snackwick.Engine.Engine engine)
    {
        ulong hash = 14695981039346656037UL;
        void Mix(long v)
        {
            for (int i = 0; i < 8; i++, v >>= 8)
            {
                hash ^= (byte)v;
                hash *= 1099511628211UL;
            }
        }
        void Visit(GameObject go)
        {
            if (!go.activeInHierarchy) return;
            foreach (char c in go.name) Mix(c);
            var t = go.transform;
            var p = t.position;
            var r = t.rotation;
            foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W]) Mix((long)MathF.Round(f * 1000f));
            for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i).gameObject);
        }
        for (int i = 0; i < engine.Scenes.sceneCount; i++)
            foreach (var root in engine.Scenes.GetSceneAt(i).GetRootGameObjects()) Visit(root);
        if (engine.Scenes.persistentScene is { } kept)
            foreach (var root in kept.GetRootGameObjects()) Visit(root);
        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }
}
