using Snackwick.Engine;

namespace Snackwick.Outside.Mediation;

/// <summary>
/// The mediation's ad-quality companion: started with the same app key, told the user's consent, it
/// watches the creatives the mediation shows. On the desktop it keeps a count of the ads it saw
/// (full-screen and banner impressions), which tools and tests read. One per engine.
/// </summary>
public sealed class AdQualitySdk : IEngineSystem
{
    private AdQualitySdk() { }

    public static AdQualitySdk For(Snackwick.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetSystem<AdQualitySdk>() is { } existing) return existing;
        var created = new AdQualitySdk();
        engine.AddSystem(created);
        return created;
    }

    public string? AppKey { get; private set; }
    public bool IsInitialized { get; private set; }
    public bool? UserConsent { get; private set; }
    public int WatchedImpressions { get; private set; }

    /// <summary>Starts watching the mediation of the same engine; a second call does nothing.</summary>
    public void Initialize(MediationSdk mediation, string appKey)
    {
        ArgumentNullException.ThrowIfNull(mediation);
        if (IsInitialized) return;
        IsInitialized = true;
        AppKey = appKey;
        mediation.ImpressionDataReady += _ => WatchedImpressions++;
    }

    public void SetUserConsent(bool consent) => UserConsent = consent;
}

/// <summary>
/// The settings class of one demand network's SDK that the publisher sets directly: its data-processing
/// options (the US state privacy switch). One per engine.
/// </summary>
public sealed class AudienceNetworkSettings : IEngineSystem
{
    private AudienceNetworkSettings() { }

    public static AudienceNetworkSettings For(Snackwick.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetSystem<AudienceNetworkSettings>() is { } existing) return existing;
        var created = new AudienceNetworkSettings();
        engine.AddSystem(created);
        return created;
    }

    /// <summary>The options last set (null before the first call); an empty list means no limited processing.</summary>
    public IReadOnlyList<string>? DataProcessingOptions { get; private set; }
    public int Country { get; private set; }
    public int State { get; private set; }

    public void SetDataProcessingOptions(string[] options, int country, int state)
    {
        DataProcessingOptions = (string[])(options ?? Array.Empty<string>()).Clone();
        Country = country;
        State = state;
    }
}
