using Snackwick.Engine;

namespace Mossfern.UI
{
    /// <summary>The level-lost screen: its restart button reloads the level.</summary>
    public class LoseUI : BaseEndScreenUI
    {
        public Button? restartButton;

        public override void Init()
        {
            base.Init();
            if (restartButton is not null) restartButton.onClick.AddListener(OnRestartButtonClicked);
        }

        public override void Show()
        {
            base.Show();
            if (restartButton is not null) restartButton.interactable = true;
        }

        public override void Hide()
        {
            base.Hide();
            if (restartButton is not null) restartButton.interactable = false;
        }

        public virtual void OnRestartButtonClicked() => HideAndRestart();

        /// <summary>The plain lose behaviour, for variants whose restart button means something else.</summary>
        protected void HideAndRestart()
        {
            Hide();
            GameC.InstanceOrNull?.RestartLevel();
            Taptic.Selection();
        }
    }
}
