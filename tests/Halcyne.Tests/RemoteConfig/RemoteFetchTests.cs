/*
 * Runs the desktop remote config client against a real PublisherServer over HTTP, covering
 * fetching, caching, revalidation, failures, restarts and parsing. PublisherFixture starts one
 * server for the class and changes its parameters and faults through admin requests; both carry
 * over between tests, so a test sets what it depends on. Run starts Core over an engine host with
 * the remote config module and counts successes and failures. Answers come from another thread, so
 * tests wait with StepUntil, while large Engine.Step calls move the clock that the fetch interval
 * is measured on.
 */
using System.Net.Http.Json;
using Halcyne.Firebase;
using Snackwick.Engine;
using Snackwick.Outside.Publisher;
using Snackwick.Outside.RemoteConfig;
using Snackwick.PublisherServer;

namespace Halcyne.Tests.RemoteConfig;

/// <summary>One publisher server for the class; each test clears its faults first.</summary>
public sealed class PublisherFixture : IAsyncLifetime
{
    /// <summary>
    /// A random suffix keeps simultaneous test runs out of each other's folder.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "halcyne-remote-server-" + Guid.NewGuid().ToString("N")[..10]);

    public PublisherServer Server { get; private set; } = null!;
    public HttpClient Admin { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so the address is known only once the server
        // runs and the admin client has to be made after it.
        Server = await PublisherServer.StartAsync(new PublisherServerOptions { DataDirectory = data, Port = 0, Creatives = CreativeMaking.OnDemand, CreativeCacheDirectory = Path.Combine(data, "creatives") });
        Admin = new HttpClient { BaseAddress = new Uri(Server.BaseAddress) };
    }

    /// <summary>
    /// Takes raw JSON for the remote-config faults; tests pass "{}" to clear them. A refused
    /// request throws, so a test can't go on with the wrong fault set.
    /// </summary>
    public async Task SetFaultAsync(string settings)
    {
        using var response = await Admin.PostAsync("/admin/faults", new StringContent("{\"remote-config\":" + settings + "}", System.Text.Encoding.UTF8, "application/json"));
        response.EnsureSuccessStatusCode();
    }

    /// <summary>
    /// Replaces the server's whole parameter set: a name left out of the new set is gone from the
    /// next fetched map.
    /// </summary>
    public async Task SetParametersAsync(Dictionary<string, string> parameters)
    {
        using var response = await Admin.PostAsJsonAsync("/admin/remote-config", parameters);
        response.EnsureSuccessStatusCode();
    }

