using Snackwick.Engine;

namespace Mossfern.DeveloperUtilities;

/// <summary>
/// One developer tool: a small overlay button (on the tool's own canvas, hidden until access is granted)
/// that opens and closes the tool's panel.
/// </summary>
public abstract class BaseDeveloperTool : Behaviour
{
    public GameObject? content;
    public Canvas? canvas;
    public Button? toggleConsole;
    public bool isOpened;

    protected override void Start()
    {
        if (toggleConsole is not null) toggleConsole.onClick.AddListener(TogglePanel);
        InitInternal();
    }

    public virtual void Show()
    {
        if (canvas is not null) canvas.enabled = true;
    }

    public virtual void Hide()
    {
        if (canvas is not null) canvas.enabled = false;
    }

    public abstract void InitInternal();

    public virtual void TogglePanel()
    {
        isOpened = !isOpened;
        content?.SetActive(isOpened);
    }
}
