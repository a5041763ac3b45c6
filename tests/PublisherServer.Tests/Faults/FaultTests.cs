/*
 * Checks the switchable faults that make endpoints fail on purpose, and the rules that keep the
 * admin calls local. Most tests start a RunningServer, turn a fault on through /admin/faults with
 * the Switch helper, call the endpoint concerned and compare the answer with what was stored.
 * Others put faults in the settings file before the start, or call the LoopbackOnly filter without
 * a server. A second class checks how file answers are cut by the malformed fault.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Snackwick.PublisherServer.Http;

namespace Snackwick.PublisherServer.Tests.Faults;

public class FaultTests
{
    /// <summary>
    /// A record the endpoint accepts when no fault is on, so any other answer to it comes from the
    /// fault under test.
    /// </summary>
    private const string Impression = """{"auctionId":"f-1","ad_mediation":"IronSource","event_timestamp":"1766500000","revenue":0.01}""";

    /// <summary>
    /// Asserts the 200 so that a refused setting fails here, and not later as a puzzling answer
    /// from the endpoint under test.
    /// </summary>
    private static async Task Switch(RunningServer s, string json) =>
        Assert.Equal(200, (await s.PostTextAsync("/admin/faults", json)).Status);

    [Theory]
    [InlineData(500)]
    [InlineData(503)]
    [InlineData(429)]
    public async Task A_status_fault_answers_that_code_and_stores_nothing(int status)
    {
        await using var s = await RunningServer.StartAsync();
        // Of the five closing braces, three end the inserted value and two are literal, so 500
        // gives {"impressions":{"status":500}}.
        await Switch(s, $$$"""{"impressions":{"status":{{{status}}}}}""");
        var (code, _) = await s.PostTextAsync("/send-data/ironsource/v1", Impression);
        Assert.Equal(status, code);
        Assert.Equal(0, s.Count("impressions"));

        // Other endpoints are not touched, and clearing the switch restores the endpoint.
        Assert.Equal(200, (await s.PostTextAsync("/api/event", """{"event_type":"display"}""")).Status);
        // An empty object for the endpoint turns its faults off.
        await Switch(s, """{"impressions":{}}""");
        Assert.Equal(200, (await s.PostTextAsync("/send-data/ironsource/v1", Impression)).Status);
    }

    [Fact]
    public async Task A_delay_holds_the_answer()
    {
        await using var s = await RunningServer.StartAsync();
        await Switch(s, """{"health":{"delayMs":400}}""");
        var watch = Stopwatch.StartNew();
        using var r = await s.Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        // The lower bound lies 10 ms under the delay, so a timer that fires slightly early doesn't
        // fail the test. The upper one leaves room for a slow machine.
        Assert.InRange(watch.ElapsedMilliseconds, 390, 10_000);
    }

    [Fact]
    public async Task A_stall_never_sends_headers_so_the_client_times_out()
    {
        await using var s = await RunningServer.StartAsync();
        await Switch(s, """{"queue":{"stall":1}}""");
        // A client of its own with a short timeout, because the shared one would wait 30 s.
        // HttpClient reports its own timeout as TaskCanceledException.
        using var client = new HttpClient { BaseAddress = new Uri(s.Base), Timeout = TimeSpan.FromMilliseconds(600) };
        await Assert.ThrowsAsync<TaskCanceledException>(() =>
            client.PostAsync("/api/queue", new StringContent("""{"app_id":"a","ad_units":["banner"]}""", Encoding.UTF8, "application/json")));
        // The stalled request must not have been stored before it was held.
        Assert.Equal(0, s.Count("queue_requests"));
    }

    [Fact]
    public async Task A_drop_closes_the_connection_without_an_answer()
    {
        await using var s = await RunningServer.StartAsync();
        await Switch(s, """{"analytics":{"drop":1}}""");
        using var client = new HttpClient { BaseAddress = new Uri(s.Base) };
        await Assert.ThrowsAsync<HttpRequestException>(() =>
            client.PostAsync("/api/analytics", new StringContent("""{"events":[]}""", Encoding.UTF8, "application/json")));
    }

    [Fact]
    public async Task A_malformed_fault_stores_the_record_and_garbles_the_answer()
    {
        await using var s = await RunningServer.StartAsync();
        await Switch(s, """{"impressions":{"malformed":1}}""");
        var (code, body) = await s.PostTextAsync("/send-data/ironsource/v1", Impression);
        Assert.Equal(200, code);
        // Parse throws a type derived from JsonException, which ThrowsAny accepts and an exact
        // Throws would not.
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(body));
        // Unlike a status fault, this one acts after the write: the client can't read the answer
        // although its record is in the table.
        Assert.Equal(1, s.Count("impressions"));
    }

    [Fact]
    public async Task A_chance_of_zero_never_fires_and_a_chance_of_a_half_fires_sometimes()
    {
        await using var s = await RunningServer.StartAsync();
        await Switch(s, """{"health":{"status":500,"statusProbability":0}}""");
        for (int i = 0; i < 20; i++) Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync("/health")).StatusCode);

        await Switch(s, """{"health":{"status":500,"statusProbability":0.5}}""");
        var codes = new List<HttpStatusCode>();
        // With independent draws at one half, 80 equal answers in a row have a chance of 2 ×
        // 0.5^80, about 10^-24, so both codes can be expected in practice.
        for (int i = 0; i < 80; i++) codes.Add((await s.Http.GetAsync("/health")).StatusCode);
        Assert.Contains(HttpStatusCode.OK, codes);
        Assert.Contains(HttpStatusCode.InternalServerError, codes);
    }

    [Fact]
    public async Task Faults_in_the_settings_file_are_on_from_the_start()
    {
        await using var s = await RunningServer.StartAsync("""{"faults":{"remote-config":{"status":503}}}""");
        using var r = await s.Http.GetAsync("/api/remote-config?app_id=a");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, r.StatusCode);
        Assert.Equal(503, (await s.GetJsonAsync("/admin/faults")).GetProperty("remote-config").GetProperty("status").GetInt32());
    }

    /// <summary>
    /// The row with two endpoints has a valid impressions fault beside a bad queue fault. The
    /// settings must be refused as a whole, so the impression posted at the end has to get 200 and
    /// not 500.
    /// </summary>
    [Theory]
    [InlineData("""{"nowhere":{"status":500}}""")]
    [InlineData("""{"impressions":{"status":42}}""")]
    [InlineData("""{"impressions":{"drop":2}}""")]
    [InlineData("""{"impressions":{"colour":"red"}}""")]
    [InlineData("""{"impressions":{"status":500},"queue":{"delayMs":-1}}""")]
    [InlineData("""["impressions"]""")]
    public async Task Bad_fault_settings_are_refused_and_change_nothing(string json)
    {
        await using var s = await RunningServer.StartAsync();
        var (code, body) = await s.PostTextAsync("/admin/faults", json);
        Assert.Equal(400, code);
        Assert.Contains("message", body);
        Assert.Equal(200, (await s.PostTextAsync("/send-data/ironsource/v1", Impression)).Status);
    }

    [Fact]
    public async Task A_settings_file_with_bad_faults_stops_the_start_with_its_reason()
    {
        // The folder is made by hand because the start throws, which leaves no RunningServer to
        // dispose and so nothing else to delete it.
        string data = Path.Combine(Path.GetTempPath(), "snackwick-publisher-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"faults":{"queue":{"status":"five hundred"}}}""");
        var e = await Assert.ThrowsAsync<InvalidDataException>(() => PublisherServer.StartAsync(RunningServer.Options(data)));
        // The message has to name the endpoint whose setting is bad.
        Assert.Contains("queue", e.Message);
        Directory.Delete(data, true);
    }

    public static TheoryData<string, bool> Addresses => new()
    {
        { "127.0.0.1", true }, { "127.8.9.1", true }, { "::1", true }, { "::ffff:127.0.0.1", true },
        { "10.0.0.5", false }, { "192.168.1.20", false }, { "::ffff:10.0.0.5", false }, { "fe80::1", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public async Task Admin_calls_are_answered_from_loopback_only(string address, bool allowed)
    {
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = IPAddress.Parse(address);
        bool reached = false;
        // The second argument stands for the endpoint behind the filter, and its flag tells
        // whether the call got through.
        var result = await new LoopbackOnly().InvokeAsync(
            EndpointFilterInvocationContext.Create(context),
            _ => { reached = true; return ValueTask.FromResult<object?>(Results.Ok()); });
        Assert.Equal(allowed, reached);
        if (!allowed)
        {
            // The filter returns a result without running it, so the status code is set only when
            // the result is executed. Executing it needs a service provider with logging, which a
            // bare context lacks.
            context.RequestServices = new ServiceCollection().AddLogging().BuildServiceProvider();
            context.Response.Body = new MemoryStream();
            await ((IResult)result!).ExecuteAsync(context);
            Assert.Equal(403, context.Response.StatusCode);
        }
    }

    [Fact]
    public async Task The_server_refuses_to_listen_beyond_loopback_without_the_explicit_option()
    {
        // Leaving the other options at their defaults is the point here: the address alone has to
        // make the start fail.
        var options = new PublisherServerOptions { DataDirectory = Path.GetTempPath(), BindAddress = "0.0.0.0" };
        await Assert.ThrowsAsync<ArgumentException>(() => PublisherServer.StartAsync(options));
    }
}

/// <summary>
/// The malformed fault applied to files instead of JSON answers, for fixed assets and for generated
/// creatives.
/// </summary>
public class MalformedFileTests
{
    [Theory]
    [InlineData("assets", "/assets/location-card/v1/sd.png")]
    [InlineData("creatives", "/creatives/brinepop/rewarded.html")]
    [InlineData("creatives", "/creatives/brinepop/icon.png")]
    public async Task A_malformed_file_answer_is_cut_with_a_length_that_matches(string area, string path)
    {
        // The creative's PNG needs ffmpeg. Without it this case returns early and counts as
        // passed, while the asset PNG and the HTML page are still tested.
        if (path.EndsWith(".png", StringComparison.Ordinal) && path.StartsWith("/creatives", StringComparison.Ordinal) && !Snackwick.PublisherServer.Tests.Endpoints.Ffmpeg.Installed) return;
        await using var s = await RunningServer.StartAsync();
        var whole = await s.Http.GetByteArrayAsync(path);
        Assert.Equal(200, (await s.PostTextAsync("/admin/faults", $$$"""{"{{{area}}}":{"malformed":1}}""")).Status);

        using var r = await s.Http.GetAsync(path);
        var cut = await r.Content.ReadAsByteArrayAsync();
        Assert.Equal(System.Net.HttpStatusCode.OK, r.StatusCode);
        // The length header describes the cut body, so the transfer itself looks complete and the
        // damage shows only in the content.
        Assert.Equal(cut.Length, r.Content.Headers.ContentLength);
        Assert.True(cut.Length < whole.Length);
        // Just the first half is compared, which leaves the exact cut open. For a file of 1000
        // bytes the answer must have 500 to 999 bytes, and its first 500 must match.
        Assert.Equal(whole[..(whole.Length / 2)], cut[..(whole.Length / 2)]);
    }
}