    public async Task DisposeAsync()
    {
        Admin.Dispose();
        await Server.DisposeAsync();
        // Runs after the server is disposed, so its files are released first. A folder that still
        // can't be deleted for an I/O reason doesn't fail the tests.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// xUnit runs the tests of one class one after another, so they can change the shared server's
/// state without disturbing each other.
/// </summary>
public class RemoteFetchTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    private sealed class Run : IDisposable
    {
        /// <summary>
        /// A null baseUrl stands for a missing server. A given root is kept on dispose, so that a
        /// later Run can start from the same folder.
        /// </summary>
        public Run(string? baseUrl, string? root = null, float timeoutSeconds = 5f)
        {
            Host = root == null ? new EngineHost().LogEverything() : new EngineHost(root, keepFolder: true).LogEverything();
            // Set before Core.Initialize, which starts the first fetch.
            PublisherAddress.For(Host.Engine).BaseUrl = baseUrl;
            var registry = new ServiceRegistry();
            registry.Register<RoutineHostService>();
            new RemoteConfigModule().Register(registry);
            Halcyne.Core.UseRegistry(registry);
            // The invariant culture writes 0.5 with a point; a culture with a decimal comma would
            // make the JSON invalid.
            ConfigTools.ApplyPatch("{\"core_firebaseRemoteConfig\":{\"desktopFetchTimeoutSeconds\":" + timeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}}", permanent: false);
            Halcyne.Core.Initialize();
            // The first answer arrives in a later frame, so handlers added after Initialize still
            // count it.
            Service.RemoteConfigLoadingSucceeded += _ => Succeeded++;
            Service.RemoteConfigLoadingFailed += () => Failed++;
        }

        public EngineHost Host { get; }
        public int Succeeded;
        public int Failed;
        public IFirebaseRemoteConfigService Service => Halcyne.Core.GetService<IFirebaseRemoteConfigService>()!;
        public DesktopFirebaseRemoteConfig Desktop => (DesktopFirebaseRemoteConfig)FirebaseRemoteConfigImplementation.Get()!;
        public FirebaseRemoteConfigHandler Handler => (FirebaseRemoteConfigHandler)Halcyne.Core.RemoteConfigHandler!;

        /// <summary>The stand-in answers on its own thread: step frames with a short real pause between them,
        /// bounded by real time (a loaded machine may take seconds over its first request).</summary>
        public void StepUntil(Func<bool> condition)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(30) && !condition())
            {
                Host.Engine.Step(1f / 60f);
                if (!condition()) Thread.Sleep(2);
            }
            Assert.True(condition());
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public async Task Values_come_from_the_server_and_the_interval_holds_on_the_stepped_clock_then_the_etag_revalidates()
    {
        await publisher.SetFaultAsync("{}");
        await publisher.SetParametersAsync(new() { ["CORE_CONFIG_DIFF"] = """{"diagnostics":{"probe":"v1"}}""", ["InterstitialDelay"] = "45" });
        using var run = new Run(publisher.Server.BaseAddress);
        // Waits for either end state, so a failed fetch stops the wait at once and the assertion
        // below shows it.
        run.StepUntil(() => run.Handler.State is "patched" or "failed");

        Assert.Equal("patched", run.Handler.State);
        Assert.Equal("v1", Halcyne.Core.Config!.GetProperty("diagnostics/probe", "absent"));
        Assert.Equal("45", run.Service.RemoteConfig["InterstitialDelay"]);
        Assert.Equal(RemoteConfigFetchOutcome.Fetched, run.Desktop.LastOutcome);
        var plugin = run.Desktop.Plugin!;
        Assert.Equal(1, plugin.RequestCount);
        Assert.Equal(1, run.Succeeded);

        // Within the hour the kept values answer; the server is not asked. (The hour counts from the fetch's
        // start, and the frames stepped while its answer was on the wire moved the clock too.)
        await publisher.SetParametersAsync(new() { ["InterstitialDelay"] = "30" });
        // 3580 seconds leaves 20 of the hour's 3600 for the frames already stepped.
        run.Host.Engine.Step(3580f);
        run.Service.FetchRemoteConfig();
        run.StepUntil(() => run.Succeeded == 2);
        // The server already holds "30", but the kept "45" is served with the request count still
        // 1. An answer from the cache raises the success event too.
        Assert.Equal((1, RemoteConfigFetchOutcome.FromCache, "45"), (plugin.RequestCount, run.Desktop.LastOutcome, run.Service.RemoteConfig["InterstitialDelay"]));

        // After it the server is asked with the kept ETag: new values replace the map.
        run.Host.Engine.Step(21f);
        // 3580 + 21 = 3601 seconds have passed since the first fetch. The request count of 2 below
        // shows that the cached answer in between did not restart the hour.
        run.Service.FetchRemoteConfig();
        run.StepUntil(() => run.Succeeded == 3);
        Assert.Equal((2, RemoteConfigFetchOutcome.Fetched, "30"), (plugin.RequestCount, run.Desktop.LastOutcome, run.Service.RemoteConfig["InterstitialDelay"]));
        Assert.False(run.Service.RemoteConfig.ContainsKey("CORE_CONFIG_DIFF"));

        // Unchanged values answer 304 and the map stays.
        run.Host.Engine.Step(3601f);
        run.Service.FetchRemoteConfig();
        run.StepUntil(() => run.Succeeded == 4);
        // A 304 also reports FromCache; only the count, now 3, tells it from the answer given
        // without asking the server.
        Assert.Equal((3, RemoteConfigFetchOutcome.FromCache, "30"), (plugin.RequestCount, run.Desktop.LastOutcome, run.Service.RemoteConfig["InterstitialDelay"]));
    }

