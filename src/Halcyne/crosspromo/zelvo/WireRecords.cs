/*
 * Holds the plain data that travels to and from the cross-promotion server. ZelvoJson writes the
 * request records and fills QueueResponse key by key, so a field added here is neither sent nor
 * read until it is mapped there. Null stands for absent: it is written as JSON null, and it is
 * what a missing or wrongly typed key leaves behind.
 */
namespace Halcyne.CrossPromo.Zelvo;

/// <summary>The body of "api/queue".</summary>
public sealed class QueuePayload
{
    public string? idfa;
    public string? idfv;
    public string? appId;
    public string? regionCode;
    public string? deviceLanguage;
    /// <summary>
    /// Must not be null, because the writer loops over it directly; an empty list is sent as an
    /// empty array.
    /// </summary>
    public List<string> adUnits = [];
}

public sealed class QueueResponse
{
    public string? appId;
    /// <summary>
    /// Null when the answer has no "ad_units" object; each list inside is null when its key holds
    /// no array.
    /// </summary>
    public QueueAdUnits? adUnits;
}

public sealed class QueueAdUnits
{
    public List<BannerQueueResponseElement>? banner;
    public List<InterstitialQueueResponseElement>? interstitial;
    public List<RewardedQueueResponseElement>? rewarded;
    public List<EmbeddedSquareQueueResponseElement>? video;
}

/// <summary>The keys every queue element has; <typeparamref name="TAssets"/> is the unit's asset collection.</summary>
public abstract class QueueResponseElement<TAssets> where TAssets : class, new()
{
    public string? appId;
    public string? appStoreProductPageId;
    public string? alternativeClickUrl;
    public string? appName;
    public string? clickUrl;
    public string? impressionUrl;
    public string? mediaType;
    /// <summary>
    /// Null when the element has no "assets" object, so check it before reading an address.
    /// </summary>
    public TAssets? assets;
}

public sealed class BannerAssetCollection
{
    public string? standardBannerUrl;
    public string? ipadBannerUrl;
}

public sealed class InterstitialAssetCollection
{
    public string? htmlUrl;
    public string? videoUrl;
}

public sealed class RewardedAssetCollection
{
    public string? htmlUrl;
    public string? videoUrl;
}

public sealed class EmbeddedSquareAssetCollection
{
    public string? videoUrl;
}

public sealed class BannerQueueResponseElement : QueueResponseElement<BannerAssetCollection>;

public sealed class InterstitialQueueResponseElement : QueueResponseElement<InterstitialAssetCollection>;

public sealed class RewardedQueueResponseElement : QueueResponseElement<RewardedAssetCollection>;

public sealed class EmbeddedSquareQueueResponseElement : QueueResponseElement<EmbeddedSquareAssetCollection>;

public class PayloadBase
{
    public string? idfa;
    public string? idfv;
    public string? appId;
}

/// <summary>The body of "api/event".</summary>
public sealed class EventPayload : PayloadBase
{
    public string? eventType;
    /// <summary>
    /// Written as "placement_name"; a display event puts the lower-case unit name here, or
    /// "default" for an embedded square.
    /// </summary>
    public string? adUnitType;
    public string? promotedAppName;
    public string? promotedAppId;
    public string? promotedAppType;
    public string? clickTrackingUrl;
    public string? assetUrl;
}

public sealed class SignRequest
{
    public string? promotedAppId;
    public string? promotingAppId;
    public string? adUnit;
    public string apiVersion = "2.1";
    public ushort fidelityType;
}

/// <summary>A store signature; this platform never asks the server for one, so it stays empty.</summary>
public sealed class SignResponse : IAdSignature
{
    public string? promotedAppId;
    public string? promotingAppId;
    public string? nonce;
    public string? signature;
    public ushort campaignId;
    public long timestamp;

    /// <summary>
    /// The interface properties replace null text, so callers needn't check for null although the
    /// fields may hold it.
    /// </summary>
    public string Signature => signature ?? "";
    public string Nonce => nonce ?? "";
    public long Timestamp => timestamp;
    public ushort CampaignId => campaignId;
    public string PromotedAppId => promotedAppId ?? "";
    public string PromotingAppId => promotingAppId ?? "";
}
