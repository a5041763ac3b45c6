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

    /// <summary>Seconds of real time between start and the conversion answer.</summary>
    public float ConversionDelaySeconds { get; set; } = 1.5f;

    /// <summary>"organic", "non-organic" (with <see cref="MediaSource"/> and <see cref="Campaign"/>), "fail" (an error answer) or "none" (no answer at all).</summary>
    public string Conversion { get; set; } = "organic";

    public string MediaSource { get; set; } = "";
    public string Campaign { get; set; } = "";

    /// <summary>The store's billing client exists, so the purchase connector can observe purchases.</summary>
    public bool BillingClientPresent { get; set; } = true;

    public static AttributionSettings Load(string? persistentDataPath, Action<string>? warn = null) =>
        SettingsFile.Load<AttributionSettings>(ResourcePath, OverrideFileName, "Attribution", persistentDataPath, warn);

    public static AttributionSettings? Parse(string json) => SettingsFile.Parse<AttributionSettings>(json);
}
