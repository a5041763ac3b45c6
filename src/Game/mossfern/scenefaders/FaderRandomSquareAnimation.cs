using Snackwick.Engine;

namespace Mossfern.SceneFaders;

/// <summary>
/// A checkerboard of squares covering the screen that fade in and out in random order, a few more
/// every frame. The grid is made at creation from the screen size: rows of <see cref="verticalPartTemplate"/>
/// under <see cref="partParrent"/>, cells alternating between the first two <see cref="horizontalPartTemplates"/>.
/// </summary>
public class FaderRandomSquareAnimation : BaseSceneFaderAnimation
{
    public List<Template> horizontalPartTemplates = new();
    public Template? verticalPartTemplate;
    public Transform? partParrent;
    public float partsPerIterationCoef = 0.5f;
    public float partCountCoef = 120f;
    public CanvasGroup? loadingText;
    public List<Image> parts = new();
    public int partsPerIteration;

    /// <summary>Columns and rows of the grid made at creation.</summary>
    public int Columns { get; private set; }
    public int Rows { get; private set; }

    protected override void Awake() => GenerateGrid();

    private void GenerateGrid()
    {
        parts.Clear();
        Columns = (int)Math.Round(Screen.width / partCountCoef, MidpointRounding.ToEven);
        Rows = (int)Math.Round(Screen.height / partCountCoef, MidpointRounding.ToEven);
        partsPerIteration = (int)Math.Round(partsPerIterationCoef * Rows, MidpointRounding.ToEven);
        int kinds = horizontalPartTemplates.Count;
        if (verticalPartTemplate is null || kinds == 0) return;
        for (int r = 0; r < Rows; r++)
        {
            var row = Instantiate(verticalPartTemplate, partParrent);
            if (row is null) continue;
            int k = (r % 2 == 0 ? 1 : 0) % kinds;
            for (int c = 0; c < Columns; c++)
            {
                var cell = Instantiate(horizontalPartTemplates[k], row.transform);
                if (cell?.GetComponent<Image>() is { } image) parts.Add(image);
                k = (k + 1) % kinds;
            }
        }
    }

    /// <summary>The order the cells fade in this time; the random fader shuffles.</summary>
    protected virtual List<Image> Order(List<Image> cells)
    {
        FaderTweens.Shuffle(cells);
        return new List<Image>(cells);
    }

    private IEnumerator<Wait> Fade(float target, Action? callback)
    {
        parts = Order(parts);
        FaderTweens.Fade(loadingText!, target, 0.3f);
        // At least one cell a frame, whatever the screen size does to the coefficient.
        int perFrame = Math.Max(1, partsPerIteration);
        for (int i = 0; i < parts.Count; i++)
        {
            FaderTweens.Fade(parts[i], target, 0.1f);
            if (i % perFrame == 0) yield return Wait.NextFrame;
        }
        callback?.Invoke();
    }

    public override void Show(Action? callback)
    {
        StopAllRoutines();
        StartRoutine(Fade(1f, callback));
    }

    public override void Hide(Action? callback)
    {
        StopAllRoutines();
        StartRoutine(Fade(0f, callback));
    }

    public override void ShowImmediately()
    {
        gameObject.SetActive(true);
        StopAllRoutines();
        loadingText!.alpha = 1f;
        foreach (var p in parts) FaderTweens.Fade(p, 1f, 0f);
    }

    public override void HideImmediately()
    {
        StopAllRoutines();
        loadingText!.alpha = 0f;
        foreach (var p in parts) FaderTweens.Fade(p, 0f, 0f);
    }
}
