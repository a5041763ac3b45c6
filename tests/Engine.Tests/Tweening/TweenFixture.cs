using System.Numerics;
using Snackwick.Engine.Tweening;

namespace Snackwick.Engine.Tests.Tweening;

/// <summary>A manager stepped by hand and a plain object whose fields the tweens animate.</summary>
internal sealed class TweenFixture
{
    public readonly TweenManager Manager = new(seed: 1234);
    public readonly Box Box = new();
    public readonly List<string> Log = new();

    public void Step(int frames, float dt, float timeScale = 1f)
    {
        for (int i = 0; i < frames; i++) Manager.Update(dt * timeScale, dt);
    }

    /// <summary>Steps until <paramref name="seconds"/> have passed, in frames of <paramref name="dt"/>.</summary>
    public void Run(float seconds, float dt = 0.01f) => Step((int)MathF.Round(seconds / dt), dt);

    public Tween Value(float end, float duration) =>
        Manager.To(Box, static b => ((Box)b).Value, static (b, v) => ((Box)b).Value = v, end, duration);

    public Tween Position(Vector3 end, float duration) =>
        Manager.To(Box, static b => ((Box)b).Position, static (b, v) => ((Box)b).Position = v, end, duration);

    public Action Note(string text) => () => Log.Add(text);
}

internal sealed class Box
{
    public float Value;
    public Vector3 Position;
}
