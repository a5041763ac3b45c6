/*
 * Holds what one server's endpoints have in common: the store, settings, studio and version, plus
 * a small record of remote parameter fetches. StartAsync creates one instance and hands it to each
 * Map call.
 */
using Microsoft.AspNetCore.Http;
using Snackwick.PublisherServer.Creatives;
using Snackwick.PublisherServer.Settings;
using Snackwick.PublisherServer.Storage;

namespace Snackwick.PublisherServer;

/// <summary>What the endpoints of one server share.</summary>
internal sealed class ServerState(PublisherStore store, ServerSettings settings, CreativeStudio studio, string version)
{
    private long remoteFetches;

    public PublisherStore Store { get; } = store;
    public ServerSettings Settings { get; } = settings;
    public CreativeStudio Studio { get; } = studio;
    public string Version { get; } = version;
    public DateTime StartedUtc { get; } = DateTime.UtcNow;

    /// <summary>
    /// An atomic read, so a 32-bit process cannot see half of an updated 64-bit count.
    /// </summary>
    public long RemoteFetches => Interlocked.Read(ref remoteFetches);
    public string? LastRemoteFetchApp { get; private set; }

    /// <summary>
    /// Requests may run at the same time, so the count is raised atomically and no fetch is lost.
    /// </summary>
    public void NoteRemoteFetch(string appId)
    {
        Interlocked.Increment(ref remoteFetches);
        LastRemoteFetchApp = appId;
    }

    /// <summary>This server as the request reached it, for the addresses it hands out ("http://127.0.0.1:5080").</summary>
    public static string LinkBase(HttpRequest request) => request.Scheme + "://" + request.Host.Value;
}
