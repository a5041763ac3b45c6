using Snackwick.Engine;

namespace Mossfern.UI
{
    /// <summary>A row of stars: the first n earned, the rest empty slots.</summary>
    public class StarsUI : Behaviour
    {
        public List<Image> stars = new();
        public Sprite? starIcon;
        public Sprite? starBackgroundIcon;

        public void SetCount(int count)
        {
            for (int i = 0; i < stars.Count; i++)
                if (stars[i] is { } star) star.sprite = i < count ? starIcon : starBackgroundIcon;
        }
    }
}
