namespace Snackwick.Outside.Social;

/// <summary>How the desktop social SDK behaves; the shipped configuration may override each value.</summary>
public sealed record SocialSdkSettings
{
    /// <summary>Real seconds between <c>Init</c> and its completion.</summary>
    public float InitDelaySeconds { get; set; } = 0.25f;

    /// <summary>When set, initialisation never completes (an SDK that cannot reach its servers).</summary>
    public bool NeverCompleteInit { get; set; }
}
