/*
 * Shows progress as a bar and a label: both SetProgress overloads set the label at once and let
 * FillTo glide the bar.
 */
using System.Globalization;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Mossfern.UI
{
    /// <summary>A fill bar with a label; the fill glides to each new value.</summary>
    public class ProgressBar : Behaviour
    {
        public Image? bar;
        public TextLabel? text;
        public string format = "{0} %";
        public float fillDuration = 0.25f;

        private Tween fill;

        public void SetProgress(float fraction)
        {
            FillTo(fraction);
            if (text is not null) text.text = string.Format(CultureInfo.CurrentCulture, format, fraction * 100f);
        }

        /// <summary>
        /// Here format receives current as {0} and total as {1}; the fraction overload passes only
        /// a percentage, so 0.5 gives 50.
        /// </summary>
        public void SetProgress(int current, int total)
        {
            FillTo((float)((double)current / total));
            if (text is not null) text.text = string.Format(CultureInfo.CurrentCulture, format, current, total);
        }

        public void ResetProgress() => SetProgress(0f);

        private void FillTo(float amount)
        {
            if (bar is null) return;
            // Ends the earlier glide first, or two tweens would write fillAmount at once.
            fill.Kill();
            fill = Tweens.To(bar, static i => ((Image)i).fillAmount, static (i, v) => ((Image)i).fillAmount = v, amount, fillDuration);
        }
    }
}
