using Snackwick.Engine;
namespace Mossfern.UI
{
    /// <summary>A win screen that counts up a level score and pays it out as coins.</summary>
    public class GetRewardWinUI : WinUI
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
    }
}
