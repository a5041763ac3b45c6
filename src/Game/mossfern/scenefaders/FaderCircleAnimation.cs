/*
 * Plays all circles in one joined sequence, kept in animationSequence so that a new Show or Hide
 * can kill the one still running. Show grows and fades each item; Hide shrinks and fades it,
 * reports back, then resets it. The immediate versions set scale and alpha directly and also
 * switch the game object on or off.
 */
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Mossfern.SceneFaders;

/// <summary>Circles that grow over the screen together, each with its own scale and fade timing.</summary>
public class FaderCircleAnimation : BaseSceneFaderAnimation
{
    public AnimationData[] animationItems = [];
    public Image? logo;
    public Sequence animationSequence;

    public override void Show(Action? callback)
    {
        animationSequence.Kill();
        var seq = Tweens.Sequence();
        foreach (var item in animationItems)
        {
            var image = item.image!;
            seq.Join(image.transform.TweenScale(item.showScaleSize, item.showScaleDuration).SetEase(item.scaleEase));
            // Two yoyo loops of half the duration fill the same total time: at 0.5 seconds the
            // alpha moves for 0.25 and returns for 0.25, ending where it began.
            if (item.showFadeOut)
                seq.Join(FaderTweens.Fade(image, 1f, item.showFadeDuration * 0.5f).SetEase(item.fadeEase).SetLoops(2, LoopType.Yoyo));
            else
                seq.Join(FaderTweens.Fade(image, 1f, item.showFadeDuration).SetEase(item.fadeEase));
        }
        seq.OnComplete(() => callback?.Invoke());
        animationSequence = seq;
    }

    public override void Hide(Action? callback)
    {
        animationSequence.Kill();
        var seq = Tweens.Sequence();
        foreach (var item in animationItems)
        {
            var image = item.image!;
            // Starts the shrink from full size even if a killed Show left the circle part-grown.
            image.transform.localScale = FaderTweens.Uniform(item.showScaleSize);
            seq.Join(image.transform.TweenScale(item.hideScaleSize, item.hideScaleDuration).SetEase(item.scaleEase));
            seq.Join(FaderTweens.Fade(image, 0f, item.hideFadeDuration).SetEase(item.fadeEase));
        }
        seq.OnComplete(() =>
        {
            // The callback runs before the reset, so it still sees the circles as the tweens left
            // them.
            callback?.Invoke();
            foreach (var item in animationItems) Reset(item);
        });
        animationSequence = seq;
    }

    public override void ShowImmediately()
    {
        gameObject.SetActive(true);
        foreach (var item in animationItems)
        {
            item.image!.transform.localScale = FaderTweens.Uniform(item.showScaleSize);
            FaderTweens.SetAlpha(item.image, 1f);
        }
        if (logo is not null) logo.transform.localScale = FaderTweens.Uniform(0f);
    }

    public override void HideImmediately()
    {
        gameObject.SetActive(false);
        foreach (var item in animationItems) Reset(item);
    }

    private static void Reset(AnimationData item)
    {
        item.image!.transform.localScale = FaderTweens.Uniform(0f);
        FaderTweens.SetAlpha(item.image, 0f);
    }
}
