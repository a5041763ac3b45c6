using Snackwick.Engine.Tweening;

namespace Snackwick.Engine;

// The engine's tweening: one manager per engine, advanced in the tween phase of every frame.
public sealed partial class Engine
{
    /// <summary>The tweens of this engine; <see cref="Tweening.Tweens"/> resolves to the current engine's.</summary>
    public TweenManager Tweens { get; private set; } = null!;

    partial void CreateTweens()
    {
        Tweens = new TweenManager
        {
            IsTargetGone = static target => target is Object o && o.IsDestroyed,
            OnError = ReportTweenError,
        };
    }

    partial void TickTweens(float scaledDt, float unscaledDt) => Tweens.Update(scaledDt, unscaledDt);

    private void ReportTweenError(Exception e) =>
        Log.Write(LogType.Exception, $"A tween callback threw {e.GetType().Name}: {e.Message}", e.StackTrace);
}