    /// <summary>
    /// Each row reaches the same end: one failure event, no loaded values, an error line, and a
    /// Core that still initialises. Only the fragment expected in LastError differs.
    /// </summary>
    [Theory]
    [InlineData("missing server", "", "Connection refused")]
    [InlineData("status 500", """{"status":500}""", "HTTP 500")]
    [InlineData("stall", """{"stall":1}""", "timed out")]
    [InlineData("malformed answer", """{"malformed":1}""", "malformed answer")]
    public async Task Every_fault_ends_in_the_failure_path_with_a_log_line(string fault, string settings, string reason)
    {
        await publisher.SetFaultAsync(settings.Length == 0 ? "{}" : settings);
        try
        {
            // Only the stall waits for the timeout; the other faults must not race a short one.
            using var run = new Run(fault == "missing server" ? null : publisher.Server.BaseAddress, timeoutSeconds: fault == "stall" ? 0.5f : 20f);
            run.StepUntil(() => run.Handler.State is "patched" or "failed");

            Assert.Equal("failed", run.Handler.State);
            Assert.Equal(1, run.Failed);
            Assert.False(run.Service.IsRemoteConfigLoaded);
            Assert.Equal(RemoteConfigFetchOutcome.Failed, run.Desktop.LastOutcome);
            Assert.Contains(reason, run.Desktop.LastError, StringComparison.Ordinal);
            Assert.Contains("Downloading Firebase Remote Config failed.", run.Host.Lines(LogType.Error));
            Assert.True(Halcyne.Core.IsInitialized);
        }
        finally
        {
            // Clears the fault even when an assertion fails, since the next test uses the same
            // server.
            await publisher.SetFaultAsync("{}");
        }
    }

    [Fact]
    public async Task Activated_values_survive_a_restart_and_serve_while_the_server_is_gone()
    {
        await publisher.SetFaultAsync("{}");
        await publisher.SetParametersAsync(new() { ["BannerRefreshTime"] = "25" });
        string root = Path.Combine(Path.GetTempPath(), "halcyne-remote-restart-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            // The first run is disposed before the second opens the same folder. Waiting for
            // Fetched proves the values came from the server and not from an earlier cache.
            using (var first = new Run(publisher.Server.BaseAddress, root))
                first.StepUntil(() => first.Succeeded == 1 && first.Desktop.LastOutcome == RemoteConfigFetchOutcome.Fetched);

            using var offline = new Run(null, root);
            // The sum ends the wait on either outcome, leaving the assertions below to tell
            // success from failure.
            offline.StepUntil(() => offline.Succeeded + offline.Failed == 1);
            Assert.Equal("25", offline.Service.RemoteConfig["BannerRefreshTime"]);
            Assert.True(offline.Service.IsRemoteConfigLoaded);
            Assert.Equal(RemoteConfigFetchOutcome.FromCache, offline.Desktop.LastOutcome);
            // The kept values answered without a single request being tried.
            Assert.Equal(0, offline.Desktop.Plugin!.RequestCount);
        }
        finally
        {
            // The offline run is disposed when the try block ends, so its folder is no longer in
            // use here.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// An empty text is a valid value. A number as value, an array at the root, an unclosed object
    /// and an empty body are each refused as a whole, with false returned and nothing thrown.
    /// </summary>
    [Theory]
    [InlineData("""{"a":"1","b":""}""", true)]
    [InlineData("""{"a":1}""", false)]
    [InlineData("""["a"]""", false)]
    [InlineData("""{"a":"1" """, false)]
    [InlineData("", false)]
    public void Only_an_object_of_texts_is_a_parameter_map(string body, bool valid) =>
        Assert.Equal(valid, RemoteConfigPlugin.TryParse(body, out _, out _));
}
