using Snackwick.Engine;
namespace Mossfern.UI
{
    /// <summary>
    /// A lose screen that offers to go on playing after a rewarded advert, with a countdown. Declining
    /// restarts the level; the button shown after the pay-out only closes the screen.
    /// </summary>
    public class ReviveLoseUI : BaseRewardLoseUI
    {
        public ReviveTimerUI? reviveTimerUI;

        public override void Show()
        {
            base.Show();
            reviveTimerUI?.StartTimer();
        }

        public override void OnRestartButtonClicked()
        {
            Hide();
            Taptic.Selection();
        }

        public override void OnNoThanksButtonClicked()
        {
            HideAndRestart();
            reviveTimerUI?.StopTimer();
            Taptic.Selection();
        }

        public override void OnRewardedAdShown()
        {
            base.OnRewardedAdShown();
            reviveTimerUI?.StopTimer();
        }

        public override void OnRewardButtonClicked() => Taptic.Selection();
    }
}
