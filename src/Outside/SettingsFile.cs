using System.Text.Json;
using System.Text.Json.Serialization;

namespace Snackwick.Outside;

/// <summary>
/// Settings of a stand-in that an install may replace: the shipped built-in resource, or a file of the
/// same shape in the persistent data folder when there is a readable one (an unreadable one is reported
/// through the warning and the shipped settings apply). JSON with camel-case names, comments, trailing
/// commas and numbers written as text allowed.
/// </summary>
public static class SettingsFile
{
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>Reads settings from JSON; throws <see cref="JsonException"/> on malformed text.</summary>
    public static T? Parse<T>(string json) where T : class => JsonSerializer.Deserialize<T>(json, Json);

    /// <summary>The built-in resource's settings, or the defaults when it is missing.</summary>
    public static T Shipped<T>(string resourcePath) where T : class, new()
    {
        var text = Snackwick.Engine.BuiltinResources.LoadText(resourcePath);
        return (text is null ? null : Parse<T>(text)) ?? new T();
    }

    /// <summary>The install's override file when it is readable, else the shipped settings; <paramref name="label"/> starts the warning.</summary>
    public static T Load<T>(string resourcePath, string overrideFileName, string label, string? persistentDataPath, Action<string>? warn) where T : class, new()
    {
        if (persistentDataPath is not null)
        {
            var file = Path.Combine(persistentDataPath, overrideFileName);
            if (File.Exists(file))
            {
                try
                {
                    if (Parse<T>(File.ReadAllText(file)) is { } custom) return custom;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
                {
                    warn?.Invoke($"{label}: {overrideFileName} is unreadable ({e.Message}); the shipped settings apply");
                }
            }
        }
        return Shipped<T>(resourcePath);
    }
}
