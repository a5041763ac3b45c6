using System.Text.Json;
using Snackwick.Engine;

namespace Snackwick.Outside.AdvertisingId;

/// <summary>What the advertising-identifier plugin calls back with, on its own thread.</summary>
public interface IAdvertisingIdListener
{
    void AdvertisingIdInfoReceived(bool isLimitAdTrackingEnabled, string id, string errorMessage);
}

/// <summary>
/// The device's advertising identifier on the desktop: a random version-4 identifier made once per install
/// and kept, with the user's "limit ad tracking" setting, in "advertising_id.json" of the persistent data
/// folder. Answers on a worker thread after <see cref="AnswerDelay"/>. One per engine.
/// Thread-safe: the file is read and written under one lock.
/// </summary>
public sealed class AdvertisingIdPlugin : IEngineSystem
{
    public const string FileName = "advertising_id.json";

    /// <summary>The error text of an answer when the device offers no advertising identifier.</summary>
    public const string NotSupportedError = "Advertising identifier is not supported on this device.";

    private readonly object gate = new();
    private readonly string path;
    private Stored? stored;

    private AdvertisingIdPlugin(string persistentDataPath)
    {
        path = Path.Combine(persistentDataPath, FileName);
    }

    public static AdvertisingIdPlugin For(Snackwick.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetSystem<AdvertisingIdPlugin>() is { } existing) return existing;
        var created = new AdvertisingIdPlugin(engine.Paths.PersistentData);
        engine.AddSystem(created);
        return created;
    }

    /// <summary>When false the plugin answers "not supported": no identifier, tracking limited.</summary>
    public bool Supported { get; set; } = true;

    /// <summary>How long the plugin takes to answer.</summary>
    public TimeSpan AnswerDelay { get; set; } = TimeSpan.FromMilliseconds(50);

    /// <summary>How many fetches were started (tests).</summary>
    public int FetchCount => Volatile.Read(ref fetchCount);
    private int fetchCount;

    /// <summary>Raised on the caller's thread after the user changed the setting.</summary>
    public event Action<bool>? LimitAdTrackingChanged;

    /// <summary>The user's "limit ad tracking" setting (false on a fresh install).</summary>
    public bool LimitAdTracking
    {
        get { lock (gate) return Load().limitAdTracking; }
    }

    /// <summary>Stores the user's setting and tells <see cref="LimitAdTrackingChanged"/> when it changed.</summary>
    public void SetLimitAdTracking(bool limited)
    {
        lock (gate)
        {
            var current = Load();
            if (current.limitAdTracking == limited) return;
            stored = current with { limitAdTracking = limited };
            Save(stored);
        }
        LimitAdTrackingChanged?.Invoke(limited);
    }

    /// <summary>Starts a fetch; <paramref name="listener"/> is called once, on a worker thread.</summary>
    public void FetchAdvertisingIdInfo(IAdvertisingIdListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Interlocked.Increment(ref fetchCount);
        bool supported = Supported;
        var delay = AnswerDelay;
        var thread = new Thread(() =>
        {
            if (delay > TimeSpan.Zero) Thread.Sleep(delay);
            if (!supported)
            {
                listener.AdvertisingIdInfoReceived(true, string.Empty, NotSupportedError);
                return;
            }
            Stored info;
            lock (gate) info = Load();
            listener.AdvertisingIdInfoReceived(info.limitAdTracking, info.id, string.Empty);
        })
        { IsBackground = true, Name = "AdvertisingIdPlugin" };
        thread.Start();
    }

    private sealed record Stored(string id, bool limitAdTracking);

    private Stored Load()
    {
        if (stored != null) return stored;
        try
        {
            if (File.Exists(path) && JsonSerializer.Deserialize<Stored>(File.ReadAllText(path)) is { } read && Guid.TryParse(read.id, out _))
                return stored = read;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException) { }
        // A fresh install, or a damaged file: a new identifier, tracking not limited.
        stored = new Stored(Guid.NewGuid().ToString("D"), false);
        Save(stored);
        return stored;
    }

    private void Save(Stored value)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(value));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
