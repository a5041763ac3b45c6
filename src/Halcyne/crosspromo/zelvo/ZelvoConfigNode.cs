namespace Halcyne.CrossPromo.Zelvo;

/// <summary>The cross-promotion server client's configuration, stored under "CrossPromo.Zelvo".</summary>
public class ZelvoConfigNode : ConfigNode
{
    public const string NodeKey = "CrossPromo.Zelvo";

    /// <summary>The server's address in its old plain-HTTP form, which <see cref="UpgradeVersion"/> moves to HTTPS.</summary>
    public const string PlainDefaultServiceUrl = "http://zelvo.tolvane.example";

    public const string DefaultServiceUrl = "https://zelvo.tolvane.example";

    public override string Key => NodeKey;

    public string serviceUrl = DefaultServiceUrl;
    public string appStoreId = "";
    public bool useDifferentAppIdInEditor;
    public string applicationIdentifier = "";
    public string editorIdfa = "11122233-0000-0000-0000-000000000000";
    public string bannerHtmlContainer = "https://zelvo.tolvane.example/creatives/banner.html";
    public bool queryForBanners = true;
    public bool queryForEmbeddedSquare = true;
    public bool queryForInterstitials = true;
    public bool queryForRewarded = true;

    /// <summary>The node's upgrade hook: the plain-HTTP default address becomes the HTTPS one. True when it changed.</summary>
    public bool UpgradeVersion()
    {
        if (!string.Equals(serviceUrl, PlainDefaultServiceUrl, StringComparison.Ordinal)) return false;
        serviceUrl = DefaultServiceUrl;
        return true;
    }

    public override void OnDeserialization() => UpgradeVersion();
}
