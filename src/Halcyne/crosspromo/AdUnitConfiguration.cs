namespace Halcyne.CrossPromo;

/// <summary>Settings of one ad unit, read from the "CrossPromo" node.</summary>
public class AdUnitConfiguration
{
    public string defaultPlacementIdentifier = "default";

    /// <summary>How many ads of each placement queue are prefetched when a waterfall arrives.</summary>
    public int adsDownloadedInAdvance = 1;
}

public class EmbeddedSquareAdUnitConfiguration : AdUnitConfiguration
{
    public EmbeddedSquareBehaviourOnClick behaviourOnClick = EmbeddedSquareBehaviourOnClick.ShowNextVideo;

    public EmbeddedSquareAdUnitConfiguration() => adsDownloadedInAdvance = 2;
}

public class BannerAdUnitConfiguration : AdUnitConfiguration;

public class InterstitialConfiguration : AdUnitConfiguration;

public class RewardedConfiguration : AdUnitConfiguration;
