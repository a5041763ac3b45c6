using Halcyne.CrossPromo;

namespace Halcyne.Tests.CrossPromo;

/// <summary>The service without a server answer: waterfalls are handed to the controllers by the test, assets come from a <see cref="FakeDownloader"/>.</summary>
public static class QueueRig
{
    public const string NoQueries = "{\"CrossPromo.Zelvo\":{\"queryForBanners\":false,\"queryForEmbeddedSquare\":false,\"queryForInterstitials\":false,\"queryForRewarded\":false}}";

    public static (CrossPromoRig Rig, FakeDownloader Downloads) Start()
    {
        var rig = new CrossPromoRig(NoQueries, withServer: false).Start();
        var downloads = new FakeDownloader();
        rig.Service.TemporaryResources = downloads;
        return (rig, downloads);
    }

    /// <summary>An entry of app <paramref name="app"/> whose assets are "host-{app}" and "content-{app}" (or none).</summary>
    public static WaterfallEntry Entry(string app, bool host = true, string? content = null, string placement = "default", string impressionUrl = "") => new(
        internalId: app, targetPlacement: placement, hostAssetUrl: host ? "host-" + app : "",
        contentAssetsUrl: new Dictionary<string, string> { ["video"] = content ?? "content-" + app },
        impressionUrl: impressionUrl, clickUrl: "", displayName: app.ToUpperInvariant(), creationId: content ?? "content-" + app,
        mediaType: "game", appStoreProductPageId: "", alternativeClickUrl: "");

    public static void Cache(FakeDownloader downloads, params string[] apps)
    {
        foreach (var app in apps) downloads.Cached.UnionWith(["host-" + app, "content-" + app]);
    }
}
