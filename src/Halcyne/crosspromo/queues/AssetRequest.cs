namespace Halcyne.CrossPromo;

/// <summary>
/// One asset download shared by every queue element that needs the same address. Guarded by the
/// download scheduler's request lock; a request goes waiting → being downloaded → done (local address
/// known) or failed (stays marked as being downloaded, without a local address).
/// </summary>
public sealed class AssetRequest
{
    public string remoteUrl = "";
    public string localUrl = "";
    public bool isContent;
    public bool isBeingDownloaded;

    /// <summary>Elements waiting for this asset; the same element may be listed more than once.</summary>
    public readonly List<AdData> elements = [];
}
