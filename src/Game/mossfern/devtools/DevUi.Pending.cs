// Placeholders for the screen-UI components the developer tools need beyond the HUD's placeholders,
// until the UI branch is merged. Removed on merge.
#pragma warning disable CA1051, CA1003, CA1716
using Snackwick.Engine;

namespace Snackwick.Engine.UI
{
    public class Canvas : Behaviour
    {
        public int sortingOrder;
    }

    public class Slider : Behaviour
    {
        private float current;
        public float minValue;
        public float maxValue = 1f;
        public bool wholeNumbers;
        public event Action<float>? onValueChanged;

        public float value
        {
            get => current;
            set
            {
                float v = Math.Clamp(value, minValue, maxValue);
                if (wholeNumbers) v = MathF.Round(v);
                if (v == current) return;
                current = v;
                onValueChanged?.Invoke(v);
            }
        }
    }

    public class InputField : Behaviour
    {
        public string text = "";
    }
}
