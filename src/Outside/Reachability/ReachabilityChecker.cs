using Snackwick.Engine;
using Snackwick.Outside.Publisher;

namespace Snackwick.Outside.Reachability;

/// <summary>What the last reachability probe found.</summary>
public enum ReachabilityStatus
{
    /// <summary>No probe has finished yet.</summary>
    Unknown,

    /// <summary>The address answered as expected.</summary>
    Connected,

    /// <summary>No answer at all (no route, refused, timed out).</summary>
    NoConnection,

    /// <summary>Something answered, but not the expected answer (a captive portal).</summary>
    WalledGarden,
}

/// <summary>
/// The desktop internet reachability checker: probes a configured address (the publisher server's
/// health address by default) with one GET on a worker thread, every <see cref="CheckInterval"/> seconds
/// of real time while a check runs; a check that sees the expected answer stops. Results are applied on
/// the main thread (posted to the engine's queue), so <see cref="Status"/> only changes between frames.
/// One per engine.
/// </summary>
public sealed class ReachabilityChecker : IEngineSystem
{
    private static readonly HttpClient Http = new(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false })
    {
        Timeout = TimeSpan.FromSeconds(5),
    };

    private readonly Snackwick.Engine.Engine engine;
    private bool checking;
    private bool probing;
    private double nextProbeAt;

    private ReachabilityChecker(Snackwick.Engine.Engine engine) => this.engine = engine;

    /// <summary>The checker of <paramref name="engine"/>, made on first use.</summary>
    public static ReachabilityChecker For(Snackwick.Engine.Engine engine) => StandIns.Get(engine, e =>
    {
        var checker = new ReachabilityChecker(e);
        e.AddSystem(checker);
        return checker;
    });

    /// <summary>The probed address; a leading "${publisher}" names the publisher server.</summary>
    public string Address { get; set; } = PublisherAddress.Token + "/health";

    /// <summary>Text the answer's body must contain to count as the real service, not a portal.</summary>
    public string ExpectedAnswer { get; set; } = "\"status\":\"ok\"";

    /// <summary>Seconds of real time between probes while a check runs.</summary>
    public float CheckInterval { get; set; } = 10f;

    public ReachabilityStatus Status { get; private set; }

    /// <summary>Whether a check is running (probing until it sees a connection).</summary>
    public bool IsChecking => checking;

    /// <summary>Probes finished so far.</summary>
    public int Probes { get; private set; }

    /// <summary>Starts a check unless one runs: probes now and at every interval until connected.</summary>
    public void Check()
    {
        if (checking) return;
        checking = true;
        nextProbeAt = engine.Clock.realtimeSinceStartupAsDouble;
    }

    /// <summary>Ends a running check; a probe in flight still reports its result.</summary>
    public void StopChecking() => checking = false;

    void IEngineSystem.BeforeRender()
    {
        if (!checking || probing || engine.Clock.realtimeSinceStartupAsDouble < nextProbeAt) return;
        probing = true;
        var address = PublisherAddress.For(engine).Resolve(Address);
        var expected = ExpectedAnswer;
        var queue = engine.MainThread;
        _ = Task.Run(async () =>
        {
            var status = await Probe(address, expected).ConfigureAwait(false);
            queue.Post(() => Finish(status));
        });
    }

    private void Finish(ReachabilityStatus status)
    {
        probing = false;
        Probes++;
        Status = status;
        if (status == ReachabilityStatus.Connected) checking = false;
        else nextProbeAt = engine.Clock.realtimeSinceStartupAsDouble + Math.Max(0.1f, CheckInterval);
    }

    private static async Task<ReachabilityStatus> Probe(string address, string expected)
    {
        try
        {
            using var response = await Http.GetAsync(new Uri(address)).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return ReachabilityStatus.WalledGarden;
            var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return body.Contains(expected, StringComparison.Ordinal) ? ReachabilityStatus.Connected : ReachabilityStatus.WalledGarden;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or UriFormatException or InvalidOperationException)
        {
            return ReachabilityStatus.NoConnection;
        }
    }
}
