using System.Numerics;

namespace Snackwick.Engine.Tweening;

internal enum EffectKind { Punch, Shake, Jump }

/// <summary>
/// Punch, shake and jump of a three-component value. Punch and shake add an offset to the start value
/// that is zero at both ends, so the value always comes back to where it began; jump moves from the start
/// to the end value while arcing up by its power, once per jump.
/// </summary>
internal sealed class EffectTween : TweenNode
{
    internal EffectKind kind;
    internal Func<object, Vector3>? targetGetter;
    internal Action<object, Vector3>? targetSetter;
    internal Func<Vector3>? getter;
    internal Action<Vector3>? setter;

    internal Vector3 strength;   // punch and shake: per-axis size; jump: the end value as given
    internal int vibrato;        // punch: oscillations; shake: shakes; jump: number of jumps
    internal float elasticity;   // punch: share of the backward swing; shake: direction randomness in degrees; jump: height
    internal bool fadeOut;

    private Vector3 _start;
    private Vector3 _end;
    private Vector3[] _points = [];
    private int _pointCount;

    internal override bool IsBound => targetSetter is not null;

    protected override void Begin()
    {
        _start = targetGetter is not null ? targetGetter(target!) : getter!();
        if (kind == EffectKind.Jump) _end = relative ? _start + strength : strength;
        else if (kind == EffectKind.Shake) BuildShakePoints();
    }

    protected override void Apply(float eased, float raw, int increments)
    {
        Vector3 value = kind switch
        {
            EffectKind.Punch => _start + strength * PunchWave(eased, Math.Max(vibrato, 1), elasticity),
            EffectKind.Shake => _start + ShakeOffset(eased),
            _ => Jump(eased, raw),
        };
        if (targetSetter is not null) targetSetter(target!, value);
        else setter!(value);
    }

    /// <summary>
    /// A sine of <paramref name="oscillations"/> full periods whose first crest reaches 1 and which then
    /// decays linearly to 0 at s = 1; backward swings are scaled by <paramref name="elasticity"/>.
    /// </summary>
    internal static float PunchWave(float s, int oscillations, float elasticity)
    {
        if (s <= 0f || s >= 1f) return 0f;
        float firstCrest = 1f / (4f * oscillations);
        float envelope = s <= firstCrest ? 1f : 1f - (s - firstCrest) / (1f - firstCrest);
        float wave = MathF.Sin(2f * MathF.PI * oscillations * s);
        if (wave < 0f) wave *= elasticity;
        return envelope * wave;
    }

    private Vector3 Jump(float eased, float raw)
    {
        Vector3 v = Vector3.Lerp(_start, _end, eased);
        int jumps = Math.Max(vibrato, 1);
        if (raw > 0f && raw < 1f)
        {
            float a = raw * jumps;
            float f = a - MathF.Floor(a);
            v.Y += elasticity * 4f * f * (1f - f);
        }
        return v;
    }

    // The shake visits _pointCount random offsets, each roughly opposite the previous one, starting and
    // ending at zero offset. Points are drawn once per tween into a reused buffer.
    private void BuildShakePoints()
    {
        int n = Math.Max(vibrato, 1);
        if (_points.Length < n) _points = new Vector3[n];
        _pointCount = n;
        var rng = manager.Random;
        float spread = Math.Clamp(elasticity, 0f, 180f) * (MathF.PI / 180f);
        Vector3 dir = RandomUnit(rng);
        for (int i = 0; i < n; i++)
        {
            if (i > 0)
            {
                Vector3 r = RandomUnit(rng);
                Vector3 side = r - Vector3.Dot(r, dir) * dir;
                side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.Zero;
                float angle = (float)(rng.NextDouble() * 2.0 - 1.0) * spread;
                dir = Vector3.Normalize(-dir * MathF.Cos(angle) + side * MathF.Sin(angle));
            }
            float size = fadeOut ? (float)(n - i) / n : 1f;
            _points[i] = dir * strength * size;
        }
    }

    private Vector3 ShakeOffset(float s)
    {
        if (s <= 0f || s >= 1f) return Vector3.Zero;
        int segments = _pointCount + 1;
        float a = s * segments;
        int seg = Math.Min((int)a, segments - 1);
        float f = a - seg;
        Vector3 from = seg == 0 ? Vector3.Zero : _points[seg - 1];
        Vector3 to = seg == _pointCount ? Vector3.Zero : _points[seg];
        return Vector3.Lerp(from, to, f);
    }

    private static Vector3 RandomUnit(Random rng)
    {
        while (true)
        {
            var v = new Vector3(
                (float)(rng.NextDouble() * 2.0 - 1.0),
                (float)(rng.NextDouble() * 2.0 - 1.0),
                (float)(rng.NextDouble() * 2.0 - 1.0));
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
    }

    protected override void ResetState()
    {
        targetGetter = null;
        targetSetter = null;
        getter = null;
        setter = null;
        fadeOut = false;
        _pointCount = 0;
    }
}
