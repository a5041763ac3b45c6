using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Mossfern.UI
{
    /// <summary>The lose-side twin of <see cref="BaseRewardWinUI"/>, with the restart button in place of continue.</summary>
    public abstract class BaseRewardLoseUI : LoseUI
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
            if (noThanksButton is not null) noThanksButton.onClick.AddListener(OnNoThanksButtonClicked);
        }

        public override void Show()
        {
            base.Show();
            RewardFlow.Offer(rewardButton, noThanksButton, restartButton);
            showNoThanks.Kill();
            showNoThanks = RewardFlow.RevealLater(noThanksButton, noThanksButtonShowDelay);
        }

        public override void Hide()
        {
            base.Hide();
            if (rewardButton is not null) rewardButton.interactable = false;
        }

        public virtual void OnNoThanksButtonClicked() => OnRestartButtonClicked();

        /// <summary>The advert shown from this screen has paid out.</summary>
        public virtual void OnRewardedAdShown()
        {
            showNoThanks.Kill();
            RewardFlow.Rewarded(rewardButton, noThanksButton, restartButton);
        }

        public abstract void OnRewardButtonClicked();
    }
}
