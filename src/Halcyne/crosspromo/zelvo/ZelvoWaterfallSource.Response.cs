/*
 * Turns the server's queue answer into waterfall entries for the ad controllers. QueueCallAsync
 * passes in the body of a 2xx answer other than 204; FromBanner and Entry map the server's
 * elements, and Deliver hands each wanted unit's list to its controller. The methods rely on
 * configNode, appId and generation as set by Initialize. An exception thrown here reaches
 * QueueCallAsync's catch, which sets QueueState to "failed" without another attempt.
 */
namespace Halcyne.CrossPromo.Zelvo;

public sealed partial class ZelvoWaterfallSource
{
    private void ProcessQueueResponse(string body, int started)
    {
        var response = ZelvoJson.ReadQueueResponse(body);
        if (response == null)
        {
            Log.Warning("[zelvo] Queue response was successful, but the response body is null!");
            QueueState = "failed";
            return;
        }
        // A request begun in generation 1 is dropped once Deinitialize has raised the number to 2.
        // Passing this check also means configNode has not been cleared, which the next step
        // needs.
        if (started != generation)
        {
            Log.Info("[zelvo] Queue answer arrived after the source was deinitialized; dropped.");
            return;
        }
        // A differing app id is only logged; the entries are still delivered.
        if (!string.Equals(response.appId, appId, StringComparison.Ordinal))
            Log.Warning("[zelvo] Queue response has a different app id than queried!. Queried: `" + appId + "` Got: `" + response.appId + "`");
        var node = configNode!;
        // A response without "ad_units" is a server fault: reading it fails like any other processing error.
        var units = response.adUnits ?? throw new InvalidDataException("The queue response has no \"ad_units\" object.");
        if (node.queryForBanners) Deliver(AdUnit.Banner, "banners", units.banner?.Select(e => FromBanner(e, node)).ToList());
        if (node.queryForEmbeddedSquare) Deliver(AdUnit.EmbeddedSquare, "embedded squares", units.video?.Select(e => Entry(e, null, e.assets?.videoUrl)).ToList());
        if (node.queryForInterstitials) Deliver(AdUnit.Interstitial, "interstitials", units.interstitial?.Select(e => Entry(e, e.assets?.htmlUrl, e.assets?.videoUrl)).ToList());
        if (node.queryForRewarded) Deliver(AdUnit.Rewarded, "rewarded", units.rewarded?.Select(e => Entry(e, e.assets?.htmlUrl, e.assets?.videoUrl)).ToList());
        QueueState = "filled";
    }

    private void Deliver(AdUnit unit, string name, List<WaterfallEntry>? entries)
    {
        // A unit absent from the answer arrives as null and ends here, while the remaining units
        // are still delivered.
        if (entries == null || entries.Count == 0)
        {
            Log.Warning("[zelvo] Response for " + name + " was successful, but the queue is empty!");
            return;
        }
        var controller = GetAdController?.Invoke(unit);
        if (controller == null)
        {
            Log.Error("[zelvo] Could not communicate with Ad Controller to set waterfalls data");
            return;
        }
        controller.SetWaterfallsData(entries);
    }

    private static WaterfallEntry FromBanner(BannerQueueResponseElement e, ZelvoConfigNode node)
    {
        // A supported width of 728 takes ipadBannerUrl, one of 700 takes standardBannerUrl.
        string? image = BannerController.GetSupportedBannerSize().X > 700 ? e.assets?.ipadBannerUrl : e.assets?.standardBannerUrl;
        return Entry(e, ZelvoHttp.Resolve(node.bannerHtmlContainer), image);
    }

    /// <summary>
    /// The content address goes under "video" for banner images too, and doubles as creationId.
    /// </summary>
    private static WaterfallEntry Entry<TAssets>(QueueResponseElement<TAssets> e, string? host, string? content) where TAssets : class, new() => new(
        internalId: e.appId ?? "",
        targetPlacement: "default",
        hostAssetUrl: host ?? "",
        contentAssetsUrl: new Dictionary<string, string>(StringComparer.Ordinal) { ["video"] = content ?? "" },
        impressionUrl: e.impressionUrl ?? "",
        clickUrl: e.clickUrl ?? "",
        displayName: e.appName ?? "",
        creationId: content ?? "",
        mediaType: e.mediaType ?? "",
        appStoreProductPageId: e.appStoreProductPageId ?? "",
        alternativeClickUrl: e.alternativeClickUrl ?? "");
}
