using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Snackwick.PublisherServer.Faults;

namespace Snackwick.PublisherServer.Settings;

/// <summary>
/// The server's settings file: remote parameters, start-up faults and the store address. A missing file is
/// written with the defaults so it can be edited; a broken one stops the start with its reason. Remote
/// parameters changed at run time are written back (the next start serves them too); fault switches
/// changed at run time are not, so a restart begins with the file's faults.
/// </summary>
internal sealed class ServerSettings
{
    private readonly string path;
    private readonly object gate = new();
    private volatile RemoteSnapshot remote;

    private ServerSettings(string path, SortedDictionary<string, string> parameters, string? storeAddress)
    {
        this.path = path;
        remote = RemoteSnapshot.Of(parameters);
        StoreAddress = string.IsNullOrWhiteSpace(storeAddress) ? null : storeAddress.TrimEnd('/');
    }

    public FaultBoard Faults { get; } = new();

    /// <summary>Where a click is sent: this address + "?id=" + the promoted app's store id; null = the server's own store page.</summary>
    public string? StoreAddress { get; }

    public RemoteSnapshot Remote => remote;

    public static ServerSettings Load(string path)
    {
        if (!File.Exists(path))
        {
            var fresh = new ServerSettings(path, RemoteParameterDefaults.Create(), null);
            fresh.Write(new JsonObject());
            return fresh;
        }
        JsonNode? root;
        try { root = JsonNode.Parse(File.ReadAllText(path)); }
        catch (JsonException e) { throw new InvalidDataException($"settings file {path} is not JSON: {e.Message}", e); }
        if (root is not JsonObject obj) throw new InvalidDataException($"settings file {path} must hold a JSON object");
        var parameters = RemoteParameterDefaults.Create();
        if (obj["remoteParameters"] is { } rp)
        {
            try { parameters = ReadParameters(JsonSerializer.SerializeToElement(rp)); }
            catch (FormatException e) { throw new InvalidDataException($"settings file {path}: remoteParameters: {e.Message}", e); }
        }
        string? store = obj["storeAddress"] is JsonValue sv && sv.TryGetValue<string>(out var s) ? s : null;
        var settings = new ServerSettings(path, parameters, store);
        if (obj["faults"] is { } faults)
        {
            try { settings.Faults.Apply(JsonSerializer.SerializeToElement(faults)); }
            catch (FormatException e) { throw new InvalidDataException($"settings file {path}: faults: {e.Message}", e); }
        }
        return settings;
    }

    /// <summary>Reads an object of text → text; anything else is refused with a reason.</summary>
    public static SortedDictionary<string, string> ReadParameters(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("remote parameters must be a JSON object of text → text");
        var map = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name.Length == 0) throw new FormatException("a remote parameter needs a name");
            if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"the value of \"{p.Name}\" must be text");
            map[p.Name] = p.Value.GetString()!;
        }
        return map;
    }

    /// <summary>Replaces the remote parameters; the next fetch gets the new map (and a new ETag) and the file keeps it.</summary>
    public void SetRemoteParameters(SortedDictionary<string, string> parameters)
    {
        lock (gate)
        {
            remote = RemoteSnapshot.Of(parameters);
            JsonObject root;
            try { root = File.Exists(path) && JsonNode.Parse(File.ReadAllText(path)) is JsonObject o ? o : new JsonObject(); }
            catch (JsonException) { root = new JsonObject(); }
            Write(root);
        }
    }

    private void Write(JsonObject root)
    {
        root["remoteParameters"] = JsonSerializer.SerializeToNode(remote.Parameters);
        root["storeAddress"] ??= "";
        root["faults"] ??= new JsonObject();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = path + ".tmp";
        File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = Http.Answers.Json.Encoder }));
        File.Move(temp, path, overwrite: true);
    }
}

/// <summary>One version of the remote parameters with its serialised text and entity tag.</summary>
internal sealed record RemoteSnapshot(IReadOnlyDictionary<string, string> Parameters, string Json, string ETag)
{
    public static RemoteSnapshot Of(SortedDictionary<string, string> parameters)
    {
        var copy = new SortedDictionary<string, string>(parameters, StringComparer.Ordinal);
        string json = JsonSerializer.Serialize(copy, Http.Answers.Json);
        string tag = "\"" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(json)).AsSpan(0, 12)) + "\"";
        return new RemoteSnapshot(copy, json, tag);
    }
}
