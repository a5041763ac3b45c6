/*
 * Shows a score of 100 on a lose screen and animates it again with 200 when OnRewardedAdShown is
 * called, while the base class handles the buttons and their timing.
 */
using Snackwick.Engine;
namespace Mossfern.UI
{
    /// <summary>The lose-side twin of <see cref="GetX3RewardWinUI"/>.</summary>
    public class GetX3RewardLoseUI : BaseRewardLoseUI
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
            // Runs before the null check, so the pending reveal of the decline button is cancelled
            // even without a score.
            base.OnRewardedAdShown();
            if (score is null) return;
            score.AnimateScore(scoreAnimationDelay);
            score.SetScore(200f);
        }

        public override void OnNoThanksButtonClicked()
        {
            // The base treats a decline as a restart: it hides the screen and restarts the level.
            base.OnNoThanksButtonClicked();
            Taptic.Selection();
        }

        public override void OnRewardButtonClicked() => Taptic.Selection();
    }
}
