using System.Net;

namespace Halcyne.CrossPromo;

/// <summary>HTTP clients of the targets: redirects followed at most <see cref="MaxRedirects"/> times, or not at all.</summary>
internal static class TargetHttp
{
    public const int MaxRedirects = 10;

    public static HttpClient Create(bool followRedirects) => new(new SocketsHttpHandler
    {
        AllowAutoRedirect = followRedirects,
        MaxAutomaticRedirections = MaxRedirects,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };

    /// <summary>A redirect answer after following redirects means the chain was longer than allowed (a loop, in practice).</summary>
    public static bool IsRedirect(HttpStatusCode status) => (int)status is >= 300 and < 400 && status != HttpStatusCode.NotModified;

    /// <summary>Opens an address with the operating system (through the engine, so the run's opener decides what is allowed).</summary>
    public static void Open(string address) => Snackwick.Engine.Application.OpenURL(address);
}
