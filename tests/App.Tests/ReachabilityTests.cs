/*
 * Runs the checker in a bare engine against a publisher server that is started and stopped around
 * each case, as xUnit does with an IAsyncLifetime class. The test sets the checker up inside
 * engine.Run, then steps frames by hand until a first probe is counted. The outcome is read twice:
 * from the checker's status and, through Connected, from the call that gives a plain yes or no.
 */
using Snackwick.Engine;
using Snackwick.Outside.Publisher;
using Snackwick.Outside.Reachability;
using Snackwick.PublisherServer;

namespace Snackwick.App.Tests;

/// <summary>The reachability checker against the publisher server on loopback: connected, a walled garden, nothing.</summary>
public sealed class ReachabilityTests : IAsyncLifetime
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "snackwick-reach-" + Guid.NewGuid().ToString("N")[..8]);
    private PublisherServer.PublisherServer server = null!;

    public async Task InitializeAsync() =>
        server = await PublisherServer.PublisherServer.StartAsync(new PublisherServerOptions { DataDirectory = data, Creatives = CreativeMaking.OnDemand });

    public async Task DisposeAsync()
    {
        // The server stops before its data folder is deleted, so it no longer works in there.
        await server.StopAsync();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The first three rows reach the running server through the base address set in the test; the
    /// last relies on nothing listening on loopback port 9.
    /// </summary>
    [Theory]
    [InlineData("${publisher}/health", ReachabilityStatus.Connected)]
    [InlineData("${publisher}/", ReachabilityStatus.WalledGarden)]          // an answer, but a page, not the service
    [InlineData("${publisher}/no-such-page", ReachabilityStatus.WalledGarden)]
    [InlineData("http://127.0.0.1:9/health", ReachabilityStatus.NoConnection)]
    public void A_check_reports_what_the_address_answers(string address, ReachabilityStatus expected)
    {
        using var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
        engine.Run(() =>
        {
            PublisherAddress.For(engine).BaseUrl = server.BaseAddress;
            var checker = ReachabilityChecker.For(engine);
            checker.Address = address;
            checker.CheckInterval = 0.5f;
            InternetConnection.CheckInternetConnection();
            Assert.True(InternetConnection.IsHasInternetConnectionNow()); // no answer yet counts as connected
        });
        var checker = ReachabilityChecker.For(engine);
        // Each pass steps a sixtieth of a second of engine time and sleeps 5 ms for the network
        // threads. The limit keeps a probe that never finishes from hanging the run; the asserts
        // then judge whatever status there is.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (checker.Probes == 0 && DateTime.UtcNow < deadline)
        {
            engine.Step(1f / 60f);
            Thread.Sleep(5);
        }
        Assert.Equal(expected, checker.Status);
        // A walled garden answers too, yet it must count as no connection.
        Assert.Equal(expected == ReachabilityStatus.Connected, Connected(engine));
        // A check that saw a connection stops; one that did not keeps probing.
        Assert.Equal(expected != ReachabilityStatus.Connected, checker.IsChecking);
    }

    private static bool Connected(Snackwick.Engine.Engine engine)
    {
        bool result = false;
        engine.Run(() => result = InternetConnection.IsHasInternetConnectionNow());
        return result;
    }
}
