using System.Reflection;

namespace Snackwick.Engine;

/// <summary>Static access to the current engine's application facts and folders.</summary>
public static class Application
{
    private static Engine E => Engine.Require();

    /// <summary>Folder for saved data (overridable by the app's --data).</summary>
    public static string persistentDataPath => E.Paths.PersistentData;
    public static string temporaryCachePath => E.Paths.TemporaryCache;
    public static string streamingAssetsPath => E.Paths.StreamingAssets;
    public static string version => E.Options.Version ?? DefaultVersion();
    public static string identifier => E.Options.Identifier;
    public static string productName => E.Options.ProductName;
    public static bool isBatchMode => E.Options.BatchMode;
    public static bool isFocused => E.IsFocused;
    public static bool isPlaying => !E.IsQuitting;

    /// <summary>Frames per second the host aims for; -1 leaves it to the host.</summary>
    public static int targetFrameRate
    {
        get => E.TargetFrameRate;
        set => E.TargetFrameRate = value;
    }

    /// <summary>Raised when the application quits (after OnApplicationQuit handlers).</summary>
    public static event Action? quitting
    {
        add => E.Quitting += value;
        remove => E.Quitting -= value;
    }

    /// <summary>Asks the host to quit at the end of this frame.</summary>
    public static void Quit() => E.RequestQuit();

    /// <summary>Opens an address with the operating system (logged; the host decides).</summary>
    public static void OpenURL(string url) => E.OpenUrl(url);

    private static string DefaultVersion()
    {
        var asm = Assembly.GetEntryAssembly();
        var info = asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (info is not null) { int plus = info.IndexOf('+'); return plus > 0 ? info[..plus] : info; }
        return asm?.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
