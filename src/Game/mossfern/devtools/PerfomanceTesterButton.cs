/*
 * Shows and flips one setting through two delegates given to Init, keeping no on/off flag itself;
 * Init must run before a click has any effect.
 */
using Snackwick.Engine;

namespace Mossfern.DeveloperUtilities;

/// <summary>One switch of the performance tester: green while the thing it controls is on, red while off.</summary>
public class PerfomanceTesterButton : Behaviour
{
    public static readonly Color OnColor = new(0f, 1f, 0f, 1f);
    public static readonly Color OffColor = new(1f, 0f, 0f, 1f);

    public TextLabel? text;
    public Button? button;
    public Func<bool>? predicate;
    public Action<bool>? execute;

    public void Init(string text, Func<bool> predicate, Action<bool> execute)
    {
        if (this.text is not null) this.text.text = text;
        this.predicate = predicate;
        this.execute = execute;
        if (button is not null) button.onClick.AddListener(OnButtonClicked);
        ChangeColor(predicate());
    }

    public void OnButtonClicked()
    {
        if (predicate is null || execute is null) return;
        // Asks the predicate at each click, so a setting changed elsewhere is flipped from its
        // actual state.
        bool state = !predicate();
        execute(state);
        // Paints the requested state without asking the predicate again.
        ChangeColor(state);
    }

    public void ChangeColor(bool enabled)
    {
        var image = button?.GetComponent<Image>();
        if (image is not null) image.color = enabled ? OnColor : OffColor;
    }
}
