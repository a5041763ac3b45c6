using System.Diagnostics;
using System.Text;
using Halcyne.Assets;
using Halcyne.Config;
using Halcyne.CrossPromo;
using Halcyne.CrossPromo.Zelvo;
using Halcyne.Privacy;
using Microsoft.Data.Sqlite;
using Snackwick.Engine;
using Snackwick.Outside.Opening;
using Snackwick.Outside.Publisher;
using Snackwick.Outside.WebView;
using Snackwick.PublisherServer;

namespace Halcyne.Tests.CrossPromo;

/// <summary>
/// A run of the service core with the cross-promotion service, fake privacy services and, when asked,
/// the publisher server in-process. Frames are stepped at 1/30 s; waits for network answers are bounded
/// by the wall clock (the few end-to-end waits of these tests).
/// </summary>
public sealed class CrossPromoRig : IDisposable
{
    public static readonly string SharedCreatives = Path.Combine(Path.GetTempPath(), "snackwick-publisher-test-creatives");

    private readonly EngineHost host;
    private readonly List<string> opened = [];
    private string? serverData;

    public CrossPromoRig(string? configPatch = null, bool withServer = true, string? serverSettings = null, bool webView = false)
    {
        host = new EngineHost();
        Log.AddConfig(new EveryLineOnce());
        if (withServer)
        {
            serverData = Path.Combine(host.Root, "server");
            Directory.CreateDirectory(serverData);
            if (serverSettings != null) File.WriteAllText(Path.Combine(serverData, "settings.json"), serverSettings);
            Server = PublisherServer.StartAsync(new PublisherServerOptions
            {
                DataDirectory = serverData, Port = 0, Creatives = CreativeMaking.OnDemand, CreativeCacheDirectory = SharedCreatives,
            }).GetAwaiter().GetResult();
            PublisherAddress.For(Engine).BaseUrl = Server.BaseAddress;
        }
        var opener = AddressOpener.For(Engine);
        opener.Launcher = info =>
        {
            lock (opened) opened.Add(info.ArgumentList[0]);
            return true;
        };
        Engine.UrlOpener = opener.Open;
        var plugin = WebViewAdPlugin.For(Engine);
        plugin.Options.PrewarmWhenReady = webView;
        if (!webView) plugin.Options.ChromiumPath = "/nonexistent/chromium";
        if (configPatch != null) ConfigTools.LoadConfig().Update(PropertyTreeJson.Parse(configPatch));
    }

    public Engine Engine => host.Engine;
    public EngineHost Host => host;
    public PublisherServer? Server { get; }

    public CrossPromoService Service => Halcyne.Core.GetService<CrossPromoService>()!;
    public FakeConsentService Consent => (FakeConsentService)Halcyne.Core.GetService<IConsentService>()!;
    public ZelvoWaterfallSource Source => (ZelvoWaterfallSource)Service.WaterfallsSource!;

    /// <summary>Addresses handed to the operating system's opener (after the safe opener's check and mappings).</summary>
    public IReadOnlyList<string> Opened
    {
        get { lock (opened) return opened.ToArray(); }
    }

    /// <summary>
    /// Starts the core: routine host, fake privacy services, the assets service and cross promotion. Unless
    /// <paramref name="realDownloads"/>, prefetched assets are never fetched (a <see cref="FakeDownloader"/>
    /// that finishes nothing), so a test does not make the server encode its videos.
    /// </summary>
    public CrossPromoRig Start(bool withConsent = true, bool realDownloads = false)
    {
        var registry = new ServiceRegistry();
        registry.Register<RoutineHostService>();
        registry.Register<FakeMetadataService>();
        registry.Register<FakeAdvertisingIdService>();
        if (withConsent) registry.Register<FakeConsentService>();
        registry.AddModule(new AssetsModule());
        registry.AddModule(new CrossPromoModule());
        Halcyne.Core.UseRegistry(registry);
        bool? ok = null;
        Halcyne.Core.Initialize(r => ok = r);
        Assert.True(ok, string.Join("\n", AllLines));
        if (!realDownloads) Service.TemporaryResources = new FakeDownloader();
        return this;
    }

    public void Step(int frames = 1) => Engine.StepFrames(frames, 1f / 30f);

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after <paramref name="seconds"/> of wall-clock time.</summary>
    public void StepUntil(Func<bool> done, double seconds = 20, string? what = null)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
                Assert.Fail("Timed out waiting for " + (what ?? "the condition") + ".\n" + string.Join("\n", AllLines.TakeLast(40)));
            Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Steps until the stepped clock has moved by <paramref name="seconds"/>.</summary>
    public void StepSeconds(float seconds) => Step((int)Math.Ceiling(seconds * 30));

    // The filtered logger hands warnings and errors to the engine log twice when an extra output config is
    // added (the built-in one stays); a repeat of the same line in the same frame is that echo, not a second line.
    private IEnumerable<LogEntry> Entries()
    {
        LogEntry? previous = null;
        foreach (var entry in Engine.Log.Capture.Lines.ToArray())
        {
            if (previous is { } p && p.Type == entry.Type && p.Frame == entry.Frame && p.Message == entry.Message) continue;
            previous = entry;
            yield return entry;
        }
    }

    public IEnumerable<string> Lines(LogType type) => Entries().Where(e => e.Type == type).Select(e => e.Message);
    public IEnumerable<string> AllLines => Entries().Select(e => e.Message);
    public int Count(string text) => AllLines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void SetFaults(string json)
    {
        using var http = new HttpClient();
        using var response = http.PostAsync(Server!.BaseAddress + "/admin/faults", new StringContent(json, Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    /// <summary>Rows of a query on the server's database (values as text).</summary>
    public List<string[]> Rows(string sql)
    {
        using var connection = new SqliteConnection("Data Source=" + Server!.DatabasePath + ";Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string[]>();
        while (reader.Read())
        {
            var row = new string[reader.FieldCount];
            for (int i = 0; i < row.Length; i++) row[i] = reader.IsDBNull(i) ? "" : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)!;
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>Every severity to the engine log, in place of the built-in output (so each line is captured once).</summary>
    private sealed class EveryLineOnce : Halcyne.FilteredLogger.Config.ILoggerOutputConfig
    {
        public IList<Halcyne.FilteredLogger.Config.CategoryConfig>? Categories => null;
        public Severity TypeFilter => SeverityMask.Everything;
        public Type OutputProviderType => typeof(Halcyne.FilteredLogger.Output.EngineLogOutput);
        public bool DisableBuiltInOutput => true;
    }

    public void Dispose()
    {
        if (Halcyne.Core.IsInitialized) Halcyne.Core.Deinitialize();
        WebViewAdPlugin.For(Engine).Shutdown();
        Server?.StopAsync().GetAwaiter().GetResult();
        host.Dispose();
        PrivacySetup.Reset();
    }
}
