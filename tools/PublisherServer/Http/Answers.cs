using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Snackwick.PublisherServer.Http;

/// <summary>The server's answer shapes, written with exact Content-Type values (no charset where a client maps the type to a file extension).</summary>
internal static class Answers
{
    // Served as application/json only, so HTML-sensitive characters need no escaping; addresses stay readable.
    public static readonly JsonSerializerOptions Json = new() { WriteIndented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly IResult OkAnswer = new BytesAnswer(StatusCodes.Status200OK, """{"status":"ok"}"""u8.ToArray(), "application/json");

    public static IResult Ok() => OkAnswer;

    public static IResult Error(int status, string message) =>
        JsonText(status, JsonSerializer.Serialize(new Dictionary<string, string> { ["status"] = "error", ["message"] = message }, Json));

    public static IResult JsonObject(object value, int status = StatusCodes.Status200OK) => JsonText(status, JsonSerializer.Serialize(value, Json));

    public static IResult JsonText(int status, string json) => new BytesAnswer(status, Encoding.UTF8.GetBytes(json), "application/json");

    public static IResult Html(string html, int status = StatusCodes.Status200OK) => new BytesAnswer(status, Encoding.UTF8.GetBytes(html), "text/html");

    public static IResult Bytes(byte[] body, string contentType) => new BytesAnswer(StatusCodes.Status200OK, body, contentType);

    /// <summary>A body with its status, its exact Content-Type and its Content-Length.</summary>
    private sealed class BytesAnswer(int status, byte[] body, string contentType) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            httpContext.Response.StatusCode = status;
            httpContext.Response.ContentType = contentType;
            httpContext.Response.ContentLength = body.Length;
            return httpContext.Response.Body.WriteAsync(body).AsTask();
        }
    }
}
