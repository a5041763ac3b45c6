/*
 * Each toggle flips IsOpened and hands the new state to an OpenClose routine, which activates the
 * shown buttons before a fade-in and deactivates them after a fade-out, so they stay visible while
 * their alpha changes.
 */
using Snackwick.Engine;

namespace Mossfern.UI;

/// <summary>
/// The light settings variant: the two switches fade in beside the settings button over 0.2 s of real
/// time. A toggle during the animation restarts it from the other end.
/// </summary>
public class SettingsUI : BaseSettingsUI
{
    private const float Duration = 0.2f;

    public override void TogglePanel()
    {
        IsOpened = !IsOpened;
        // Stopping comes first so that an opening and a closing fade never write opposite alphas
        // in the same frame. On an inactive object only IsOpened changes and no fade runs.
        StopAllRoutines();
        if (gameObject.activeInHierarchy) StartRoutine(OpenClose(IsOpened));
    }

    private IEnumerator<Wait> OpenClose(bool open)
    {
        if (open)
        {
            if (showSoundButton) soundButton?.gameObject.SetActive(true);
            if (showVibrationButton) vibrationButton?.gameObject.SetActive(true);
        }
        float t = 0f;
        while (t < Duration)
        {
            t += Time.unscaledDeltaTime;
            // Closing at t = 0.05 gives 1 - 0.25 = 0.75. A long frame that takes t to 0.25 gives
            // -0.25, which the clamp turns into 0.
            float a = open ? t / Duration : 1f - t / Duration;
            SetAlphas(Math.Clamp(a, 0f, 1f));
            yield return Wait.NextFrame;
        }
        SetAlphas(open ? 1f : 0f);
        if (!open)
        {
            if (showSoundButton) soundButton?.gameObject.SetActive(false);
            if (showVibrationButton) vibrationButton?.gameObject.SetActive(false);
        }
    }

    private void SetAlphas(float a)
    {
        SetAlpha(background, a);
        SetAlpha(sound, a);
        SetAlpha(vibration, a);
        SetAlpha(soundButton?.GetComponent<Image>(), a);
        SetAlpha(vibrationButton?.GetComponent<Image>(), a);
    }

    private static void SetAlpha(Image? image, float a)
    {
        if (image is null || image.IsDestroyed) return;
        var c = image.color;
        c.a = a;
        image.color = c;
    }
}
