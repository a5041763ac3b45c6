namespace Snackwick.Outside.Mediation;

/// <summary>An error the network reports with a failed load or show.</summary>
public sealed record MediationError(int Code, string Description)
{
    public static readonly MediationError NoFill = new(509, "No ads to show");
    public static readonly MediationError NotReady = new(520, "No ad ready for the placement");
    public static readonly MediationError Capped = new(524, "Placement is capped");
    public static readonly MediationError ShowFailed = new(1022, "Ad could not be displayed");
    public static readonly MediationError NotInitialized = new(508, "Init has not been called or failed");

    public override string ToString() => $"{Code}: {Description}";
}

/// <summary>A placement and the reward it grants, as the network reports it with a reward.</summary>
public sealed record MediationPlacement(string PlacementName, string RewardName, int RewardAmount)
{
    public override string ToString() => $"{PlacementName} ({RewardAmount} {RewardName})";
}

/// <summary>What the publisher tells the network about the user, for targeting and reporting.</summary>
public sealed class MediationSegment
{
    public string? SegmentName { get; set; }

    /// <summary>1 when the user has paid in the app.</summary>
    public int IsPaying { get; set; } = -1;

    public int Level { get; set; } = -1;

    public Dictionary<string, string> CustomParameters { get; } = new(StringComparer.Ordinal);

    public void SetCustom(string key, string value) => CustomParameters[key] = value;
}

/// <summary>Which banner the network serves: size and where on the screen.</summary>
public enum BannerSize { Banner, Large, Smart }

public enum BannerPosition { Top, Bottom }
