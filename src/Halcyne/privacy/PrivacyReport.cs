using Halcyne.AdvertisingId;
using Halcyne.Firebase;
using Snackwick.Outside.RemoteConfig;

namespace Halcyne.Privacy;

/// <summary>The privacy part of a run report: consent statuses, ad tracking, remote configuration and the core patch.</summary>
public sealed class PrivacyReport
{
    /// <summary>Each single consent type's status by name ("Granted", "Denied", "Unknown").</summary>
    public Dictionary<string, string> Consent { get; init; } = new(StringComparer.Ordinal);

    /// <summary>Whether personalised ads are allowed (ad tracking not limited); null before the identifier answered.</summary>
    public bool? AdTracking { get; init; }

    /// <summary>"fetched", "fromCache", "failed" or "none" (no fetch ended).</summary>
    public string RemoteConfig { get; init; } = "none";

    public string? RemoteConfigError { get; init; }

    /// <summary>How many remote parameters are active.</summary>
    public int RemoteParameters { get; init; }

    /// <summary>Whether a "CORE_CONFIG_DIFF" patch was handed to the core in this run.</summary>
    public bool CoreConfigDiffApplied { get; init; }

    /// <summary>The remote configuration handler's state ("patched", "not patched", "failed", ...), or null without one.</summary>
    public string? CoreConfigDiffState { get; init; }

    /// <summary>Reads the running core; null when the consent service is not installed.</summary>
    public static PrivacyReport? Snapshot()
    {
        if (Core.GetService<IConsentService>() is not { } consent) return null;
        var statuses = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var type in ConsentTypeNames.SingleTypes) statuses[type.ToString()] = consent.GetConsentStatus(type).ToString();
        var adStatus = Core.GetService<IAdvertisingIdService>()?.GetCachedConsentStatus() ?? ConsentStatus.Unknown;
        var remote = FirebaseRemoteConfigImplementation.IsAvailable ? FirebaseRemoteConfigImplementation.Get() as DesktopFirebaseRemoteConfig : null;
        var handler = Core.RemoteConfigHandler as FirebaseRemoteConfigHandler;
        return new PrivacyReport
        {
            Consent = statuses,
            AdTracking = adStatus == ConsentStatus.Unknown ? null : adStatus == ConsentStatus.Granted,
            RemoteConfig = (remote?.LastOutcome ?? RemoteConfigFetchOutcome.None) switch
            {
                RemoteConfigFetchOutcome.Fetched => "fetched",
                RemoteConfigFetchOutcome.FromCache => "fromCache",
                RemoteConfigFetchOutcome.Failed => "failed",
                _ => "none",
            },
            RemoteConfigError = remote?.LastError,
            RemoteParameters = remote?.RemoteConfig.Count ?? 0,
            CoreConfigDiffApplied = handler?.PatchApplied ?? false,
            CoreConfigDiffState = handler?.State,
        };
    }
}
