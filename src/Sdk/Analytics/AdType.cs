namespace Tolvane.HyperCasual;

/// <summary>The kind of an advert in analytics; event parameters carry the member's name.</summary>
#pragma warning disable CA1707, IDE1006 // the names are written into events as they are
public enum AdType
{
    interstitial = 0,
    rewarded = 1,
    banner = 2,
}
#pragma warning restore CA1707, IDE1006
