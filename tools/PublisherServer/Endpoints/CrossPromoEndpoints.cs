/*
 * Answers the two POST calls of the ad client: one returns ad queues for the units it names, the
 * other records what an ad reported. Both read the body through RequestBody, return its refusal
 * unchanged if there is one, check the fields by hand and answer 400 with a reason at the first
 * problem. Only a body that passed the checks reaches the store, where a row keeps the picked-out
 * fields beside the raw text. The row is awaited before the answer is given, so a failing store
 * call means no success answer.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Snackwick.PublisherServer.CrossPromo;
using Snackwick.PublisherServer.Faults;
using Snackwick.PublisherServer.Http;
using Snackwick.PublisherServer.Storage;

namespace Snackwick.PublisherServer.Endpoints;

/// <summary>The cross-promotion server's two calls: the ad queues of an app, and the display events its ads report.</summary>
internal static class CrossPromoEndpoints
{
    public static void Map(IEndpointRouteBuilder app, ServerState state)
    {
        // The name given to Faults must be listed in FaultBoard.Areas, or mapping throws while the
        // routes are being set up.
        app.MapPost("/api/queue", (HttpRequest r) => QueueAsync(r, state)).Faults("queue");
        app.MapPost("/api/event", (HttpRequest r) => EventAsync(r, state)).Faults("event");
    }

    private static async Task<IResult> QueueAsync(HttpRequest request, ServerState state)
    {
        // The body is disposed when the method ends, so everything taken from its root has to be
        // used before then.
        using var body = await RequestBody.ReadJsonAsync(request).ConfigureAwait(false);
        if (body.Refusal is not null) return body.Refusal;
        var root = body.Root;
        if (ReadQueuePayload(root, out var payload) is { } problem)
            return Answers.Error(StatusCodes.Status400BadRequest, "not a queue request: " + problem);
        string linkBase = ServerState.LinkBase(request);
        // A configured store address wins; without one the links lead to this server's own store
        // page, the same choice ClickAsync makes.
        var units = QueueAnswer.Build(linkBase, payload.AppId, payload.AdUnits, state.Settings.StoreAddress ?? QueueAnswer.OwnStore(request));
        // Flattens the queues to one (unit, app) pair per entry: a unit "a" holding apps x and y
        // gives (a, x) and (a, y). The cast needs a text "app_id" in every entry.
        var served = units.SelectMany(u => u.Value.Select(e => (u.Key, (string)e["app_id"]!))).ToList();
        int status = units.Count == 0 ? StatusCodes.Status204NoContent : StatusCodes.Status200OK;
        // Requests that end in 204 are stored too, with an empty served list.
        await state.Store.AddQueueRequestAsync(new QueueRequestRow(payload.AppId, payload.AdUnits, payload.Region, payload.Language,
            payload.Idfa, status, served, body.Text)).ConfigureAwait(false);
        if (status == StatusCodes.Status204NoContent) return Results.NoContent();
        return Answers.JsonObject(new Dictionary<string, object?> { ["app"] = payload.AppId, ["ad_units"] = units });
    }

    internal sealed record QueuePayload(string AppId, IReadOnlyList<string> AdUnits, string? Region, string? Language, string? Idfa);

    /// <summary>Null when <paramref name="root"/> is a queue request; else what is wrong with it.</summary>
    internal static string? ReadQueuePayload(JsonElement root, out QueuePayload payload)
    {
        // The payload stays null on each refusal, so callers may read it only when the returned
        // problem is null.
        payload = null!;
        if (root.ValueKind != JsonValueKind.Object) return "the body must be a JSON object";
        if (!root.TryGetProperty("app_id", out var appId) || appId.ValueKind != JsonValueKind.String || appId.GetString()!.Length == 0)
            return "\"app_id\" must be non-empty text";
        if (!root.TryGetProperty("ad_units", out var units) || units.ValueKind != JsonValueKind.Array)
            return "\"ad_units\" must be an array of unit names";
        // Names are kept in the order sent; an empty array, empty names and repeats all pass.
        var names = new List<string>();
        foreach (var u in units.EnumerateArray())
        {
            if (u.ValueKind != JsonValueKind.String) return "\"ad_units\" must hold text only";
            names.Add(u.GetString()!);
        }
        string? idfa = null, region = null, language = null;
        // "idfv" is checked for its kind like the others, but its value is dropped here and
        // survives only in the raw body text.
        foreach (var (key, set) in new (string, Action<string?>)[] { ("idfa", v => idfa = v), ("idfv", _ => { }), ("device_region", v => region = v), ("device_language", v => language = v) })
        {
            if (!JsonFields.OptionalText(root, key, out var v, out var problem)) return problem;
            set(v);
        }
        payload = new QueuePayload(appId.GetString()!, names, region, language, idfa);
        return null;
    }

    private static readonly string[] EventTextFields =
        ["tracking_idfa", "tracking_idfv", "app_id", "placement_name", "promoted_app_name", "promoted_app_id", "promoted_app_type", "url", "asset"];

    private static async Task<IResult> EventAsync(HttpRequest request, ServerState state)
    {
        using var body = await RequestBody.ReadJsonAsync(request).ConfigureAwait(false);
        if (body.Refusal is not null) return body.Refusal;
        var root = body.Root;
        if (root.ValueKind != JsonValueKind.Object) return Answers.Error(StatusCodes.Status400BadRequest, "not an event: the body must be a JSON object");
        if (!root.TryGetProperty("event_type", out var type) || type.ValueKind != JsonValueKind.String || type.GetString()!.Length == 0)
            return Answers.Error(StatusCodes.Status400BadRequest, "not an event: \"event_type\" must be non-empty text");
        // Each listed key gets an entry, null when the field is missing, so the lookups below
        // cannot fail on an absent key.
        var values = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var key in EventTextFields)
        {
            if (!JsonFields.OptionalText(root, key, out var v, out var problem)) return Answers.Error(StatusCodes.Status400BadRequest, "not an event: " + problem);
            values[key] = v;
        }
        await state.Store.AddEventAsync(new EventRow(type.GetString()!, values["app_id"], values["placement_name"], values["promoted_app_id"],
            values["promoted_app_name"], values["promoted_app_type"], values["url"], values["asset"], body.Text)).ConfigureAwait(false);
        return Answers.Ok();
    }
}
