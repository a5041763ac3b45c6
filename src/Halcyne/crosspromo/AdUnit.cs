namespace Halcyne.CrossPromo;

/// <summary>The four kinds of cross-promotion ad. Log lines print the member name.</summary>
public enum AdUnit
{
    EmbeddedSquare = 0,
    Banner = 1,
    Interstitial = 2,
    Rewarded = 3,
}

/// <summary>What an embedded square does after a tap on it.</summary>
public enum EmbeddedSquareBehaviourOnClick
{
    DoNothing = 0,
    ShowNextVideo = 1,
    Hide = 2,
}
