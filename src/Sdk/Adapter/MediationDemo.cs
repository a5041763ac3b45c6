using Snackwick.Engine;

namespace Tolvane.HyperCasual;

/// <summary>
/// A developer switch for looking at the mediated ads over the running game: once <c>ready</c> says the
/// game is on screen it takes the facade's provider, or, when the facade has made none within a few
/// seconds (consent not given yet, attribution still awaited), starts one itself with consent given, and
/// shows an interstitial, a rewarded video or the banner as soon as the network has one. Screenshots and
/// manual checks only.
/// </summary>
public sealed class MediationDemo : Behaviour
{
    public static readonly IReadOnlyList<string> Kinds = new[] { "interstitial", "rewarded", "banner" };

    private string kind = "interstitial";
    private Func<bool> ready = () => true;
    private bool started;

    /// <summary>The provider the demo made (null until the game is on screen).</summary>
    public IronSourceProvider? Provider { get; private set; }

    /// <summary>Puts the demo into the running engine; it waits across scene loads for <paramref name="ready"/>.</summary>
    public static MediationDemo Prepare(string kind, Func<bool> ready)
    {
        if (!Kinds.Contains(kind)) throw new ArgumentException("ad demo kind must be one of: " + string.Join(", ", Kinds), nameof(kind));
        var go = new GameObject("MediationDemo");
        DontDestroyOnLoad(go);
        var demo = go.AddComponent<MediationDemo>();
        demo.kind = kind;
        demo.ready = ready;
        return demo;
    }

    /// <summary>Seconds of real time the demo waits for the facade's provider before it makes its own.</summary>
    public const float FacadeWaitSeconds = 6f;

    private float readyAt = -1f;

    protected override void Update()
    {
        if (started || !ready()) return;
        if (readyAt < 0) readyAt = Time.realtimeSinceStartup;
        if (GameObject.Find("IronSourceProvider")?.GetComponent<IronSourceProvider>() is { IronSourceInitialized: true } facadeProvider)
        {
            started = true;
            Provider = facadeProvider;
            StartRoutine(Show(facadeProvider));
            return;
        }
        if (Time.realtimeSinceStartup - readyAt < FacadeWaitSeconds) return;
        started = true;
        var go = new GameObject("IronSourceProvider");
        go.transform.SetParent(transform, worldPositionStays: false);
        Provider = go.AddComponent<IronSourceProvider>();
        var defaults = SdkLinks.Default();
        Provider.Links = new SdkLinks
        {
            GetLocalParameter = key => key == "IronSource_id" ? "demo-app-key" : defaults.GetLocalParameter(key),
            AppEvents = defaults.AppEvents,
        };
        Provider.SetConsent(true);
        Provider.Initialize(kind == "interstitial");
        StartRoutine(Show(Provider));
    }

    private IEnumerator<Wait> Show(IronSourceProvider provider)
    {
        switch (kind)
        {
            case "banner":
                provider.ShowBanner();
                yield break;
            case "rewarded":
                yield return Wait.Until(() => provider.IsVideoAvailable("Speed"));
                provider.ShowVideo("Speed");
                yield break;
            default:
                yield return Wait.Until(() => provider.IsInterstitialReady("TapArrow"));
                provider.ShowAdWithLocation("TapArrow");
                yield break;
        }
    }
}
