/*
 * Puts a score of 100 on a win screen at Show and replaces it with 200 once OnRewardedAdShown is
 * called; the base class runs the offer and its buttons.
 */
using Snackwick.Engine;
namespace Mossfern.UI
{
    /// <summary>A win screen that pays a level score and offers to raise it with a rewarded advert.</summary>
    public class GetX3RewardWinUI : BaseRewardWinUI
    {
        public UILevelScore? score;
        public float scoreAnimationDelay = 1f;

        public override void Show()
        {
            base.Show();
            if (score is null) return;
            score.AnimateScore(scoreAnimationDelay);
            score.SetScore(100f);
        }

        public override void OnRewardedAdShown()
        {
            // Has to run even when there is no score, because it also cancels the delayed decline
            // button.
            base.OnRewardedAdShown();
            if (score is null) return;
            score.AnimateScore(scoreAnimationDelay);
            score.SetScore(200f);
        }

        public override void NoThanksButtonClicked()
        {
            // The base passes a decline on to OnContinueButtonClicked, so it acts like the
            // continue button.
            base.NoThanksButtonClicked();
            Taptic.Selection();
        }

        public override void OnRewardButtonClicked() => Taptic.Selection();
    }
}
