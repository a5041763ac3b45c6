using System.Globalization;
using Snackwick.Engine;

/// <summary>Shows the saved income per item in a location, on its world label or on a screen label.</summary>
public class FoodCost : Behaviour
{
    public TextMesh? text;
    public bool UI;
    public TextLabel? textUI;
    public string format = "{0}";

    private StoredValue<float>? income;

    protected override void Start()
    {
        income = SLS.Data.Game.Income;
        income.OnValueChanged += Show;
        Show(income.Value);
    }

    protected override void OnDestroy()
    {
        if (income is not null) income.OnValueChanged -= Show;
    }

    private void Show(float value)
    {
        string s = string.Format(CultureInfo.CurrentCulture, format, value);
        if (UI) { if (textUI is not null) textUI.text = s; }
        else if (text is not null) text.text = s;
    }
}
