/*
 * Runs the revive countdown as one routine held in a handle, which StartTimer replaces and
 * StopTimer ends early. Each step glides the bar for a second and only then updates the label.
 */
using System.Globalization;
using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Mossfern.UI
{
    /// <summary>
    /// The revive countdown: whole seconds from <see cref="reviveSeconds"/> down to 0 after a half-second
    /// pause, the bar emptying linearly. Reaching 0 does nothing; the screen's decline button is the way out.
    /// </summary>
    public class ReviveTimerUI : Behaviour
    {
        public Image? timerBar;
        public TextLabel? timerText;
        public float reviveSeconds = 10f;

        private RoutineHandle running;

        public bool IsRunning => running.IsRunning;

        public void StartTimer()
        {
            running.Stop();
            // The routine starts only on an active object, so the screen must be shown before this
            // call.
            if (gameObject.activeInHierarchy) running = StartRoutine(Countdown());
        }

        public void StopTimer() => running.Stop();

        private IEnumerator<Wait> Countdown()
        {
            float remaining = reviveSeconds;
            ShowRemaining(remaining);
            if (timerBar is not null) timerBar.fillAmount = 1f;
            yield return Wait.Seconds(0.5f);
            while (remaining > 0f)
            {
                // Lowered before the wait so the bar heads for the value the label shows next:
                // from 10, it glides to 0.9 while the label still reads 10, then 9 appears.
                remaining -= 1f;
                if (timerBar is not null)
                {
                    Tweens.To(timerBar, static i => ((Image)i).fillAmount, static (i, v) => ((Image)i).fillAmount = v,
                        remaining / reviveSeconds, 1f).SetEase(Ease.Linear);
                }
                yield return Wait.Seconds(1f);
                ShowRemaining(remaining);
                if (timerText is not null)
                {
                    var t = timerText.transform;
                    // Completing the previous shake restores the scale, so the new one does not
                    // start from a distorted size.
                    t.KillTweens(complete: true);
                    t.TweenShakeScale(new Vector3(0.5f), 0.5f, 10, 0f, fadeOut: true);
                }
            }
        }

        private void ShowRemaining(float remaining)
        {
            if (timerText is not null) timerText.text = remaining.ToString(CultureInfo.CurrentCulture);
        }
    }
}
