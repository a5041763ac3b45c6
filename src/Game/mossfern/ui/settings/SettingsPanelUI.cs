using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Mossfern.UI;

/// <summary>
/// The settings as a panel that grows and fades in over a darkened background. The animations run on
/// real time so the tap boost does not hurry them. A toggle during an animation starts new tweens
/// alongside the running ones.
/// </summary>
public class SettingsPanelUI : BaseSettingsUI
{
    public bool showPrivacyPolicyButton = true;
    public CanvasGroup? settingsHolder;
    public Button? closeSettingsButton;
    public Button? privacyPolicyButton;
    public Ease fadeEase = Ease.InOutCubic;
    public float fadeDuration = 0.5f;
    public float maxBackgroundFadeAlpha = 0.75f;

    /// <summary>Applies the show flags to the buttons, as the scene does when the widget is configured.</summary>
    public void ApplyShowFlags()
    {
        soundButton?.gameObject.SetActive(showSoundButton);
        vibrationButton?.gameObject.SetActive(showVibrationButton);
        privacyPolicyButton?.gameObject.SetActive(showPrivacyPolicyButton);
    }

    public override void Init()
    {
        base.Init();
        if (closeSettingsButton is not null) closeSettingsButton.onClick.AddListener(OnCloseSettingsButtonClicked);
        if (privacyPolicyButton is not null) privacyPolicyButton.onClick.AddListener(OnPrivacyPolicyButtonClicked);
    }

    public virtual void OnCloseSettingsButtonClicked()
    {
        TogglePanel();
        Taptic.Selection();
    }

    public virtual void OnPrivacyPolicyButtonClicked() => Taptic.Selection();

    public override void TogglePanel()
    {
        IsOpened = !IsOpened;
        var holder = settingsHolder;
        var back = background;
        if (IsOpened)
        {
            if (holder is not null)
            {
                holder.gameObject.SetActive(true);
                holder.alpha = 1f;
                holder.transform.localScale = new System.Numerics.Vector3(0.5f);
                holder.transform.TweenScale(1f, fadeDuration).SetEase(fadeEase).SetUpdate(true);
            }
            if (back is not null)
            {
                back.gameObject.SetActive(true);
                FadeImage(back, 0f, maxBackgroundFadeAlpha);
            }
            return;
        }

        if (holder is not null)
            Tweens.To(holder, static h => ((CanvasGroup)h).alpha, static (h, a) => ((CanvasGroup)h).alpha = a, 0f, fadeDuration)
                .SetEase(fadeEase).SetUpdate(true);
        if (back is not null)
        {
            FadeImage(back, maxBackgroundFadeAlpha, 0f).OnComplete(() =>
            {
                // A reopen that came in meanwhile keeps the panel up.
                if (IsOpened) return;
                if (holder is not null && !holder.IsDestroyed) holder.gameObject.SetActive(false);
                if (!back.IsDestroyed) back.gameObject.SetActive(false);
            });
        }
        else holder?.gameObject.SetActive(false);
    }

    private Tween FadeImage(Image image, float from, float to)
    {
        SetAlpha(image, from);
        return Tweens.To(image, static i => ((Image)i).color.a, static (i, a) => SetAlpha((Image)i, a), to, fadeDuration)
            .SetEase(fadeEase).SetUpdate(true);
    }

    private static void SetAlpha(Image image, float a)
    {
        var c = image.color;
        c.a = a;
        image.color = c;
    }
}
