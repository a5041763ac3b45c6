using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Mossfern.SceneFaders;

/// <summary>A black screen that fades in with a "Loading" caption whose dots count up.</summary>
public class FaderBlackScreenAnimation : BaseSceneFaderAnimation
{
    public float fadeTime = 0.5f;
    public Ease fadeEase = Ease.Linear;
    public Image? fadeImage;
    public CanvasGroup? loadingTextCanvas;
    public TextLabel? loadingText;
    public string loadingTextStr = "Loading";
    public float dotsSpeed = 1f;

    public override void Show(Action? callback)
    {
        loadingTextCanvas!.alpha = 1f;
        FaderTweens.Fade(fadeImage!, 1f, fadeTime).SetEase(fadeEase).OnUpdate(UpdateCaption).OnComplete(() => callback?.Invoke());
    }

    /// <summary>The caption for the current time: the text and 0 to 3 dots, one step per 1 / <see cref="dotsSpeed"/> seconds.</summary>
    public string CaptionAt(float time) => loadingTextStr + new string('.', (int)MathF.Floor(time * dotsSpeed % 4f));

    private void UpdateCaption()
    {
        if (loadingText is not null) loadingText.text = CaptionAt(Time.time);
    }

    public override void Hide(Action? callback)
    {
        FaderTweens.Fade(loadingTextCanvas!, 0f, fadeTime);
        FaderTweens.Fade(fadeImage!, 0f, fadeTime).SetEase(fadeEase).OnComplete(() => callback?.Invoke());
    }

    public override void ShowImmediately()
    {
        gameObject.SetActive(true);
        FaderTweens.SetAlpha(fadeImage!, 1f);
        loadingTextCanvas!.alpha = 1f;
    }

    public override void HideImmediately()
    {
        FaderTweens.SetAlpha(fadeImage!, 0f);
        loadingTextCanvas!.alpha = 0f;
    }
}
