/*
 * Serves the dashboard's page files and the JSON calls it polls and posts to. Map registers the
 * routes; the page files come from memory, while the admin calls read or change the shared
 * ServerState on each request. Both POST calls follow one path: read the body, refuse it if it is
 * unusable, apply it to the settings, then answer with the resulting state so that the page can
 * redraw from it.
 */
using System.Reflection;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Snackwick.PublisherServer.Faults;
using Snackwick.PublisherServer.Http;
using Snackwick.PublisherServer.Settings;
using Snackwick.PublisherServer.Storage;

namespace Snackwick.PublisherServer.Endpoints;

/// <summary>The dashboard page and the admin calls behind it (loopback only): the live summary, fault switches, remote parameters.</summary>
internal static class AdminEndpoints
{
    /// <summary>
    /// Filled once by the static initializer and only read afterwards, so requests can share it
    /// without a lock.
    /// </summary>
    private static readonly Dictionary<string, (string Type, byte[] Bytes)> Page = LoadPage();

    public static void Map(IEndpointRouteBuilder app, ServerState state)
    {
        app.MapGet("/", () => PageFile("dashboard.html"));
        app.MapGet("/dashboard.css", () => PageFile("dashboard.css"));
        app.MapGet("/dashboard.js", () => PageFile("dashboard.js"));

        // The filter hangs on the group, so a route mapped through admin gets it without further
        // code.
        var admin = app.MapGroup("/admin").AddEndpointFilter<LoopbackOnly>();
        admin.MapGet("/summary", () => Answers.JsonObject(Summary(state)));
        admin.MapGet("/faults", () => Answers.JsonObject(state.Settings.Faults.Snapshot()));
        admin.MapPost("/faults", async (HttpRequest r) =>
        {
            using var body = await RequestBody.ReadJsonAsync(r).ConfigureAwait(false);
            if (body.Refusal is not null) return body.Refusal;
            // A FormatException becomes a 400 answer carrying its message; other exceptions are
            // not caught here.
            try { state.Settings.Faults.Apply(body.Root); }
            catch (FormatException e) { return Answers.Error(StatusCodes.Status400BadRequest, e.Message); }
            return Answers.JsonObject(state.Settings.Faults.Snapshot());
        });
        admin.MapGet("/remote-config", () => Answers.JsonText(StatusCodes.Status200OK, state.Settings.Remote.Json));
        admin.MapPost("/remote-config", async (HttpRequest r) =>
        {
            using var body = await RequestBody.ReadJsonAsync(r).ConfigureAwait(false);
            if (body.Refusal is not null) return body.Refusal;
            SortedDictionary<string, string> map;
            // Parsing finishes before SetRemoteParameters is called, so a refused body never
            // reaches the settings.
            try { map = ServerSettings.ReadParameters(body.Root); }
            catch (FormatException e) { return Answers.Error(StatusCodes.Status400BadRequest, e.Message); }
            state.Settings.SetRemoteParameters(map);
            return Answers.JsonText(StatusCodes.Status200OK, state.Settings.Remote.Json);
        });
    }

    /// <summary>
    /// Starts from the figures read from the store and adds what the running server holds itself.
    /// The key names are the ones render in dashboard.js reads, so a renamed key has to change
    /// there as well.
    /// </summary>
    private static Dictionary<string, object?> Summary(ServerState state)
    {
        var summary = DashboardQueries.Read(state.Store);
        summary["server"] = new Dictionary<string, object?>
        {
            ["version"] = state.Version,
            ["startedUtc"] = state.StartedUtc.ToString("o"),
            ["database"] = state.Store.Path,
            ["ffmpegMissing"] = state.Studio.FfmpegMissing,
        };
        summary["remoteConfig"] = new Dictionary<string, object?>
        {
            ["parameters"] = state.Settings.Remote.Parameters,
            ["etag"] = state.Settings.Remote.ETag,
            ["fetches"] = state.RemoteFetches,
            ["lastApp"] = state.LastRemoteFetchApp,
        };
        summary["faults"] = state.Settings.Faults.Snapshot();
        return summary;
    }

    private static IResult PageFile(string name) =>
        Page.TryGetValue(name, out var f) ? Answers.Bytes(f.Bytes, f.Type) : Results.NotFound();

    /// <summary>
    /// Each file must be embedded as a resource named "Dashboard/" plus its file name. A missing
    /// one throws, and because this runs in a static initializer, it surfaces as a
    /// TypeInitializationException on first use of the class.
    /// </summary>
    private static Dictionary<string, (string, byte[])> LoadPage()
    {
        var assembly = Assembly.GetExecutingAssembly();
        var page = new Dictionary<string, (string, byte[])>(StringComparer.Ordinal);
        foreach (var (name, type) in new[] { ("dashboard.html", "text/html; charset=utf-8"), ("dashboard.css", "text/css; charset=utf-8"), ("dashboard.js", "text/javascript; charset=utf-8") })
        {
            using var s = assembly.GetManifestResourceStream("Dashboard/" + name) ?? throw new InvalidOperationException("missing dashboard file " + name);
            using var m = new MemoryStream();
            // Copied into an array because a stream could be read through only once, while the
            // bytes answer every request.
            s.CopyTo(m);
            page[name] = (type, m.ToArray());
        }
        return page;
    }
}
