using System.Globalization;
using Snackwick.Engine;

namespace Mossfern.UI
{
    /// <summary>
    /// A level score with a multiplier: score × bonus = total. Its animation counts the score up and pays
    /// it out as the plain widget does, then counts up the bonus and the total.
    /// </summary>
    public class UILevelScoreBonus : UILevelScore
    {
        public TextLabel? totalText;
        public TextLabel? bonusText;
        public string bonusTextFormat = "F1";
        public float bonusAnimationTime = 0.5f;
        public float totalAnimationTime = 1f;
        public float delayBetweenAnimations = 0.3f;
        public float bonus;
        public float total;
        public float textBonus;
        public float textTotal;

        public float TextBonus
        {
            get => textBonus;
            set
            {
                textBonus = value;
                if (bonusText is not null) bonusText.text = value.ToString(bonusTextFormat, CultureInfo.CurrentCulture);
            }
        }

        public float TextTotal
        {
            get => textTotal;
            set
            {
                textTotal = value;
                if (totalText is not null) totalText.text = value.ToString(scoreTextFormat, CultureInfo.CurrentCulture);
            }
        }

        public override void SetScore(float value)
        {
            score = value;
            total = bonus * value;
        }

        public void SetBonus(float value)
        {
            bonus = value;
            total = score * value;
        }

        public void AddBonus(float value)
        {
            bonus += value;
            total = bonus * score;
        }

        public void CalculateTotalScore() => total = score * bonus;

        public override void ResetScore()
        {
            score = 0f;
            bonus = 0f;
            total = 0f;
        }

        public override void ResetScoreText()
        {
            TextScore = 0f;
            TextBonus = 0f;
            TextTotal = 0f;
        }

        public override IEnumerator<Wait> AnimationRoutine(float delay)
        {
            // The base routine resets all three labels, counts the score up and starts the pay-out; the
            // bonus and the total follow it.
            yield return Wait.For(base.AnimationRoutine(delay));
            yield return Wait.Seconds(delayBetweenAnimations);
            yield return Wait.For(CountUp(static s => ((UILevelScoreBonus)s).TextBonus,
                static (s, v) => ((UILevelScoreBonus)s).TextBonus = v, bonus, bonusAnimationTime));
            yield return Wait.Seconds(delayBetweenAnimations);
            yield return Wait.For(CountUp(static s => ((UILevelScoreBonus)s).TextTotal,
                static (s, v) => ((UILevelScoreBonus)s).TextTotal = v, total, totalAnimationTime));
        }
    }
}
