namespace Halcyne.CrossPromo;

/// <summary>The cross-promotion service's configuration, stored under "CrossPromo".</summary>
public class CrossPromoConfigNode : ConfigNode
{
    public const string NodeKey = "CrossPromo";

    public override string Key => NodeKey;

    /// <summary>The registered name of the waterfall source class (see <see cref="WaterfallsSourceFactories"/>).</summary>
    public string waterfallsSource = "";

    public EmbeddedSquareAdUnitConfiguration embeddedSquareConfiguration = new();
    public BannerAdUnitConfiguration bannerConfiguration = new();
    public InterstitialConfiguration interstitialConfiguration = new();
    public RewardedConfiguration rewardedConfiguration = new();

    /// <summary>A URL-scheme translation table for another platform; this build never reads it.</summary>
    public string iosSchemaTranslationUrl = "${publisher}/crosspromo/schema-translation.json";

    public int maximumConcurrentDownloads = 3;
}
