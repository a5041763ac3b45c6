/*
 * Builds a centred row of markers at Start and then sets each one's state from the saved level. A
 * loaded level refreshes the row and makes it visible; a started level hides it. The handlers are
 * plain event subscriptions, so they still reach the object while it is inactive, and OnDestroy
 * removes them.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Mossfern.UI
{
    /// <summary>
    /// The row of level markers for the current group of <see cref="levelsCount"/> levels: the levels of
    /// the group already played are completed, the current one pulses, the rest wait.
    /// </summary>
    public class LevelsProgressUI : Behaviour
    {
        public Template? commonLevelTemplate;
        public Template? lastLevelTemplate;
        public int levelsCount = 7;
        public List<LevelInProgressBarUI> levels = new();

        private GameC? game;

        protected override void Start()
        {
            CreateLevels();
            game = GameC.InstanceOrNull;
            if (game is null) return;
            game.OnLevelLoaded += Refresh;
            game.OnLevelStarted += Hide;
        }

        protected override void OnDestroy()
        {
            if (game is null) return;
            game.OnLevelLoaded -= Refresh;
            game.OnLevelStarted -= Hide;
        }

        public void CreateLevels()
        {
            if (commonLevelTemplate is null || lastLevelTemplate is null || levelsCount < 1) return;
            var made = new GameObject?[levelsCount];
            for (int i = 0; i < levelsCount - 1; i++) made[i] = Instantiate(commonLevelTemplate, transform);
            made[levelsCount - 1] = Instantiate(lastLevelTemplate, transform);

            // With a single level the only object made is the last marker, so the common width
            // stays 0 and is not counted twice.
            float common = levelsCount > 1 ? Width(made[0]) : 0f;
            float w = common * (levelsCount - 1) + Width(made[levelsCount - 1]);
            float a = w / levelsCount;
            // The total width w is cut into equal slots of width a, centred on 0. Three levels
            // with widths 40, 40 and 70 give w = 150 and a = 50, so the markers stand at -50, 0
            // and 50.
            for (int i = 0; i < levelsCount; i++)
            {
                if (made[i] is not { } go) continue;
                float x = i < levelsCount - 1 ? a * 0.5f + a * i - w * 0.5f : w * 0.5f - a + a * 0.5f;
                go.transform.localPosition = new Vector3(x, 0f, 0f);
                if (go.GetComponent<LevelInProgressBarUI>() is { } marker) levels.Add(marker);
            }
            Refresh();
        }

        /// <summary>
        /// Matches the signature of OnLevelLoaded; the id is not used, because the saved level
        /// decides the states.
        /// </summary>
        public void Refresh(int sceneId) => Refresh();

        public void Refresh()
        {
            int level = SLS.Data.Game.Level.Value;
            // Saved levels count from 1 and markers from 0. With 7 markers, level 7 gives 6, the
            // last one; level 8 gives 0 and starts a new group; level 9 gives 1. Level 0 would
            // give 6.
            int current = levelsCount > 0 ? Mod(level - 1, levelsCount) : 0;
            for (int i = 0; i < levels.Count; i++)
            {
                if (i < current) levels[i].SetCompleted();
                else if (i == current) levels[i].SetActive();
                else levels[i].SetInactive();
            }
            // Needed because Hide switched the object off when the previous level started.
            gameObject.SetActive(true);
        }

        public void Show() => gameObject.SetActive(true);

        public void Hide() => gameObject.SetActive(false);

        /// <summary>
        /// An object that is missing or has no RectTransform counts as width 0 and adds nothing to
        /// the row.
        /// </summary>
        private static float Width(GameObject? go) => go?.transform is RectTransform r ? r.sizeDelta.X : 0f;

        // Levels below 1 are not expected, but must not give a negative marker index.
        private static int Mod(int a, int m) => ((a % m) + m) % m;
    }
}
