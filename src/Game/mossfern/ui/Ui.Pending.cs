// Placeholders for the screen-UI and particle components until their branches are merged. Removed on merge.
#pragma warning disable CA1051, CA1003, CA1716
using Snackwick.Engine;

namespace Snackwick.Engine.UI
{
    public class Sprite
    {
        public string name = "sprite";
        public Texture2D? texture;
    }

    public class Graphic : Behaviour
    {
        public Color color = Color.White;
    }

    public class Image : Graphic
    {
        public Sprite? sprite;
        public float fillAmount = 1f;
    }

    public class Label : Graphic
    {
        public string text = "";
        public float fontSize = 36f;
    }

    public class Button : Behaviour
    {
        public bool interactable = true;
        public event Action? onClick;
        /// <summary>
        /// Raises onClick only while the button is interactable and its component active and
        /// enabled; otherwise, or with no subscribers, the call does nothing.
        /// </summary>
        public void Click() { if (interactable && isActiveAndEnabled) onClick?.Invoke(); }
    }

    /// <summary>
    /// Holds plain values without logic: Button.Click checks the button's own interactable flag,
    /// not the one set here.
    /// </summary>
    public class CanvasGroup : Behaviour
    {
        public float alpha = 1f;
        public bool interactable = true;
        public bool blocksRaycasts = true;
    }
}

