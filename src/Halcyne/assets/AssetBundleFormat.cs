using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Halcyne.Assets;

/// <summary>What an entry of a bundle holds.</summary>
public enum AssetBundleEntryKind
{
    Texture,
    Text,
    Audio,
}

/// <summary>One named entry of a bundle's manifest: its kind and the archive entry holding its bytes.</summary>
public sealed record AssetBundleEntry(string Name, AssetBundleEntryKind Kind, string File);

/// <summary>
/// The bundle file: a zip archive with "manifest.json" — {"name": "...", "entries": [{"name", "kind"
/// ("texture", "text" or "audio"), "file"}]} — and one archive entry per asset (PNG or JPEG, UTF-8
/// text, 16-bit PCM WAV). Entry files are looked up by name inside the archive and never extracted to disk.
/// </summary>
public static class AssetBundleFormat
{
    public const string ManifestEntry = "manifest.json";

    /// <summary>Most entries a manifest may list.</summary>
    public const int MaxEntries = 1024;

    /// <summary>Largest uncompressed size of one entry, so a small archive cannot unpack into a huge one.</summary>
    public const long MaxEntryBytes = 64L * 1024 * 1024;

    /// <summary>Builds a bundle file from named assets' bytes.</summary>
    public static byte[] Build(string name, IEnumerable<(AssetBundleEntry Entry, byte[] Data)> entries)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(entries);
        var list = entries.ToList();
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            var manifest = zip.CreateEntry(ManifestEntry);
            using (var stream = manifest.Open())
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                writer.WriteString("name", name);
                writer.WriteStartArray("entries");
                foreach (var (entry, _) in list)
                {
                    writer.WriteStartObject();
                    writer.WriteString("name", entry.Name);
                    writer.WriteString("kind", entry.Kind.ToString().ToLowerInvariant());
                    writer.WriteString("file", entry.File);
                    writer.WriteEndObject();
                }
                writer.WriteEndArray();
                writer.WriteEndObject();
            }
            foreach (var (entry, data) in list)
            {
                using var stream = zip.CreateEntry(entry.File, CompressionLevel.Fastest).Open();
                stream.Write(data);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>Reads the manifest; a missing, malformed or inconsistent one throws <see cref="InvalidDataException"/> saying why.</summary>
    public static (string Name, IReadOnlyList<AssetBundleEntry> Entries) ReadManifest(ZipArchive zip)
    {
        ArgumentNullException.ThrowIfNull(zip);
        var entry = zip.GetEntry(ManifestEntry) ?? throw new InvalidDataException("the bundle has no " + ManifestEntry + ".");
        string text;
        using (var reader = new StreamReader(OpenLimited(entry), Encoding.UTF8)) text = reader.ReadToEnd();
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the manifest is not an object.");
            string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : string.Empty;
            if (name.Length == 0) throw new InvalidDataException("the manifest names no bundle.");
            if (!root.TryGetProperty("entries", out var items) || items.ValueKind != JsonValueKind.Array) throw new InvalidDataException("the manifest lists no entries.");
            if (items.GetArrayLength() > MaxEntries) throw new InvalidDataException("the manifest lists more than " + MaxEntries + " entries.");
            var result = new List<AssetBundleEntry>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in items.EnumerateArray())
            {
                string? assetName = Text(item, "name"), kind = Text(item, "kind"), file = Text(item, "file");
                if (string.IsNullOrEmpty(assetName) || string.IsNullOrEmpty(file)) throw new InvalidDataException("a manifest entry lacks its name or file.");
                if (!names.Add(assetName)) throw new InvalidDataException("the manifest lists \"" + assetName + "\" twice.");
                if (!Enum.TryParse<AssetBundleEntryKind>(kind, ignoreCase: true, out var k) || !Enum.IsDefined(k) || kind!.All(char.IsDigit))
                    throw new InvalidDataException("entry \"" + assetName + "\" has an unknown kind \"" + kind + "\".");
                if (zip.GetEntry(file) == null) throw new InvalidDataException("entry \"" + assetName + "\" names a missing file \"" + file + "\".");
                result.Add(new AssetBundleEntry(assetName, k, file));
            }
            return (name, result);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("the manifest is not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>The bytes of one archive entry, refusing entries larger than <see cref="MaxEntryBytes"/>.</summary>
    public static byte[] ReadEntry(ZipArchive zip, string file)
    {
        ArgumentNullException.ThrowIfNull(zip);
        var entry = zip.GetEntry(file) ?? throw new InvalidDataException("missing file \"" + file + "\".");
        using var stream = OpenLimited(entry);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private static Stream OpenLimited(ZipArchiveEntry entry)
    {
        if (entry.Length > MaxEntryBytes) throw new InvalidDataException("file \"" + entry.FullName + "\" is larger than " + MaxEntryBytes + " bytes.");
        return entry.Open();
    }

    private static string? Text(JsonElement item, string key) =>
        item.ValueKind == JsonValueKind.Object && item.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
