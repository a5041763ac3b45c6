using System.Collections.Concurrent;
using Halcyne.CrossPromo;

namespace Halcyne.Tests.CrossPromo;

/// <summary>
/// Stands in for the assets service: records each download it is asked for and finishes it when told
/// (or at once, as a cached copy does), on the caller's thread or a worker's.
/// </summary>
public sealed class FakeDownloader : ITemporaryResourceDownloader
{
    private readonly ConcurrentQueue<(string Url, Action<string, string> Ok, Action<string> Fail)> running = new();
    private int active, maxActive;

    public ConcurrentQueue<string> Started { get; } = new();
    public HashSet<string> Cached { get; } = [];
    public HashSet<string> Failing { get; } = [];

    /// <summary>When set, every download finishes on a worker thread after a short random pause.</summary>
    public bool FinishOnWorkers { get; init; }

    public int MaxActive => Volatile.Read(ref maxActive);

    public static string LocalFor(string url) => "/cache/" + url.GetHashCode(StringComparison.Ordinal).ToString("x8", System.Globalization.CultureInfo.InvariantCulture);

    public void DownloadTemporaryResource(string url, uint resourceVersion, Action<string, string> succeeded, Action<string> failed)
    {
        Started.Enqueue(url);
        if (Cached.Contains(url))
        {
            succeeded(url, LocalFor(url));
            return;
        }
        int now = Interlocked.Increment(ref active);
        int seen;
        while ((seen = Volatile.Read(ref maxActive)) < now && Interlocked.CompareExchange(ref maxActive, now, seen) != seen) { }
        if (FinishOnWorkers)
        {
            ThreadPool.QueueUserWorkItem(_ =>
            {
                Thread.Sleep(Random.Shared.Next(0, 3));
                Interlocked.Decrement(ref active);
                if (Failing.Contains(url)) failed(url);
                else succeeded(url, LocalFor(url));
            });
            return;
        }
        running.Enqueue((url, succeeded, failed));
    }

    /// <summary>Finishes the oldest running download; false when none runs.</summary>
    public bool FinishNext(bool ok = true)
    {
        if (!running.TryDequeue(out var d)) return false;
        Interlocked.Decrement(ref active);
        if (ok) d.Ok(d.Url, LocalFor(d.Url));
        else d.Fail(d.Url);
        return true;
    }

    public void FinishAll()
    {
        while (FinishNext()) { }
    }
}
