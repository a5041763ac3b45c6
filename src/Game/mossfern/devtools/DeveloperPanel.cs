using Snackwick.Engine;

namespace Mossfern.DeveloperUtilities;

/// <summary>
/// The hidden developer tools: the access prompt (opened by the long press on the settings panel or the
/// Q key) and, once the right code is given, the buttons of every registered tool. Access is not
/// remembered across launches.
/// </summary>
public class DeveloperPanel : SceneSingleton<DeveloperPanel>
{
    public AccessPanel? accessPanel;
    public List<BaseDeveloperTool> developerTools = new();

    protected override void Start()
    {
        if (accessPanel is null) return;
        accessPanel.OnAccessGranted += OnAccessGranted;
        accessPanel.OnExit += OnExit;
    }

    protected override void OnDestroy()
    {
        if (accessPanel is not null)
        {
            accessPanel.OnAccessGranted -= OnAccessGranted;
            accessPanel.OnExit -= OnExit;
        }
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Q)) TogglePanel();
    }

    /// <summary>Shows the access prompt.</summary>
    public void TogglePanel() => accessPanel?.Show();

    public void OnAccessGranted()
    {
        foreach (var tool in developerTools) if (!IsNullOrDestroyed(tool)) tool.Show();
    }

    public void OnExit()
    {
        foreach (var tool in developerTools) if (!IsNullOrDestroyed(tool)) tool.Hide();
    }
}
