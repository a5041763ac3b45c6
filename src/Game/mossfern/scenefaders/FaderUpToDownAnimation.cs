/*
 * Covers and uncovers the screen with two images that take turns: one slides in to cover, the
 * other stands in its place and slides out. Show and Hide each run a routine that starts a tween,
 * waits out its time, readies the images for the opposite move and only then calls back.
 * HideRoutine leaves the upper image active at its target position, ready for the next slide in.
 */
using Snackwick.Engine;

namespace Mossfern.SceneFaders;

/// <summary>
/// A curtain that always comes in from the top and leaves downwards: the upper image slides down to
/// cover, the lower image (in the same place) takes over, then slides away below. Both start in their
/// covering positions.
/// </summary>
public class FaderUpToDownAnimation : BaseSceneFaderAnimation
{
    public RectTransform? upImage;
    public RectTransform? downImage;
    public float animationTime = 1f;
    /// <summary>
    /// Awake overwrites both start values with the images' placed Y, the covering position; the
    /// target values are not measured and have to be set beforehand.
    /// </summary>
    public float upImageStartY;
    public float downImageStartY;
    public float upImageTargetY;
    public float downImageTargetY;

    protected override void Awake()
    {
        upImageStartY = upImage!.anchoredPosition.Y;
        downImageStartY = downImage!.anchoredPosition.Y;
    }

    private IEnumerator<Wait> ShowRoutine(Action? callback)
    {
        // The slide takes half of animationTime, 0.5 s at the default of 1. The wait below must
        // match it, or the swap would come in mid-slide.
        FaderTweens.AnchorY(upImage!, upImageStartY, animationTime * 0.5f);
        yield return Wait.Seconds(animationTime * 0.5f);
        FaderTweens.SetAnchorY(downImage!, downImageStartY);
        upImage!.gameObject.SetActive(false);
        yield return Wait.NextFrame;
        callback?.Invoke();
    }

    private IEnumerator<Wait> HideRoutine(Action? callback)
    {
        FaderTweens.AnchorY(downImage!, downImageTargetY, animationTime * 0.5f);
        yield return Wait.Seconds(animationTime * 0.5f);
        // Undoes the swap made by ShowRoutine, which left the upper image inactive in the covering
        // position: it is moved to its target first and then activated.
        FaderTweens.SetAnchorY(upImage!, upImageTargetY);
        upImage!.gameObject.SetActive(true);
        yield return Wait.NextFrame;
        callback?.Invoke();
    }

    public override void Show(Action? callback)
    {
        // A routine still waiting is dropped and its callback with it, since the callback is the
        // routine's last step.
        StopAllRoutines();
        StartRoutine(ShowRoutine(callback));
    }

    public override void Hide(Action? callback)
    {
        StopAllRoutines();
        StartRoutine(HideRoutine(callback));
    }

    public override void ShowImmediately()
    {
        gameObject.SetActive(true);
        StopAllRoutines();
        FaderTweens.SetAnchorY(upImage!, upImageStartY);
        FaderTweens.SetAnchorY(downImage!, downImageStartY);
        upImage!.gameObject.SetActive(false);
    }

    public override void HideImmediately()
    {
        StopAllRoutines();
        FaderTweens.SetAnchorY(upImage!, upImageStartY);
        FaderTweens.SetAnchorY(downImage!, downImageStartY);
        downImage!.gameObject.SetActive(false);
    }
}
