/*
 * Keeps named JSON containers in memory and reads or writes single properties in them. Initialize
 * loads the local container from its file, GetProperty and SetProperty then work on memory alone,
 * and SaveContainer is what writes to disk. A missing or unreadable file gives an empty container,
 * so reads fall back to the caller's defaults.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using HostApplication = Halcyne.Host.Application;

namespace Halcyne.Data;

/// <summary>
/// The framework's data service on this device: one default local container, kept as a JSON object in
/// "Data/local.json" of the persistent data folder and loaded when the service initialises. Properties
/// are texts, numbers and flags (enumerations as their numbers). Main thread only.
/// </summary>
public class LocalDataService : CoreService, IDataService, ICoreService
{
    public const string LocalContainerKey = "local";
    public const string Folder = "Data";

    private readonly Dictionary<string, JsonObject> containers = new(StringComparer.Ordinal);

    public string DefaultLocalContainerKey => LocalContainerKey;

    public event Action<string>? ContainerInitializationSucceeded;

    protected override void Initialize()
    {
        containers[LocalContainerKey] = Load(LocalContainerKey);
        // Raised after the container is stored, so handlers can already read and set properties.
        ContainerInitializationSucceeded?.Invoke(LocalContainerKey);
    }

    /// <summary>
    /// Drops the containers without writing them; call SaveContainer first to keep changes.
    /// </summary>
    protected override void Deinitialize() => containers.Clear();

    public bool IsContainerInitialized(string containerKey) => containerKey != null && containers.ContainsKey(containerKey);

    public T GetProperty<T>(string containerKey, string propertyKey, T defaultValue)
    {
        // An unknown container, an absent or null property, and a nested object or array all give
        // the default.
        if (!containers.TryGetValue(containerKey, out var container) || container[propertyKey] is not JsonValue value) return defaultValue;
        // Unwraps nullable types, so that an optional enumeration or number is converted like the
        // plain one.
        var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        try
        {
            // A stored number with no named member is still returned as that enumeration value.
            if (type.IsEnum && value.TryGetValue<long>(out var number)) return (T)Enum.ToObject(type, number);
            if (value.TryGetValue<T>(out var direct)) return direct;
            // Reached when the stored number does not fit T directly. From a loaded file, 3.0 read
            // as int gives 3, 2.5 rounds to the even 2, and 3000000000 overflows, which the catch
            // turns into the default.
            if (type.IsPrimitive && value.TryGetValue<double>(out var d)) return (T)Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { }
        return defaultValue;
    }

    public void SetProperty<T>(string containerKey, string propertyKey, T value)
    {
        if (!containers.TryGetValue(containerKey, out var container))
        {
            Log.ErrorFormat("{0} container '{1}' is not initialized.", nameof(LocalDataService), containerKey);
            return;
        }
        // A null value is stored as JSON null, which GetProperty later answers with the default.
        container[propertyKey] = value switch
        {
            null => null,
            Enum e => JsonValue.Create(Convert.ToInt64(e, CultureInfo.InvariantCulture)),
            _ => JsonValue.Create(value),
        };
    }

    /// <summary>
    /// The callback runs before this method returns, with false for an unknown container or a
    /// failed write.
    /// </summary>
    public void SaveContainer(string containerKey, Action<bool>? callback)
    {
        bool saved = false;
        if (containers.TryGetValue(containerKey, out var container))
        {
            string path = PathOf(containerKey);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // Writing to a temporary file and then moving it over the old one keeps the
                // previous save intact if the write fails midway.
                string temp = path + ".tmp";
                File.WriteAllText(temp, container.ToJsonString(Indented));
                File.Move(temp, path, overwrite: true);
                saved = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.ErrorFormat("{0} could not save container '{1}': {2}", nameof(LocalDataService), containerKey, e.Message);
            }
        }
        callback?.Invoke(saved);
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>The file of a container in the persistent data folder.</summary>
    public static string PathOf(string containerKey) => Path.Combine(HostApplication.PersistentDataPath, Folder, containerKey + ".json");

    private static JsonObject Load(string containerKey)
    {
        string path = PathOf(containerKey);
        try
        {
            if (!File.Exists(path)) return new JsonObject();
            // Valid JSON whose root is not an object, such as [1], also starts empty.
            return JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? new JsonObject();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The unreadable file stays on disk until the next SaveContainer replaces it.
            Log.WarningFormat("{0} container '{1}' could not be read; it starts empty.", nameof(LocalDataService), containerKey);
            return new JsonObject();
        }
    }
}
