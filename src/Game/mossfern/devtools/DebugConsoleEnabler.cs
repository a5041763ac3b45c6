namespace Mossfern.DeveloperUtilities;

/// <summary>The tool that opens the in-game log console (its own entry code is not asked for).</summary>
public class DebugConsoleEnabler : BaseDeveloperTool
{
    public DebugConsole? console;

    public override void InitInternal() { }

    public override void TogglePanel()
    {
        isOpened = !isOpened;
        var target = console ?? DebugConsole.InstanceOrNull;
        target?.Open();
    }
}
