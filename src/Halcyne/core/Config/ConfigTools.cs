using Halcyne.Runtime;
using Halcyne.Utility;
using CoreConfig = Halcyne.Config.Config;

namespace Halcyne;

/// <summary>
/// Loads the shipped core configuration (re-applying a stored permanent patch) and applies remote
/// patches, keeping a counter-patch that undoes the last permanent one. Main thread only.
/// </summary>
public static partial class ConfigTools
{
    /// <summary>The built-in text resource of the shipped configuration.</summary>
    public const string ConfigResourcePath = "Core/config";
    /// <summary>The copy read from the streaming-assets folder on request.</summary>
    public const string StreamingAssetsConfigPath = "Core/config.json";
    public const string LastPatchFileName = "lastPatch.json";
    public const string LastCounterPatchFileName = "lastCounterPatch.json";
    public const string LastPatchIdKey = "Core_LastPatchId";
    public const string PatchedConfigHashKey = "Core_PatchedConfigHash";

    /// <summary>Whether the loaded shipped text matches the digest taken when it was built.</summary>
    public static bool IsHashValid => State.IsHashValid;

    private static ConfigState State => HalcyneRuntime.Current.Get<ConfigState>();

    /// <summary>The loaded configuration of one run and what loading found.</summary>
    private sealed class ConfigState
    {
        public CoreConfig? Config;
        public bool IsHashValid;
    }

    /// <summary>Whether no stored patch was made against another shipped configuration than this build's.</summary>
    public static bool IsConfigFileUnchanged
    {
        get
        {
            string stored = Prefs.GetPref(PatchedConfigHashKey, string.Empty);
            return stored.Length == 0 || stored == ConfigHash.HashValue;
        }
    }

    private static IHostPlatform Prefs => HalcyneRuntime.Current.Platform;

    public static CoreConfig LoadConfig() => LoadConfig(false);

    public static CoreConfig LoadConfig(bool forceReload)
    {
        var runtime = State;
        if (runtime.Config != null && !forceReload) return runtime.Config;
        var config = BuildConfig(LoadConfigText(false));
        runtime.Config = config;
        return config;
    }

    /// <summary>Uses <paramref name="config"/> as this run's loaded configuration (tests and benches).</summary>
    internal static void UseConfig(CoreConfig config) => State.Config = config;

    /// <summary>Drops the cached configuration; the next load reads the texts again.</summary>
    public static void ResetConfigCache()
    {
        var runtime = State;
        runtime.Config?.ResetCaches();
        runtime.Config = null;
    }

    public static string? LoadConfigText(bool checkStreamingAssets)
    {
        if (checkStreamingAssets)
        {
            var packaged = FileUtility.ReadTextFile(StreamingAssetsConfigPath, TargetDirectory.StreamingAssets);
            if (!string.IsNullOrEmpty(packaged)) return packaged;
        }
        var text = HalcyneRuntime.Current.Platform.LoadBuiltinText(ConfigResourcePath);
        if (!string.IsNullOrEmpty(text))
        {
            State.IsHashValid = CryptographyUtility.MD5(text) == ConfigHash.HashValue;
            return text;
        }
        ConfigLog.Warning("Local config not found");
        return null;
    }

    private static CoreConfig BuildConfig(string? text)
    {
        if (text == null) return new CoreConfig();
        PropertyTree tree;
        try
        {
            tree = PropertyTreeJson.Parse(text);
        }
        catch (FormatException)
        {
            ConfigLog.Error("Corrupted config file. Check config.json.");
            throw;
        }
        var config = new CoreConfig(tree);
        ReapplyStoredPatch(config);
        return config;
    }

    private static void ReapplyStoredPatch(CoreConfig config)
    {
        if (!FileUtility.FileExists(LastPatchFileName, TargetDirectory.PersistentDataPath)) return;
        if (Prefs.GetPref(PatchedConfigHashKey, string.Empty) != ConfigHash.HashValue)
        {
            // The shipped configuration changed since the patch was saved: the patch no longer applies.
            DiscardStoredPatch();
            return;
        }
        var patchText = FileUtility.ReadTextFile(LastPatchFileName, TargetDirectory.PersistentDataPath);
        if (string.IsNullOrEmpty(patchText)) return;
        try
        {
            config.Update(PropertyTreeJson.Parse(patchText));
        }
        catch (FormatException e)
        {
            // A damaged stored patch must not stop the start; it is dropped and the shipped values stay.
            ConfigLog.Error("Stored config patch is corrupted and has been discarded.\n" + e.Message);
            DiscardStoredPatch();
        }
    }

    private static void DiscardStoredPatch()
    {
        Prefs.SetPref(LastPatchIdKey, string.Empty);
        Prefs.SetPref(PatchedConfigHashKey, string.Empty);
        Prefs.SavePrefs();
        FileUtility.DeleteFile(LastPatchFileName, TargetDirectory.PersistentDataPath);
        FileUtility.DeleteFile(LastCounterPatchFileName, TargetDirectory.PersistentDataPath);
    }
}
