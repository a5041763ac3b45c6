/*
 * Serves the client's supporting calls: health, remote parameters with ETag revalidation, asset
 * downloads at an optional limited speed, and batches of analytics events. Most handlers return a
 * result object, but AssetAsync writes to the response itself because it has to pace the bytes.
 * Analytics batches are all or nothing: ReadBatch checks every event before AnalyticsAsync hands
 * the rows to the store in one call.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Snackwick.PublisherServer.Assets;
using Snackwick.PublisherServer.Faults;
using Snackwick.PublisherServer.Http;
using Snackwick.PublisherServer.Storage;

namespace Snackwick.PublisherServer.Endpoints;

/// <summary>Remote parameters, asset files, the analytics ingest and the health check.</summary>
internal static class ServiceEndpoints
{
    /// <summary>
    /// The limit is inclusive: 1000 events pass and 1001 refuse the whole batch.
    /// </summary>
    public const int MaxEventsPerBatch = 1000;

    public static void Map(IEndpointRouteBuilder app, ServerState state)
    {
        app.MapGet("/health", () => Answers.JsonObject(new Dictionary<string, string> { ["status"] = "ok", ["version"] = state.Version })).Faults("health");
        app.MapGet("/api/remote-config", (HttpContext c) => RemoteConfig(c, state)).Faults("remote-config");
        // The catch-all segment lets an asset path contain slashes.
        app.MapMethods(AssetCatalogue.Prefix + "{**path}", ["GET", "HEAD"], (HttpContext c, string path) => AssetAsync(c, path)).Faults("assets");
        app.MapPost("/api/analytics", (HttpRequest r) => AnalyticsAsync(r, state)).Faults("analytics");
    }

    private static IResult RemoteConfig(HttpContext context, ServerState state)
    {
        string appId = context.Request.Query["app_id"].ToString();
        if (appId.Length == 0) return Answers.Error(StatusCodes.Status400BadRequest, "app_id is required");
        // Noted before the ETag check, so a fetch answered 304 counts as well.
        state.NoteRemoteFetch(appId);
        // Read once, so the ETag header, the comparison and the JSON all come from the same
        // snapshot even if the settings change during the request.
        var snapshot = state.Settings.Remote;
        context.Response.Headers.ETag = snapshot.ETag;
        context.Response.Headers.CacheControl = "no-cache";
        // The header may be repeated, and each value may list several tags separated by commas, so
        // "a", "b" is split and trimmed before comparing. A lone * matches whatever the current
        // tag is.
        foreach (var tag in context.Request.Headers.IfNoneMatch)
            if (tag is not null && tag.Split(',').Any(t => t.Trim() == snapshot.ETag || t.Trim() == "*"))
                return Results.StatusCode(StatusCodes.Status304NotModified);
        return Answers.JsonText(StatusCodes.Status200OK, snapshot.Json);
    }

    private static async Task AssetAsync(HttpContext context, string path)
    {
        var file = AssetCatalogue.Find(path);
        var response = context.Response;
        if (file is null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var bytes = file.Content;
        response.ContentType = file.ContentType;
        response.ContentLength = bytes.Length;
        // HEAD gets the same type and length headers as GET, but no body and no pacing.
        if (HttpMethods.IsHead(context.Request.Method)) return;
        var abort = context.RequestAborted;
        try
        {
            // A speed of zero or less means unlimited: the whole file goes out in one write.
            if (file.BytesPerSecond <= 0)
            {
                await response.Body.WriteAsync(bytes, abort).ConfigureAwait(false);
                return;
            }
            // Ten pieces a second at the file's speed.
            int piece = Math.Max(1, file.BytesPerSecond / 10);
            // With 12,000 bytes at 50,000 bytes a second, a piece is 5,000 bytes: 5,000, 5,000 and
            // 2,000 are sent with two waits of 100 ms. The minimum piece of 1 matters, as a step
            // of 0 would never end the loop.
            for (int at = 0; at < bytes.Length; at += piece)
            {
                await response.Body.WriteAsync(bytes.AsMemory(at, Math.Min(piece, bytes.Length - at)), abort).ConfigureAwait(false);
                // Without the flush, pieces could gather in a buffer and reach the client in one
                // go, hiding the pace.
                await response.Body.FlushAsync(abort).ConfigureAwait(false);
                if (at + piece < bytes.Length) await Task.Delay(100, abort).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            // The client gave up; nothing to answer.
        }
    }

    private static async Task<IResult> AnalyticsAsync(HttpRequest request, ServerState state)
    {
        using var body = await RequestBody.ReadJsonAsync(request).ConfigureAwait(false);
        if (body.Refusal is not null) return body.Refusal;
        if (ReadBatch(body.Root, out var rows) is { } problem) return Answers.Error(StatusCodes.Status400BadRequest, problem);
        await state.Store.AddAnalyticsEventsAsync(rows).ConfigureAwait(false);
        // The count is of rows handed to the store; an empty "events" array is valid and gives 0.
        return Answers.JsonObject(new Dictionary<string, int> { ["accepted"] = rows.Count });
    }

    /// <summary>Null when <paramref name="root"/> is a batch of well-formed events; else the first problem (nothing is stored then).</summary>
    internal static string? ReadBatch(JsonElement root, out List<AnalyticsRow> rows)
    {
        // On a refusal this list may already hold the events before the bad one, so callers must
        // ignore it then.
        rows = [];
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
            return "the body must be an object with an \"events\" array";
        if (events.GetArrayLength() > MaxEventsPerBatch) return $"at most {MaxEventsPerBatch} events per batch";
        int i = 0;
        foreach (var e in events.EnumerateArray())
        {
            // Positions count from zero, so a problem in the third event is reported as events[2].
            string where = $"events[{i++}]";
            if (e.ValueKind != JsonValueKind.Object) return where + " must be an object";
            // Missing, empty and non-text members all become null, which lets one null test cover
            // the three cases.
            string? Text(string key) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0 ? v.GetString() : null;
            string? id = Text("id"), time = Text("time"), source = Text("source"), name = Text("name");
            if (id is null || id.Length > 64) return where + ": \"id\" must be non-empty text (a GUID)";
            // Parsing only proves that the time is readable; the result is discarded and the row
            // keeps the client's own text.
            if (time is null || !DateTimeOffset.TryParse(time, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeUniversal, out _))
                return where + ": \"time\" must be an ISO-8601 time";
            if (source is null) return where + ": \"source\" must be non-empty text";
            if (name is null) return where + ": \"name\" must be non-empty text";
            // A missing or null "parameters" is stored as {}, so the column holds object text in
            // every row.
            string parameters = "{}";
            if (e.TryGetProperty("parameters", out var p) && p.ValueKind != JsonValueKind.Null)
            {
                if (p.ValueKind != JsonValueKind.Object) return where + ": \"parameters\" must be an object";
                parameters = p.GetRawText();
            }
            rows.Add(new AnalyticsRow(id, time, source, name, parameters));
        }
        return null;
    }
}
