namespace Halcyne.CrossPromo;

/// <summary>What an ad shows, copied by value into every ad object and every target call.</summary>
public readonly record struct DisplayedAdInfo(
    string placementIdentifier,
    string creationId,
    string promotedAppId,
    string promotedAppName,
    string clickTrackingUrl,
    string impressionTrackingUrl,
    string promotedMediaType,
    string appStoreProductPageId,
    string alternativeClickUrl);

/// <summary>One ad of a waterfall, from the waterfall source to a controller; its content-asset map always holds "video" (possibly empty).</summary>
public readonly record struct WaterfallEntry(
    string internalId,
    string targetPlacement,
    string hostAssetUrl,
    IReadOnlyDictionary<string, string> contentAssetsUrl,
    string impressionUrl,
    string clickUrl,
    string displayName,
    string creationId,
    string mediaType,
    string appStoreProductPageId,
    string alternativeClickUrl);

/// <summary>What the ad filter is asked about. The queues fill the two ids with the element's identifier.</summary>
public readonly record struct AdFilterArgs(string bundleId, string numericId, string advertisingIdentifier, string idfv, string name);
