using System.Text.Json;
using System.Text.Json.Serialization;
using Snackwick.Engine;
using Snackwick.Outside.Analytics;
using Snackwick.Outside.Social;

namespace Snackwick.Outside;

/// <summary>
/// The shipped settings of the SDK's desktop stand-ins (the built-in "Outside/standins"): the analytics
/// journal, the social SDK, the native utilities' country and the network settings programs. A missing
/// or unreadable text gives the built-in defaults, with a warning for the unreadable case.
/// </summary>
public sealed record StandInSettings
{
    public const string Resource = "Outside/standins";

    public EventJournalSettings AnalyticsJournal { get; set; } = new();
    public SocialSdkSettings Social { get; set; } = new();
    public NativeSettings Native { get; set; } = new();
    public IReadOnlyList<string[]>? WifiSettings { get; set; }

    public sealed record NativeSettings
    {
        public string CountryOverride { get; set; } = "";
    }

    /// <summary>The settings in <paramref name="text"/>; defaults when it is null or cannot be read.</summary>
    public static StandInSettings Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new StandInSettings();
        try
        {
            return JsonSerializer.Deserialize(text, StandInSettingsJson.Default.StandInSettings) ?? new StandInSettings();
        }
        catch (JsonException e)
        {
            Debug.LogWarning("Stand-in settings unreadable, using the defaults: " + e.Message);
            return new StandInSettings();
        }
    }

    /// <summary>The shipped settings.</summary>
    public static StandInSettings Shipped() => Parse(BuiltinResources.LoadText(Resource));
}

// Read at every start, before the first frame: generated readers spare the reflection-built ones' warm-up.
// The generated reader gives init-only properties missing from the text their type's default instead of
// their initial value, so the settings records keep settable properties.
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(StandInSettings))]
internal sealed partial class StandInSettingsJson : JsonSerializerContext;
