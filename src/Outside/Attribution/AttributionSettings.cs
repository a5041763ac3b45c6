using System.Text.Json;
using System.Text.Json.Serialization;

namespace Snackwick.Outside.Attribution;

/// <summary>
/// How the attribution stand-in answers: when and what conversion data it reports, and whether the
/// store's billing client is there for its purchase connector. Shipped as the built-in resource
/// "Outside/attribution"; an "attribution.json" of the same shape in the persistent data folder replaces it.
/// </summary>
public sealed class AttributionSettings
{
    public const string ResourcePath = "Outside/attribution";
    public const string OverrideFileName = "attribution.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>Seconds of real time between start and the conversion answer.</summary>
    public float ConversionDelaySeconds { get; set; } = 1.5f;

    /// <summary>"organic", "non-organic" (with <see cref="MediaSource"/> and <see cref="Campaign"/>), "fail" (an error answer) or "none" (no answer at all).</summary>
    public string Conversion { get; set; } = "organic";

    public string MediaSource { get; set; } = "";
    public string Campaign { get; set; } = "";

    /// <summary>The store's billing client exists, so the purchase connector can observe purchases.</summary>
    public bool BillingClientPresent { get; set; } = true;

    public static AttributionSettings Load(string? persistentDataPath, Action<string>? warn = null)
    {
        if (persistentDataPath is not null)
        {
            var file = Path.Combine(persistentDataPath, OverrideFileName);
            if (File.Exists(file))
            {
                try
                {
                    if (Parse(File.ReadAllText(file)) is { } custom) return custom;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
                {
                    warn?.Invoke($"Attribution: {OverrideFileName} is unreadable ({e.Message}); the shipped settings apply");
                }
            }
        }
        var text = Snackwick.Engine.BuiltinResources.LoadText(ResourcePath);
        return (text is null ? null : Parse(text)) ?? new AttributionSettings();
    }

    public static AttributionSettings? Parse(string json) => JsonSerializer.Deserialize<AttributionSettings>(json, Json);
}
