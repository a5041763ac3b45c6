/*
 * Runs the Firebase services against a real publisher server and reads the stored rows back from
 * its database. Start opens an engine on a folder that lasts for the whole test, so starting twice
 * plays a restart with the journals and the instance id kept. Events go from a service into a
 * journal and on to the server while the engine is stepped, so a test waits for acknowledgements
 * before it looks at the rows.
 */
using Halcyne;
using Halcyne.Firebase;
using Kestro.Tests.Support;
using Microsoft.Data.Sqlite;
using Snackwick.Engine;
using Snackwick.Outside.Analytics;
using Snackwick.Outside.Publisher;

namespace Kestro.Tests.Outside;

/// <summary>The analytics and crash services through their journals into the publisher server's ingest, across restarts.</summary>
public sealed class AnalyticsIngestTests : IDisposable
{
    private readonly ImpressionServer server = ImpressionServer.Start();
    private readonly string root = Path.Combine(Path.GetTempPath(), "kestro-ingest-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose()
    {
        server.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Registers the Firebase module alone, which brings both the analytics and the crash service
    /// the test asks for.
    /// </summary>
    private sealed class FirebaseOnly : ICoreModule
    {
        public string Name => "firebase";
        public void Register(ServiceRegistry registry) => new FirebaseAnalyticsModule().Register(registry);
    }

    private TestEngine Start()
    {
        var host = new TestEngine(root);
        // The address and the module are both set before Core.Initialize, so the services start
        // with them in place.
        PublisherAddress.For(host.Engine).BaseUrl = server.BaseUrl;
        Core.AddModule(new FirebaseOnly());
        Core.Initialize();
        return host;
    }

    private List<(string Source, string Name)> Stored()
    {
        // The file is opened read-only beside the running server. Without pooling, disposing the
        // connection really closes it and leaves no handle on the file.
        using var c = new SqliteConnection($"Data Source={server.Server.DatabasePath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT source, name FROM analytics_events ORDER BY time, name";
        using var reader = cmd.ExecuteReader();
        var list = new List<(string, string)>();
        while (reader.Read()) list.Add((reader.GetString(0), reader.GetString(1)));
        return list;
    }

    [Fact]
    public void Events_reach_the_ingest_once_and_once_only_events_and_the_instance_id_survive_a_restart()
    {
        string instanceId;
        using (var first = Start())
        {
            var analytics = Core.GetService<IFirebaseAnalyticsService>()!;
            instanceId = analytics.AppInstanceId;
            Assert.True(analytics.LogEventOnce("no_tablet"));
            Assert.False(analytics.LogEventOnce("no_tablet"));
            analytics.LogEvent("level_start", new Dictionary<string, object> { ["level"] = 1 });
            Core.GetService<IFirebaseCrashlyticsService>()!.SetCustomKey("Kestro Version", "1.45.1");
            var journals = EventJournals.For(first.Engine);
            // The count is summed over the journals because the crash key goes to one of its own:
            // two analytics events and one key. The refused second no_tablet adds nothing.
            Assert.True(first.StepUntil(() => journals.All.Sum(j => j.Acknowledged) == 3));
            first.Engine.Quit();
        }
        using (var second = Start())
        {
            var analytics = Core.GetService<IFirebaseAnalyticsService>()!;
            Assert.Equal(instanceId, analytics.AppInstanceId);
            Assert.False(analytics.LogEventOnce("no_tablet"));
            analytics.LogEvent("level_complete");
            var journal = EventJournals.Journal(second.Engine, FirebaseAnalyticsService.Source);
            // Acknowledged carries on over the restart: two events from the first run plus
            // level_complete make 3.
            Assert.True(second.StepUntil(() => journal.Pending == 0 && journal.Acknowledged == 3));
        }

        var stored = Stored();
        // Three events from the first run and one from the second; a repeat of no_tablet or a
        // second delivery would raise this.
        Assert.Equal(4, stored.Count);
        Assert.Single(stored, s => s == ("firebase", "no_tablet"));
        Assert.Contains(("crashlytics", "custom_key"), stored);
        Assert.Contains(("firebase", "level_complete"), stored);
    }
}
