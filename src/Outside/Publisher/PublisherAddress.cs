using Snackwick.Engine;

namespace Snackwick.Outside.Publisher;

/// <summary>
/// Where the publisher's servers are for one run. Configured addresses name the server with the
/// <see cref="Token"/> prefix ("${publisher}/api/queue"), so one shipped configuration serves the embedded
/// server, an external one and an offline run alike. One per engine; set by the app (or a test) before
/// the service core starts. Main thread only for writes; reads are safe from any thread.
/// </summary>
public sealed class PublisherAddress : IEngineSystem
{
    /// <summary>The prefix in configured addresses that stands for the publisher server's base address.</summary>
    public const string Token = "${publisher}";

    /// <summary>What an offline run resolves to: a loopback port nothing listens on, so every call is refused.</summary>
    public const string OfflineBase = "http://127.0.0.1:9";

    private volatile string? baseUrl;

    private PublisherAddress() { }

    /// <summary>The address of <paramref name="engine"/>, created (offline) on first use.</summary>
    public static PublisherAddress For(Snackwick.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var existing = engine.GetSystem<PublisherAddress>();
        if (existing is not null) return existing;
        var created = new PublisherAddress();
        engine.AddSystem(created);
        return created;
    }

    /// <summary>The address of the current engine, or null when no engine runs.</summary>
    public static PublisherAddress? Current => Snackwick.Engine.Engine.Current is { } e ? For(e) : null;

    /// <summary>The server's base address without a trailing slash ("http://127.0.0.1:5080"), or null when offline.</summary>
    public string? BaseUrl
    {
        get => baseUrl;
        set => baseUrl = value?.TrimEnd('/');
    }

    public bool IsOffline => baseUrl is null;

    /// <summary>
    /// Replaces a leading <see cref="Token"/> in <paramref name="configured"/> with the base address (or
    /// <see cref="OfflineBase"/>); any other address is returned as it is.
    /// </summary>
    public string Resolve(string configured)
    {
        ArgumentNullException.ThrowIfNull(configured);
        if (!configured.StartsWith(Token, StringComparison.Ordinal)) return configured;
        return (baseUrl ?? OfflineBase) + configured[Token.Length..];
    }
}
