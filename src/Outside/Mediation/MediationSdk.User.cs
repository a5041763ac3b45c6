namespace Snackwick.Outside.Mediation;

public sealed partial class MediationSdk
{
    /// <summary>The user pressed the close button of the full-screen ad; false when there is none to press yet.</summary>
    public bool PressClose()
    {
        if (ShowingInterstitial is { CanClose: true })
        {
            CloseInterstitial();
            return true;
        }
        if (ShowingRewarded is { } rewarded)
        {
            CloseRewarded(rewarded);
            return true;
        }
        return false;
    }

    /// <summary>The user tapped the full-screen ad's creative; it opens the advertiser's store page.</summary>
    public bool ClickFullScreen()
    {
        if (ShowingInterstitial is not null) ClickInterstitial();
        else if (ShowingRewarded is { } rewarded) ClickRewarded(rewarded);
        else return false;
        return true;
    }

    /// <summary>The user tapped the banner.</summary>
    public bool ClickBanner()
    {
        if (!BannerVisible || Banner is null) return false;
        ClickBannerNow();
        return true;
    }

    // Screen time of the full-screen ads, counted before the frame's due callbacks run.
    private void AdvanceShowing()
    {
        if (ShowingInterstitial is { } inter) inter.Played = (float)(Now - inter.OpenedAt);
        PlayRewarded();
    }

    /// <summary>
    /// The integration check a developer runs from the QA panel: one log line per network and instance
    /// with what it serves and whether it can fill, then the SDK's own state. Returns the lines.
    /// </summary>
    public IReadOnlyList<string> ValidateIntegration()
    {
        var lines = new List<string> { "--------- Mediation integration check ---------" };
        foreach (var network in Settings.Networks)
        {
            bool any = network.Instances.Count > 0;
            lines.Add($"{network.Name}: {(any ? "VERIFIED" : "MISSING")} ({network.Instances.Count} instance(s))");
            foreach (var i in network.Instances)
                lines.Add($"  {i.Name} [{i.Id}] serves {string.Join(", ", i.AdUnits)}; fill {i.FillRate:P0}; latency {i.LatencySeconds:0.0} s");
        }
        lines.Add($"App key: {(string.IsNullOrEmpty(AppKey) ? "MISSING" : "set")}; initialised: {IsInitialized}; consent: {(Consent is null ? "not set" : Consent.Value ? "given" : "refused")}");
        lines.Add("--------- end of integration check ---------");
        foreach (var line in lines) engine.Log.Info(line);
        return lines;
    }
}
