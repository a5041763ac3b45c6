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
        byte[] bytes;
        int length;
        try
        {
            (bytes, length) = request.ContentLength is { } n
                ? await ReadKnownAsync(request, (int)n).ConfigureAwait(false)
                : await ReadChunkedAsync(request).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            length = -1;
            bytes = [];
        }
        if (length < 0) return JsonBody.Refused(TooLarge());
        if (length == 0) return JsonBody.Refused(Answers.Error(StatusCodes.Status400BadRequest, "empty body: a JSON document was expected"));
        var memory = bytes.AsMemory(0, length);
        try
        {
            var doc = JsonDocument.Parse(memory, new JsonDocumentOptions { MaxDepth = 64 });
            return new JsonBody(doc, System.Text.Encoding.UTF8.GetString(memory.Span), null);
        }
        catch (JsonException e)
        {
            return JsonBody.Refused(Answers.Error(StatusCodes.Status400BadRequest, "malformed JSON: " + e.Message));
        }
    }

    private static async Task<(byte[], int)> ReadKnownAsync(HttpRequest request, int length)
    {
        var bytes = new byte[length];
        int read = await request.Body.ReadAtLeastAsync(bytes, length, throwOnEndOfStream: false, request.HttpContext.RequestAborted).ConfigureAwait(false);
        return (bytes, read);
    }

    /// <summary>A body without a length, read until its end or until it passes the limit (then the length is -1).</summary>
    private static async Task<(byte[], int)> ReadChunkedAsync(HttpRequest request)
    {
        var buffer = new MemoryStream();
        var chunk = System.Buffers.ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxBytes) return ([], -1);
                buffer.Write(chunk, 0, read);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(chunk);
        }
        return (buffer.GetBuffer(), (int)buffer.Length);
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
