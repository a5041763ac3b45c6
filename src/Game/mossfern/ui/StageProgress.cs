/*
 * Shows stages as images whose sprites tell their state. ResetStages puts the first stage in
 * progress, and EndStage then moves the row on, touching only the ended stage and its successor.
 */
using Snackwick.Engine;

namespace Mossfern.UI
{
    /// <summary>A row of stages, each inactive, in progress or done.</summary>
    public class StageProgress : Behaviour
    {
        public List<Stage> stages = new();

        public void ResetStages()
        {
            foreach (var s in stages) s.Inactive();
            if (stages.Count > 0) stages[0].InProgress();
        }

        /// <summary>Marks stage <paramref name="stage"/> (counted from 1) done and the next one in progress.</summary>
        public void EndStage(int stage)
        {
            int i = stage - 1;
            // The unsigned compare rejects negatives and overruns in one test, as -1 becomes a
            // huge number. With three stages, EndStage(3) finds no next one, while EndStage(0)
            // only puts the first in progress.
            if ((uint)i < (uint)stages.Count) stages[i].Done();
            if ((uint)(i + 1) < (uint)stages.Count) stages[i + 1].InProgress();
        }

        [Serializable]
        public class Stage
        {
            public Image? image;
            public Sprite? inactiveSprite;
            public Sprite? inProgressSprite;
            public Sprite? doneSprite;

            public void Inactive() => Set(inactiveSprite);
            public void InProgress() => Set(inProgressSprite);
            public void Done() => Set(doneSprite);

            private void Set(Sprite? sprite)
            {
                if (image is not null) image.sprite = sprite;
            }
        }
    }
}
