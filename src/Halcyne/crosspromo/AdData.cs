namespace Halcyne.CrossPromo;

/// <summary>
/// One element of a placement queue. The local addresses are written by the download scheduler (under
/// its request lock) when an asset has arrived; readers on other threads see them as plain reference reads.
/// </summary>
public sealed class AdData
{
    public string internalIdentifier = "";
    public string name = "";
    public string remoteHostAssetUrl = "";
    public string remoteContentAssetUrl = "";
    public string impressionUrl = "";
    public string clickUrl = "";
    public volatile string localContentAssetUrl = "";
    public volatile string localHostAssetUrl = "";
    public string creationId = "";
    public string mediaType = "";
    public string appStoreProductPageId = "";
    public string alternativeClickUrl = "";

    public bool HostAssetReady => string.IsNullOrEmpty(remoteHostAssetUrl) || !string.IsNullOrEmpty(localHostAssetUrl);

    public bool ContentAssetReady => string.IsNullOrEmpty(remoteContentAssetUrl) || !string.IsNullOrEmpty(localContentAssetUrl);
}
