/*
 * Answers the host platform's requests from the process alone. Log lines go to a capture list when
 * one is set and to standard error otherwise; built-in texts are searched for in the manifest
 * resources of loaded assemblies; preferences live in a concurrent dictionary that ends with the
 * instance. Folder paths are only composed here, not created.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Snackwick.Engine;

namespace Halcyne.Runtime;

/// <summary>
/// The platform used when no engine is running: embedded texts of the loaded assemblies, preferences
/// in memory, folders under one root. Benchmarks and engine-free tests run on it.
/// </summary>
internal sealed class DetachedPlatform : IHostPlatform
{
    private readonly ConcurrentDictionary<string, string> prefs = new(StringComparer.Ordinal);
    private readonly string root;

    public DetachedPlatform(string? root = null)
    {
        this.root = root ?? Path.Combine(Path.GetTempPath(), "halcyne-detached");
    }

    public List<(LogType Type, string Text)>? Captured { get; set; }

    public void WriteLog(LogType type, string text)
    {
        // Read once, so clearing Captured on another thread can't null it between check and lock;
        // code reading the list while logging goes on must lock the same list.
        var captured = Captured;
        if (captured != null)
        {
            lock (captured) captured.Add((type, text));
            return;
        }
        Console.Error.WriteLine(text);
    }

    public string? LoadBuiltinText(string path)
    {
        // The closing dot ends the file name and leaves the extension open: "texts/en" finds
        // "Resources/texts/en.json" but not "Resources/texts/english.json".
        string prefix = "Resources/" + path + ".";
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            // Dynamic assemblies throw NotSupportedException when asked for manifest resources.
            if (assembly.IsDynamic) continue;
            foreach (var name in assembly.GetManifestResourceNames())
            {
                if (!name.StartsWith(prefix, StringComparison.Ordinal)) continue;
                using var stream = assembly.GetManifestResourceStream(name);
                if (stream == null) continue;
                using var reader = new StreamReader(stream, detectEncodingFromByteOrderMarks: true);
                // The first match wins, so with the same path in two assemblies the enumeration
                // order decides.
                return reader.ReadToEnd();
            }
        }
        return null;
    }

    public string GetPref(string key, string defaultValue) => prefs.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetPref(string key, string value) => prefs[key] = value;
    public void SavePrefs() { }
    public string DataPath => AppContext.BaseDirectory;
    public string PersistentDataPath => Path.Combine(root, "persistent");
    public string TemporaryCachePath => Path.Combine(root, "cache");
    public string StreamingAssetsPath => Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    public bool IsBatchMode => true;

    internal static Assembly FrameworkAssembly => typeof(DetachedPlatform).Assembly;
}
