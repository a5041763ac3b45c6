using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Mossfern.SceneFaders;

/// <summary>Logo tiles that pop in one after another and shrink away the same way; setting them at once reshuffles their order.</summary>
public class FaderLogosScaleAnimation : BaseSceneFaderAnimation
{
    public List<RectTransform> items = new();
    public float itemAppearTime = 1f;
    public float itemHideTime = 1f;
    public float itemAnimationDelay = 0.1f;
    public Ease itemAnimationEase = Ease.InOutCubic;

    private IEnumerator<Wait> Scale(Vector3 target, float time, Action? callback)
    {
        // By index: a set-at-once during the routine reshuffles the list in place.
        for (int i = 0; i < items.Count; i++)
        {
            yield return Wait.Seconds(itemAnimationDelay);
            var item = items[i];
            Tweens.Kill(item);
            item.TweenScale(target, time).SetEase(itemAnimationEase);
        }
        yield return Wait.Seconds(time);
        callback?.Invoke();
    }

    public override void Show(Action? callback)
    {
        StopAllRoutines();
        StartRoutine(Scale(Vector3.One, itemAppearTime, callback));
    }

    public override void Hide(Action? callback)
    {
        StopAllRoutines();
        StartRoutine(Scale(Vector3.Zero, itemHideTime, callback));
    }

    private void SetAllScales(Vector3 scale)
    {
        FaderTweens.Shuffle(items);
        foreach (var item in items)
        {
            Tweens.Kill(item);
            item.localScale = scale;
        }
    }

    public override void ShowImmediately()
    {
        gameObject.SetActive(true);
        SetAllScales(Vector3.One);
    }

    public override void HideImmediately() => SetAllScales(Vector3.Zero);
}
