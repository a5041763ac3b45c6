/*
 * Adapts a running engine to IHostPlatform, so framework code reaches its log, preferences and
 * folders through one interface. HalcyneRuntime.Current builds it together with the runtime that
 * holds it as Platform. Calls go straight to the engine and nothing is cached here; only embedded
 * texts and DataPath come from elsewhere.
 */
using Snackwick.Engine;

namespace Halcyne.Runtime;

/// <summary>The platform of a running engine: its log, embedded texts, preference store and folders.</summary>
internal sealed class EnginePlatform(Engine engine) : IHostPlatform
{
    public void WriteLog(LogType type, string text)
    {
        // Exceptions share the error level, and a type not named here is logged as information.
        switch (type)
        {
            case LogType.Error or LogType.Exception: engine.Log.Error(text); break;
            case LogType.Warning: engine.Log.Warning(text); break;
            default: engine.Log.Info(text); break;
        }
    }

    public string? LoadBuiltinText(string path) => BuiltinResources.LoadText(path);
    public string GetPref(string key, string defaultValue) => engine.Prefs.GetString(key, defaultValue);
    public void SetPref(string key, string value) => engine.Prefs.SetString(key, value);
    public void SavePrefs() => engine.Prefs.Save();
    public string DataPath => AppContext.BaseDirectory;
    public string PersistentDataPath => engine.Paths.PersistentData;
    public string TemporaryCachePath => engine.Paths.TemporaryCache;
    public string StreamingAssetsPath => engine.Paths.StreamingAssets;
    public bool IsBatchMode => engine.Options.BatchMode;
}
