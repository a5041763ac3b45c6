using System.Globalization;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Mossfern.UI
{
    /// <summary>
    /// A level score that counts up on its label and then pays out: a coin burst flies from
    /// <see cref="scoreImage"/> to the counter and the score, truncated, is credited when it arrives.
    /// </summary>
    public class UILevelScore : Behaviour
    {
        public TextLabel? scoreText;
        public Transform? scoreImage;
        public string scoreTextFormat = "F1";
        public float scoreAnimationTime = 1f;
        public float score;
        public float textScore;

        private RoutineHandle animation;

        public float TextScore
        {
            get => textScore;
            set
            {
                textScore = value;
                if (scoreText is not null) scoreText.text = value.ToString(scoreTextFormat, CultureInfo.CurrentCulture);
            }
        }

        public void AddScore(float value) => SetScore(score + value);

        public virtual void SetScore(float value) => score = value;

        public virtual void ResetScore() => score = 0f;

        public virtual void ResetScoreText() => TextScore = 0f;

        /// <summary>Starts the count-up and pay-out after <paramref name="delay"/> seconds; a running one is replaced.</summary>
        public void AnimateScore(float delay)
        {
            animation.Stop();
            if (gameObject.activeInHierarchy) animation = StartRoutine(AnimationRoutine(delay));
        }

        public virtual IEnumerator<Wait> AnimationRoutine(float delay)
        {
            ResetScoreText();
            yield return Wait.Seconds(delay);
            // The score is read only now, so a caller that sets it right after starting is counted.
            yield return Wait.For(CountUp(static s => s.TextScore, static (s, v) => s.TextScore = v, score, scoreAnimationTime));
            PayOut();
        }

        /// <summary>Bursts coins to the counter and credits the truncated score when they have arrived.</summary>
        protected void PayOut()
        {
            int credit = Truncate(score);
            var from = scoreImage is not null ? scoreImage.position : transform.position;
            if (CoinsAnimator.InstanceOrNull is { } coins) coins.Animate(from, () => SLS.Data.Game.Coins.AddSaturated(credit));
            else SLS.Data.Game.Coins.AddSaturated(credit);
        }

        /// <summary>Tweens one of the shown values to <paramref name="to"/> and waits for it.</summary>
        protected IEnumerator<Wait> CountUp(Func<UILevelScore, float> get, Action<UILevelScore, float> set, float to, float time)
        {
            var tween = Tweens.To(this, o => get((UILevelScore)o), (o, v) => set((UILevelScore)o, v), to, time);
            yield return Wait.While(() => tween.IsActive);
        }

        private static int Truncate(float v) =>
            v >= 2147483647f ? int.MaxValue : v <= 0f ? 0 : (int)v;
    }
}
