using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Snackwick.PublisherServer.Faults;
using Snackwick.PublisherServer.Http;
using Snackwick.PublisherServer.Storage;

namespace Snackwick.PublisherServer.Endpoints;

/// <summary>
/// The impression server: one record per POST. A JSON object with its mediation name and event time is
/// stored and answered {"status":"ok"}; any other JSON is stored as rejected and answered 200 with
/// status "error" and the reason (the client drops such a record, so it must not be answered non-200,
/// which would make it retry for ever). A re-post of a stored record is answered ok and not stored twice.
/// </summary>
internal static class ImpressionEndpoints
{
    public const string IronSourcePath = "send-data/ironsource/v1";
    public const string LegacyPath = "send-data/v1";

    public static void Map(IEndpointRouteBuilder app, ServerState state)
    {
        app.MapPost("/" + IronSourcePath, (HttpRequest r) => PostAsync(r, IronSourcePath, state)).Faults("impressions");
        app.MapPost("/" + LegacyPath, (HttpRequest r) => PostAsync(r, LegacyPath, state)).Faults("impressions");
    }

    private static async Task<IResult> PostAsync(HttpRequest request, string path, ServerState state)
    {
        using var body = await RequestBody.ReadJsonAsync(request).ConfigureAwait(false);
        if (body.Refusal is not null) return body.Refusal;
        var row = Read(body.Root, path, body.Text);
        await state.Store.AddImpressionAsync(row).ConfigureAwait(false);
        return row.Accepted ? Answers.Ok() : Answers.Error(StatusCodes.Status200OK, row.Message!);
    }

    internal static ImpressionRow Read(JsonElement root, string path, string text)
    {
        if (root.ValueKind != JsonValueKind.Object) return Rejected(path, text, "the impression record must be a JSON object");
        if (!root.TryGetProperty("ad_mediation", out var mediation)) return Rejected(path, text, "missing \"ad_mediation\"");
        if (mediation.ValueKind != JsonValueKind.String || mediation.GetString()!.Length == 0)
            return Rejected(path, text, "\"ad_mediation\" must be non-empty text");
        if (!root.TryGetProperty("event_timestamp", out var ts)) return Rejected(path, text, "missing \"event_timestamp\"");
        string? stamp = ts.ValueKind == JsonValueKind.String ? ts.GetString() : null;
        if (string.IsNullOrEmpty(stamp) || stamp.Length > 19 || !stamp.All(char.IsAsciiDigit))
            return Rejected(path, text, "\"event_timestamp\" must be Unix seconds as decimal text");
        double? revenue = null;
        if (root.TryGetProperty("revenue", out var rev) && rev.ValueKind != JsonValueKind.Null)
        {
            revenue = JsonFields.Number(rev);
            if (revenue is null) return Rejected(path, text, "\"revenue\" must be a number");
        }
        string? auction = JsonFields.TextOrNumber(root, "auctionId");
        string? instance = JsonFields.TextOrNumber(root, "instanceId");
        // Without an auction id two impressions cannot be told apart, so such records are never merged.
        string? key = string.IsNullOrEmpty(auction) ? null : string.Join('\u001f', auction, instance ?? "", stamp);
        return new ImpressionRow(path, Accepted: true, Message: null, key, mediation.GetString(),
            JsonFields.TextOrNumber(root, "adNetwork"), JsonFields.TextOrNumber(root, "adUnit"),
            JsonFields.TextOrNumber(root, "instanceName"), JsonFields.TextOrNumber(root, "app_id"),
            JsonFields.TextOrNumber(root, "country"), revenue, stamp, text);
    }

    private static ImpressionRow Rejected(string path, string text, string message) =>
        new(path, Accepted: false, message, null, null, null, null, null, null, null, null, null, text);
}
