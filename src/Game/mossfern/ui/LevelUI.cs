/*
 * Connects a caption and a restart button to the game controller's loading events. The button is
 * disabled from OnLevelStartLoading until OnLevelLoaded, which also rewrites the caption. The
 * caption takes its number from the saved data, not from the event's argument, so it is first
 * written here when a level has loaded.
 */
using Snackwick.Engine;
using System.Globalization;

namespace Mossfern.UI
{
    /// <summary>The level caption with its restart button; restarts are refused while a level loads.</summary>
    public class LevelUI : BaseUIBehaviour
    {
        public TextLabel? levelText;
        /// <summary>
        /// A composite format in which {0} is the saved level: level 12 gives "Level 12". An index
        /// above 0 would make string.Format throw.
        /// </summary>
        public string levelFormat = "Level {0}";
        public Button? restartButton;

        private GameC? game;

        public override void Init()
        {
            base.Init();
            // Init must run once per instance, as a second run would add this listener and the two
            // event handlers again.
            if (restartButton is not null) restartButton.onClick.AddListener(OnRestartButtonClicked);
            game = GameC.InstanceOrNull;
            if (game is null) return;
            game.OnLevelLoaded += OnLevelLoaded;
            game.OnLevelStartLoading += OnLevelStartLoading;
        }

        protected override void OnDestroy()
        {
            // The base drops its own subscription to the start-up report, so this call is needed
            // even when game is null.
            base.OnDestroy();
            if (game is null) return;
            game.OnLevelLoaded -= OnLevelLoaded;
            game.OnLevelStartLoading -= OnLevelStartLoading;
        }

        public void OnLevelStartLoading(int level)
        {
            if (restartButton is not null) restartButton.interactable = false;
        }

        public void OnLevelLoaded(int sceneId)
        {
            if (restartButton is not null) restartButton.interactable = true;
            ShowSavedLevel();
        }

        /// <summary>Kept for callers of the toolkit; the caption always shows the saved level.</summary>
        public void SetLevel(int level) => ShowSavedLevel();

        public void OnRestartButtonClicked()
        {
            GameC.InstanceOrNull?.RestartLevel();
            Taptic.Selection();
        }

        private void ShowSavedLevel()
        {
            if (levelText is not null)
                levelText.text = string.Format(CultureInfo.CurrentCulture, levelFormat, SLS.Data.Game.Level.Value);
        }
    }
}
