using Snackwick.Engine;

namespace Halcyne.Runtime;

/// <summary>
/// What the framework needs from the engine: its log, built-in texts, preferences and folders.
/// One seam keeps the framework usable (and benchmarkable) without an engine instance.
/// </summary>
internal interface IHostPlatform
{
    void WriteLog(LogType type, string text);
    string? LoadBuiltinText(string path);
    string GetPref(string key, string defaultValue);
    void SetPref(string key, string value);
    void SavePrefs();
    string DataPath { get; }
    string PersistentDataPath { get; }
    string TemporaryCachePath { get; }
    string StreamingAssetsPath { get; }
    bool IsBatchMode { get; }
}
