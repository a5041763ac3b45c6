using System.Numerics;
using Snackwick.Engine;

/// <summary>Small helpers used across the game.</summary>
public static class Extensions
{
    public static void Activate(this GameObject go) => go.SetActive(true);
    public static void Deactivate(this GameObject go) => go.SetActive(false);
    public static void Activate(this Component c) => c.gameObject.SetActive(true);
    public static void Deactivate(this Component c) => c.gameObject.SetActive(false);

    /// <summary>A uniform random value between x and y, both included, from the engine's random stream.</summary>
    public static float RandomValue(this Vector2 range) => Rng.Range(range);

    /// <summary>True when <paramref name="layer"/> is one of the layers in <paramref name="layerMask"/>.</summary>
    public static bool Includes(this int layerMask, int layer) => layer is >= 0 and < 32 && (layerMask & (1 << layer)) != 0;

    public static Vector3 AddX(this Vector3 v, float x) => v with { X = v.X + x };
    public static Vector3 AddY(this Vector3 v, float y) => v with { Y = v.Y + y };
    public static Vector3 AddZ(this Vector3 v, float z) => v with { Z = v.Z + z };

    /// <summary>Starts every routine on <paramref name="host"/> and completes once all of them have completed.</summary>
    public static IEnumerator<Wait> WaitForAll(this Behaviour host, params IEnumerator<Wait>[] routines)
    {
        var handles = new RoutineHandle[routines.Length];
        for (int i = 0; i < routines.Length; i++) handles[i] = host.StartRoutine(routines[i]);
        yield return Wait.Until(() => Array.TrueForAll(handles, h => !h.IsRunning));
    }
}
