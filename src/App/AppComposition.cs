using Halcyne;
using Halcyne.Assets;

namespace Snackwick.App;

using Engine = Snackwick.Engine.Engine;

/// <summary>
/// The app's composition root: which service modules of which assemblies join the run's service core,
/// and which parts the run report carries beyond its fixed fields. Each area adds one line here.
/// </summary>
internal static class AppComposition
{
    /// <summary>The modules registered with the core before it starts, in discovery order.</summary>
    public static IEnumerable<ICoreModule> Modules(AppOptions options)
    {
        PrivacyAppSetup.Prepare(options);
        if (options.AdDemo is { } adDemo) Tolvane.HyperCasual.MediationDemo.Prepare(adDemo, GameStartProbe.IsUncovered);
        yield return new Halcyne.Privacy.PrivacyModule();      // consent and the advertising identifier
        yield return new Halcyne.Firebase.RemoteConfigModule(); // remote configuration
        yield return new Halcyne.Metadata.MetadataModule();     // application metadata
        CrossPromoAppSetup.Prepare(options);
        yield return new Halcyne.CrossPromo.CrossPromoModule(); // cross promotion
        yield return new AssetsModule();                        // remote assets
        yield return new Halcyne.Firebase.FirebaseAnalyticsModule(); // analytics and crash reports
        yield return new Tolvane.HyperCasual.KestroModule();        // the SDK facade, started with the core
    }

    /// <summary>Named report parts, read once when the run ends (null values are left out).</summary>
    public static IEnumerable<KeyValuePair<string, Func<object?>>> ReportSections(Engine engine)
    {
        yield return new("savedOnDisk", () => SavedOnDisk.Read(engine));
        yield return new("privacy", Halcyne.Privacy.PrivacyReport.Snapshot);
        yield return new("assets", () => AssetsReport.Of(engine));
        yield return new("crossPromo", Halcyne.CrossPromo.CrossPromoReport.Snapshot);
        yield return new("sdk", () => KestroAppSetup.Report(engine));
        yield return new("ads", AdsReport.Snapshot);
        yield return new("analytics", () => AdsReport.Analytics(engine));
        yield return new("mediation", () => engine.GetSystem<Snackwick.Outside.Mediation.MediationSdk>()?.Snapshot());
        yield return new("progress", () => Autoplay.PlayWatch.Report(engine));
    }
}
