using System.Numerics;

namespace Snackwick.Engine;

/// <summary>An offset from an object's rest pose: added position, added Euler rotation (degrees), multiplied scale.</summary>
public readonly record struct AnimationPose(Vector3 Position, Vector3 Rotation, Vector3 Scale)
{
    public static AnimationPose Rest => new(Vector3.Zero, Vector3.Zero, Vector3.One);

    public static AnimationPose Lerp(AnimationPose a, AnimationPose b, float t) =>
        new(Vector3.Lerp(a.Position, b.Position, t), Vector3.Lerp(a.Rotation, b.Rotation, t), Vector3.Lerp(a.Scale, b.Scale, t));
}

/// <summary>
/// A small procedural animation: a pose as a function of time in seconds. Looping clips repeat every
/// <see cref="length"/>; others hold their last pose. <see cref="Builtin"/> names the stock clips.
/// </summary>
public sealed class AnimationClip
{
    private readonly Func<float, AnimationPose> sample;

    public AnimationClip(string name, float length, bool loop, Func<float, AnimationPose> sample)
    {
        this.name = name;
        this.length = MathF.Max(length, 1e-3f);
        isLooping = loop;
        this.sample = sample;
    }

    public string name { get; }
    public float length { get; }
    public bool isLooping { get; }

    /// <summary>The pose at <paramref name="time"/> seconds into the clip.</summary>
    public AnimationPose Sample(float time)
    {
        float t = isLooping ? time % length : MathF.Min(time, length);
        if (t < 0) t += length;
        return sample(t);
    }

    /// <summary>Names of the stock clips.</summary>
    public static IReadOnlyCollection<string> BuiltinNames => Stock.Keys;

    /// <summary>A stock clip by name: Idle, Bounce, Spin, Pulse, Wobble, Punch, Shake, Pop, Hop; null for unknown names.</summary>
    public static AnimationClip? Builtin(string name) => Stock.TryGetValue(name, out var c) ? c : null;

    private static readonly Dictionary<string, AnimationClip> Stock = new List<AnimationClip>
    {
        new("Idle", 1f, true, _ => AnimationPose.Rest),
        new("Bounce", 0.6f, true, t => AnimationPose.Rest with { Position = new Vector3(0, 0.25f * MathF.Abs(MathF.Sin(t / 0.6f * MathF.PI)), 0) }),
        new("Spin", 1f, true, t => AnimationPose.Rest with { Rotation = new Vector3(0, 360f * t, 0) }),
        new("Pulse", 0.8f, true, t => AnimationPose.Rest with { Scale = new Vector3(1f + 0.1f * MathF.Sin(t / 0.8f * MathF.Tau)) }),
        new("Wobble", 0.5f, true, t => AnimationPose.Rest with { Rotation = new Vector3(0, 0, 8f * MathF.Sin(t / 0.5f * MathF.Tau)) }),
        new("Punch", 0.3f, false, t =>
        {
            float k = t / 0.3f;
            return AnimationPose.Rest with { Scale = new Vector3(1f + 0.3f * MathF.Sin(k * MathF.PI * 3f) * (1f - k)) };
        }),
        new("Shake", 0.4f, false, t =>
        {
            float k = 1f - t / 0.4f;
            return AnimationPose.Rest with { Position = new Vector3(MathF.Sin(t * 90f), MathF.Sin(t * 71f + 1f), 0) * 0.08f * k };
        }),
        new("Pop", 0.35f, false, t =>
        {
            // Back-out ease from nothing to full size.
            float k = t / 0.35f - 1f;
            const float s = 1.70158f;
            return AnimationPose.Rest with { Scale = new Vector3(k * k * ((s + 1) * k + s) + 1) };
        }),
        new("Hop", 0.5f, false, t =>
        {
            float k = t / 0.5f;
            return AnimationPose.Rest with { Position = new Vector3(0, 4f * 0.5f * k * (1 - k), 0) };
        }),
    }.ToDictionary(c => c.name);
}
