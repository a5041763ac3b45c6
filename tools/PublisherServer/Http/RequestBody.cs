using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Snackwick.PublisherServer.Http;

/// <summary>
/// Reads a request body under the server's size limit and parses it as JSON. A body over the limit is
/// refused with 413 before (or while) it is read; text that is not JSON with 400 and the parser's reason.
/// </summary>
internal static class RequestBody
{
    public const int MaxBytes = 256 * 1024;

    public static async Task<JsonBody> ReadJsonAsync(HttpRequest request)
    {
        if (request.ContentLength is > MaxBytes) return JsonBody.Refused(TooLarge());
        var buffer = new MemoryStream(request.ContentLength is { } n ? (int)n : 1024);
        var chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxBytes) return JsonBody.Refused(TooLarge());
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return JsonBody.Refused(TooLarge());
        }
        if (buffer.Length == 0) return JsonBody.Refused(Answers.Error(StatusCodes.Status400BadRequest, "empty body: a JSON document was expected"));
        var bytes = buffer.GetBuffer().AsMemory(0, (int)buffer.Length);
        try
        {
            var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 64 });
            return new JsonBody(doc, System.Text.Encoding.UTF8.GetString(bytes.Span), null);
        }
        catch (JsonException e)
        {
            return JsonBody.Refused(Answers.Error(StatusCodes.Status400BadRequest, "malformed JSON: " + e.Message));
        }
    }

    private static IResult TooLarge() =>
        Answers.Error(StatusCodes.Status413PayloadTooLarge, $"body too large: at most {MaxBytes / 1024} KB");
}

/// <summary>A parsed body, or the answer that refused it.</summary>
internal sealed record JsonBody(JsonDocument? Document, string Text, IResult? Refusal) : IDisposable
{
    public static JsonBody Refused(IResult refusal) => new(null, "", refusal);

    public JsonElement Root => Document!.RootElement;

    public void Dispose() => Document?.Dispose();
}
