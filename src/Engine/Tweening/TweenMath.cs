using System.Numerics;

namespace Snackwick.Engine.Tweening;

/// <summary>The arithmetic a value tween needs of its value type, resolved at compile time so the
/// per-frame path has no interface calls and no boxing.</summary>
internal interface ITweenMath<T>
{
    static abstract T Add(T a, T b);

    /// <summary>a + (b − a) × t, unclamped (Back and Elastic overshoot, incremental loops pass t &gt; 1).</summary>
    static abstract T Lerp(T a, T b, float t);
}

internal struct FloatMath : ITweenMath<float>
{
    public static float Add(float a, float b) => a + b;
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
}

internal struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
}

internal struct Vector4Math : ITweenMath<Vector4>
{
    public static Vector4 Add(Vector4 a, Vector4 b) => a + b;
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
}

internal struct ColorMath : ITweenMath<Color>
{
    public static Color Add(Color a, Color b) => a + b;
    public static Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
}
