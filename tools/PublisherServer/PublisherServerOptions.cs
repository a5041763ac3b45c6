namespace Snackwick.PublisherServer;

/// <summary>How one publisher server instance runs: where it listens, where it keeps its records and files.</summary>
public sealed class PublisherServerOptions
{
    /// <summary>Folder of the database, the settings file and (unless <see cref="CreativeCacheDirectory"/> says otherwise) the made creatives.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>TCP port; 0 picks a free one (tests, the embedded server).</summary>
    public int Port { get; init; }

    /// <summary>Address to bind. Anything but a loopback address is refused unless <see cref="AllowNonLoopback"/> is set.</summary>
    public string BindAddress { get; init; } = "127.0.0.1";

    /// <summary>
    /// A socket already bound and listening (on loopback unless <see cref="AllowNonLoopback"/>): the server
    /// accepts on it instead of binding its own. Whoever made it knows the address at once, and connections
    /// made before the server is up wait in the socket's backlog instead of being refused.
    /// </summary>
    public System.Net.Sockets.Socket? ListenSocket { get; init; }

    /// <summary>The explicit consent to listen beyond this machine.</summary>
    public bool AllowNonLoopback { get; init; }

    /// <summary>Settings file (remote parameters, faults, store address); default "settings.json" in the data folder.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>Where ffmpeg's output is cached; default "creatives" in the data folder. Tests share one folder between servers.</summary>
    public string? CreativeCacheDirectory { get; init; }

    /// <summary>When creatives are made: all of them in the background right after start, or only when first asked for.</summary>
    public CreativeMaking Creatives { get; init; } = CreativeMaking.Background;

    /// <summary>With <see cref="CreativeMaking.Background"/>: how long after the start the making begins (requests meanwhile make what they ask for).</summary>
    public TimeSpan CreativesDelay { get; init; }

    /// <summary>ffmpeg processes at once; the game's embedded server keeps this at 1 so the first frames keep their cores.</summary>
    public int MaxFfmpegProcesses { get; init; } = 2;

    /// <summary>Where the server's own lines go (start, creatives, refusals worth knowing); null is silent.</summary>
    public Action<string>? Log { get; init; }
}

public enum CreativeMaking
{
    /// <summary>Every creative is made at start on a background task (lowered priority).</summary>
    Background,

    /// <summary>A creative is made the first time a request asks for it.</summary>
    OnDemand,
}
