using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Halcyne.Assets;

/// <summary>The meta file beside a cached data file: the version it was downloaded for, its content type and extension.</summary>
public sealed class AssetMetadata
{
    public uint fileVersion { get; set; }
    public string? mimeType { get; set; }
    public string fileExtension { get; set; } = string.Empty;

    /// <summary>The framework's indented form: one member per line, tab-indented, in a fixed order.</summary>
    public string ToJson()
    {
        var buffer = new MemoryStream();
        var options = new JsonWriterOptions { Indented = true, IndentCharacter = '\t', IndentSize = 1, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var writer = new Utf8JsonWriter(buffer, options))
        {
            writer.WriteStartObject();
            writer.WriteNumber("fileVersion", fileVersion);
            if (mimeType == null) writer.WriteNull("mimeType"); else writer.WriteString("mimeType", mimeType);
            writer.WriteString("fileExtension", fileExtension);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads a meta text; none for an empty, malformed or mistyped one.</summary>
    public static AssetMetadata? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var meta = new AssetMetadata();
            if (root.TryGetProperty("fileVersion", out var version))
            {
                if (version.ValueKind != JsonValueKind.Number || !version.TryGetUInt32(out var v)) return null;
                meta.fileVersion = v;
            }
            if (root.TryGetProperty("mimeType", out var mime) && mime.ValueKind == JsonValueKind.String) meta.mimeType = mime.GetString();
            if (root.TryGetProperty("fileExtension", out var extension) && extension.ValueKind == JsonValueKind.String) meta.fileExtension = extension.GetString() ?? string.Empty;
            return meta;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
