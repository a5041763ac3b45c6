namespace Snackwick.Outside.Native;

/// <summary>Starts system screens by their intent action, as the SDK does from the current activity.</summary>
public interface IIntentLauncher
{
    /// <summary>Opens the screen of <paramref name="action"/>; false when this system has none.</summary>
    bool StartActivity(string action);
}
