/*
 * Converts the server's records to and from JSON by hand, so the wire keys live here and not in
 * the record fields. The Write methods hand a body to Build, which wraps it in one object and
 * returns the text. ReadQueueResponse parses an answer and walks from the root through the unit
 * lists to elements and assets, using Obj and Str to turn a missing or wrongly typed key into
 * null.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Halcyne.CrossPromo.Zelvo;

/// <summary>
/// The wire form of the server's records, written the framework's way (tab-indented, fields without value
/// as null) and read leniently: unknown keys are ignored, a key of the wrong kind reads as absent.
/// </summary>
public static class ZelvoJson
{
    /// <summary>
    /// The relaxed encoder leaves characters such as &amp; and + unescaped, which keeps addresses
    /// readable; the output is therefore not escaped for embedding in HTML.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        IndentCharacter = '\t',
        IndentSize = 1,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(QueuePayload payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        return Build(w =>
        {
            Text(w, "idfa", payload.idfa);
            Text(w, "idfv", payload.idfv);
            Text(w, "app_id", payload.appId);
            Text(w, "device_region", payload.regionCode);
            Text(w, "device_language", payload.deviceLanguage);
            w.WriteStartArray("ad_units");
            foreach (var unit in payload.adUnits) w.WriteStringValue(unit);
            w.WriteEndArray();
        });
    }

    public static string Write(EventPayload payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        return Build(w =>
        {
            // Events use "tracking_idfa" and "tracking_idfv" where the queue body has "idfa" and
            // "idfv", so the same field names map to different keys in the two methods.
            Text(w, "tracking_idfa", payload.idfa);
            Text(w, "tracking_idfv", payload.idfv);
            Text(w, "app_id", payload.appId);
            Text(w, "event_type", payload.eventType);
            Text(w, "placement_name", payload.adUnitType);
            Text(w, "promoted_app_name", payload.promotedAppName);
            Text(w, "promoted_app_id", payload.promotedAppId);
            Text(w, "promoted_app_type", payload.promotedAppType);
            Text(w, "url", payload.clickTrackingUrl);
            Text(w, "asset", payload.assetUrl);
        });
    }

    public static string Write(SignRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return Build(w =>
        {
            Text(w, "promoted_app_id", request.promotedAppId);
            Text(w, "source_app_id", request.promotingAppId);
            Text(w, "ad_unit", request.adUnit);
            Text(w, "api_version", request.apiVersion);
            // A number can't be null, so this key is written with 0 when unset.
            w.WriteNumber("fidelity_type", request.fidelityType);
        });
    }

    /// <summary>The queue answer, or null (after the reader's "Can't deserialize as object" error) when the text holds no object.</summary>
    public static QueueResponse? ReadQueueResponse(string body)
    {
        JsonDocument document;
        try
        {
            // Broken syntax and nesting deeper than 64 levels both throw JsonException, which
            // becomes a null result.
            document = JsonDocument.Parse(body ?? "", new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException)
        {
            Log.Error("Can't deserialize as object");
            return null;
        }
        // The document's memory is released at the end of this block, so the response may hold
        // only strings and lists, not JsonElement values.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error("Can't deserialize as object");
                return null;
            }
            var response = new QueueResponse { appId = Str(root, "app") };
            if (Obj(root, "ad_units") is { } units)
            {
                response.adUnits = new QueueAdUnits
                {
                    banner = Elements(units, "banner", (e, a) => new BannerQueueResponseElement { assets = a == null ? null : new() { standardBannerUrl = Str(a.Value, "standard"), ipadBannerUrl = Str(a.Value, "ipad") } }),
                    interstitial = Elements(units, "interstitial", (e, a) => new InterstitialQueueResponseElement { assets = a == null ? null : new() { htmlUrl = Str(a.Value, "html"), videoUrl = Str(a.Value, "video") } }),
                    rewarded = Elements(units, "rewarded", (e, a) => new RewardedQueueResponseElement { assets = a == null ? null : new() { htmlUrl = Str(a.Value, "html"), videoUrl = Str(a.Value, "video") } }),
                    video = Elements(units, "video", (e, a) => new EmbeddedSquareQueueResponseElement { assets = a == null ? null : new() { videoUrl = Str(a.Value, "video") } }),
                };
            }
            return response;
        }
    }

    /// <summary>
    /// Returns null when the unit's key is missing or not an array, but an empty list when the
    /// array has no objects.
    /// </summary>
    private static List<T>? Elements<T, TAssets>(JsonElement units, string key, Func<JsonElement, JsonElement?, T> make)
        where T : QueueResponseElement<TAssets> where TAssets : class, new()
    {
        if (!units.TryGetProperty(key, out var array) || array.ValueKind != JsonValueKind.Array) return null;
        var list = new List<T>();
        foreach (var e in array.EnumerateArray())
        {
            // A wrong entry is skipped without losing the rest: [{}, 5, {}] gives two elements,
            // both with null fields.
            if (e.ValueKind != JsonValueKind.Object) continue;
            // The delegate supplies the unit's own type and assets; the keys shared by all units
            // are filled in afterwards.
            var element = make(e, Obj(e, "assets"));
            element.appId = Str(e, "app_id");
            element.appStoreProductPageId = Str(e, "app_store_product_page_id");
            element.alternativeClickUrl = Str(e, "alternative_click_url");
            element.appName = Str(e, "app_name");
            element.clickUrl = Str(e, "click_url");
            element.impressionUrl = Str(e, "impression_url");
            element.mediaType = Str(e, "app_type");
            list.Add(element);
        }
        return list;
    }

    /// <summary>
    /// These four overloads name the asset type, which C# can't infer because it appears only in a
    /// constraint. A caller passes just a lambda, and its return type picks the overload.
    /// </summary>
    private static List<BannerQueueResponseElement>? Elements(JsonElement units, string key, Func<JsonElement, JsonElement?, BannerQueueResponseElement> make) =>
        Elements<BannerQueueResponseElement, BannerAssetCollection>(units, key, make);

    private static List<InterstitialQueueResponseElement>? Elements(JsonElement units, string key, Func<JsonElement, JsonElement?, InterstitialQueueResponseElement> make) =>
        Elements<InterstitialQueueResponseElement, InterstitialAssetCollection>(units, key, make);

    private static List<RewardedQueueResponseElement>? Elements(JsonElement units, string key, Func<JsonElement, JsonElement?, RewardedQueueResponseElement> make) =>
        Elements<RewardedQueueResponseElement, RewardedAssetCollection>(units, key, make);

    private static List<EmbeddedSquareQueueResponseElement>? Elements(JsonElement units, string key, Func<JsonElement, JsonElement?, EmbeddedSquareQueueResponseElement> make) =>
        Elements<EmbeddedSquareQueueResponseElement, EmbeddedSquareAssetCollection>(units, key, make);

    /// <summary>
    /// Other kinds are not converted: "app_id": 42 reads as null, not as "42". The element must be
    /// an object, since TryGetProperty throws on other kinds.
    /// </summary>
    private static string? Str(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static JsonElement? Obj(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Object ? v : null;

    private static void Text(Utf8JsonWriter w, string key, string? value)
    {
        if (value == null) w.WriteNull(key);
        else w.WriteString(key, value);
    }

    /// <summary>
    /// The delegate runs inside the root object, so it must write complete key and value pairs and
    /// close whatever it opens.
    /// </summary>
    private static string Build(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output and flushes on disposal, so this block must end before the
        // stream is read, or the text would be cut short.
        using (var writer = new Utf8JsonWriter(stream, WriterOptions))
        {
            writer.WriteStartObject();
            body(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
