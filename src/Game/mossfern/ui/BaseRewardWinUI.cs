using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Mossfern.UI
{
    /// <summary>
    /// A win screen that first offers a rewarded advert. The decline button appears after a delay of game
    /// time; once the advert has paid out, the plain continue button takes over.
    /// </summary>
    public abstract class BaseRewardWinUI : WinUI
    {
        public Button? rewardButton;
        public Button? noThanksButton;
        public float noThanksButtonShowDelay = 4f;

        /// <summary>The pending reveal of the decline button.</summary>
        protected Tween showNoThanks;

        public override void Init()
        {
            base.Init();
            if (rewardButton is not null) rewardButton.onClick.AddListener(OnRewardButtonClicked);
            if (noThanksButton is not null) noThanksButton.onClick.AddListener(NoThanksButtonClicked);
        }

        public override void Show()
        {
            base.Show();
            RewardFlow.Offer(rewardButton, noThanksButton, continueButton);
            showNoThanks.Kill();
            showNoThanks = RewardFlow.RevealLater(noThanksButton, noThanksButtonShowDelay);
        }

        public override void Hide()
        {
            base.Hide();
            if (rewardButton is not null) rewardButton.interactable = false;
        }

        public virtual void NoThanksButtonClicked() => OnContinueButtonClicked();

        /// <summary>The advert shown from this screen has paid out.</summary>
        public virtual void OnRewardedAdShown()
        {
            showNoThanks.Kill();
            RewardFlow.Rewarded(rewardButton, noThanksButton, continueButton);
        }

        public abstract void OnRewardButtonClicked();
    }
}
