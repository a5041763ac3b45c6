namespace Tolvane.HyperCasual;

public sealed partial class Kestro
{
    private static KestroState.Handlers H => (State ?? throw new InvalidOperationException("No engine is running")).Events;

    /// <summary>A rewarded video (mediated or cross-promotion) ended with a reward.</summary>
    public static event Action? VideoSuccessEvent { add => H.VideoSuccessEvent += value; remove => H.VideoSuccessEvent -= value; }

    /// <summary>A rewarded video could not be shown.</summary>
    public static event Action? VideoFailEvent { add => H.VideoFailEvent += value; remove => H.VideoFailEvent -= value; }

    /// <summary>A rewarded video was closed without reward.</summary>
    public static event Action? VideoCancelEvent { add => H.VideoCancelEvent += value; remove => H.VideoCancelEvent -= value; }

    public static event Action? VideoDisplayEvent { add => H.VideoDisplayEvent += value; remove => H.VideoDisplayEvent -= value; }

    public static event Action? VideoClickEvent { add => H.VideoClickEvent += value; remove => H.VideoClickEvent -= value; }

    public static event Action? InterstitialCloseEvent { add => H.InterstitialCloseEvent += value; remove => H.InterstitialCloseEvent -= value; }

    public static event Action? InterstitialDisplayEvent { add => H.InterstitialDisplayEvent += value; remove => H.InterstitialDisplayEvent -= value; }

    public static event Action? InterstitialClickEvent { add => H.InterstitialClickEvent += value; remove => H.InterstitialClickEvent -= value; }

    public static event Action? InterstitialFailEvent { add => H.InterstitialFailEvent += value; remove => H.InterstitialFailEvent -= value; }

    /// <summary>Ad initialisation starts (once per run).</summary>
    public static event Action? InitializationStartEvent { add => H.InitializationStartEvent += value; remove => H.InitializationStartEvent -= value; }

    /// <summary>Attribution conversion data arrived; carries the data.</summary>
    public static event Action<IReadOnlyDictionary<string, object?>>? ReceivedConversionData { add => H.ReceivedConversionData += value; remove => H.ReceivedConversionData -= value; }

    /// <summary>A mediated or a cross-promotion banner was shown.</summary>
    public static event Action? BannerDisplayEvent { add => H.BannerDisplayEvent += value; remove => H.BannerDisplayEvent -= value; }

    /// <summary>The application resumed after being paused.</summary>
    public static event Action? BackFromBackgroundEvent { add => H.BackFromBackgroundEvent += value; remove => H.BackFromBackgroundEvent -= value; }

    /// <summary>The social SDK finished initialising.</summary>
    public static event Action? FbInitComplete { add => H.FbInitComplete += value; remove => H.FbInitComplete -= value; }

    private static void Raise(string name, Action? handlers)
    {
        State?.Count(name);
        handlers?.Invoke();
    }
}
