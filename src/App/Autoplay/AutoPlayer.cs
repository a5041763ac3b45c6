using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.App.Autoplay;

/// <summary>
/// A scripted player. It plays only through the screen, as a person would: it presses and releases the
/// pointer on the panel's cards, the merge card, the arrows and the location card (the engine routes
/// those presses like any other), and the tapper holds the play area for the tap boost half of the time.
/// It looks at what the screen shows (a card's grey veil, the location card) to decide. Its own choices
/// (where on a card to press, the pauses between taps) come from the random it is given (the engine's
/// seeded stream), so a run is repeatable for a seed.
/// <list type="bullet">
/// <item>every strategy first accepts the privacy notice when it shows;</item>
/// <item>greedy: buys the next location as soon as it can, merges when offered, else the cheapest card it can afford;</item>
/// <item>saver: the same, but keeps a reserve: a card only when the coins cover three times its price, and,
/// while a location is on offer, only what leaves enough for it;</item>
/// <item>tapper: greedy, holding the play area for five seconds out of every ten.</item>
/// </list>
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>Seconds (real) between two decisions; the random adds up to half of it.</summary>
    public float thinkTime = 0.35f;
    public string strategy = "greedy";
    public Random random = new(0);

    /// <summary>The tapper's cycle: hold for the first half, play the panel in the second.</summary>
    public float holdCycle = 10f;

    private float wait;
    private float cycle;
    private Vector2? pressedAt;
    private bool holding;
    private ButtonsUI? panel;
    private long webCoveredSince = -1;
    private bool escapeDown;
    private long webLastTap;

    /// <summary>Real seconds a full-window web advert is watched before its close is pressed (its page runs on
    /// the wall clock): a rewarded video shows its close, and grants the reward, after five seconds; an
    /// interstitial has its close from the start. Before that a press would be a click on the video.</summary>
    public double webRewardedWatchSeconds = 6f, webInterstitialWatchSeconds = 1f;

    /// <summary>Taps made so far, by what was tapped.</summary>
    public Dictionary<string, int> Taps { get; } = new(StringComparer.Ordinal);

    protected override void Update()
    {
        var input = Snackwick.Engine.Engine.Current?.Input;
        if (input is null) return;
        float dt = Time.unscaledDeltaTime;

        // A tap is a press in one frame and its release in the next, at the same spot.
        if (pressedAt is { } at && !holding)
        {
            input.PointerUp(at);
            pressedAt = null;
            return;
        }

        if (strategy == "tapper")
        {
            cycle = (cycle + dt) % holdCycle;
            bool shouldHold = cycle < holdCycle * 0.5f;
            if (shouldHold && !holding)
            {
                holding = true;
                pressedAt = PlayArea();
                input.PointerDown(pressedAt.Value);
                Count("hold");
                return;
            }
            if (!shouldHold && holding)
            {
                holding = false;
                input.PointerUp(pressedAt ?? PlayArea());
                pressedAt = null;
                return;
            }
            if (holding) return;
        }

        wait -= dt;
        if (wait > 0f) return;
        wait = thinkTime * (1f + 0.5f * (float)random.NextDouble());
        if (Choose() is { } target) Tap(input, target.Button, target.What);
    }

    private void Tap(InputState input, Component button, string what)
    {
        if (button.transform is not RectTransform rt) return;
        var r = rt.GetScreenRect();
        // Somewhere in the middle half of the card, as a finger would land.
        var p = new Vector2(
            r.x + r.width * (0.25f + 0.5f * (float)random.NextDouble()),
            r.y + r.height * (0.25f + 0.5f * (float)random.NextDouble()));
        // A finger aims at what it sees: where something else lies over the spot (the bubble drifting
        // under a top-bar button, say), it does not press.
        if (!OnTop(button, p))
        {
            Count("covered " + what);
            return;
        }
        input.PointerDown(p);
        pressedAt = p;
        Count(what);
    }

    private readonly List<RaycastResult> hits = new();

    private bool OnTop(Component button, Vector2 p)
    {
        if (EventSystem.current is not { } events) return true;
        events.RaycastAll(p, hits);
        var top = hits.Count > 0 ? hits[0].gameObject : null;
        for (var t = top?.transform; t is not null; t = t.parent)
            if (t == button.transform) return true;
        return false;
    }

    private void Count(string what) => Taps[what] = Taps.GetValueOrDefault(what) + 1;

    /// <summary>A spot on the play area clear of the HUD: the middle of the screen, a little below centre.</summary>
    private static Vector2 PlayArea() => new(Screen.width * 0.5f, Screen.height * 0.42f);

    private (Component Button, string What)? Choose()
    {
        // The privacy notice of a first start comes before play, as for any player.
        if (FindObjectOfType<Snackwick.Outside.Privacy.PrivacyPopupDialog>() is { isActiveAndEnabled: true } notice)
            return (notice.AcceptButton, "privacy accept");

        // A full-screen advert covers the game: watch it, close it once the close shows (a rewarded video
        // only after its reward notice), as a player who wants the reward would.
        var network = Snackwick.Engine.Engine.Current?.GetSystem<Snackwick.Outside.Mediation.MediationSdk>();
        if (network?.AdView is { IsDestroyed: false } view && (view.InterstitialShown || view.RewardedShown))
        {
            if (view.CloseButtonShown && (!view.RewardedShown || view.RewardNoticeShown) && network.PressClose()) Count("advert close");
            return null;
        }

        // A cross-promotion advert in the web view: a press anywhere else on it is a click on the advert, so
        // watch it, then press its close control (the served pages put it in the top-right corner).
        if (WebAdClose() is { } close)
        {
            var input = Snackwick.Engine.Engine.Current!.Input;
            input.PointerDown(close);
            pressedAt = close;
            Count("web advert close");
            return null;
        }
        if (webCoveredSince >= 0) return null;

        // The privacy choices (from the settings) close with their Done button.
        if (FindObjectOfType<Mossfern.UI.PrivacyChoicesUI>() is { IsOpen: true, doneButton: { interactable: true } done })
            return (done, "privacy done");

        // A screen over the game that the player did not mean to open (settings after a stray tap): leave it
        // the way a keyboard player would, with Escape.
        if (escapeDown)
        {
            Snackwick.Engine.Engine.Current!.Input.KeyUp(KeyCode.Escape);
            escapeDown = false;
            return null;
        }
        if (FindObjectsOfType<Mossfern.UI.ModalScreen>().Any(m => m.IsOpen && !m.IsClosing))
        {
            Snackwick.Engine.Engine.Current!.Input.KeyDown(KeyCode.Escape);
            escapeDown = true;
            Count("escape");
            return null;
        }

        if (panel is null || panel.IsDestroyed) panel = FindObjectOfType<ButtonsUI>();
        var economy = EconomicController.InstanceOrNull;
        var level = LevelController.InstanceOrNull;
        if (panel is null || economy is null || level is null) return null;
        var game = SLS.Data.Game;
        int coins = game.Coins.Value;
        int unlocked = game.LocationLevel.Value;

        // The location card shows on the locked location next to the open ones once enough cutters stand.
        bool offered = panel.LocationHolder is { alpha: > 0.9f, interactable: true } && level.currentLevel == unlocked + 1;
        if (offered && panel.LocationButton is { } buy && coins >= economy.LocationCost) return (buy, "location");

        // Go and look at the next location once it could be offered; come back from a locked one that is not.
        var thresholds = GameC.InstanceOrNull?.gameSetting.cutterToNextLocation ?? new GameSetting().cutterToNextLocation;
        bool canOffer = unlocked < thresholds.Length && game.CutterCount.Value >= thresholds[unlocked] && unlocked + 1 < level.levelTypes.Length;
        if (canOffer && level.currentLevel == unlocked && Visible(level.MoveRight)) return (level.MoveRight!.transform, "right arrow");
        if (level.currentLevel > unlocked + (canOffer ? 1 : 0) && Visible(level.MoveLeft)) return (level.MoveLeft!.transform, "left arrow");
        if (level.currentLevel < unlocked && !canOffer && Visible(level.MoveRight)) return (level.MoveRight!.transform, "right arrow");

        // The bonus bubble now and then while it floats by: every advert flow runs without a person.
        if (FindObjectOfType<X2BubleUI>() is { Move: true, button: { interactable: true } bubbleButton } && random.NextDouble() < 0.1)
            return (bubbleButton, "bubble");

        int reserve = strategy == "saver" && offered ? economy.LocationCost : 0;
        bool Affords(int price) => strategy == "saver" ? coins - price >= reserve && coins >= 3L * price : coins >= price;

        if (panel.MergeButton is { } merge && economy.CanMerge && merge.transform.localScale.X > 0.9f && Affords(economy.MergeCost))
            return (merge, "merge");
        var cards = new List<(Component Button, string What, int Price)>(3);
        if (panel.SpeedButton is { } s && !Active(economy.SpeedActive)) cards.Add((s, "speed", economy.SpeedCost));
        if (panel.IncomeButton is { } i && !Active(economy.IncomeActive)) cards.Add((i, "income", economy.IncomeCost));
        if (panel.UpgradeButton is { } c && !Active(economy.PipeActive)) cards.Add((c, "cutter", economy.CutterCost));
        var best = cards.Where(k => Affords(k.Price)).OrderBy(k => k.Price).FirstOrDefault();
        if (best.Button is not null) return (best.Button, best.What);
        // Nothing to afford: once in a while a rewarded price pill, when a video is ready for it.
        return random.NextDouble() < 0.03 ? RewardedOffer(economy) : null;
    }

    /// <summary>Where to press the showing web advert's close once it has been watched long enough; null
    /// while it plays or when none shows (<see cref="webCoveredSince"/> tells whether one covers the game).</summary>
    private Vector2? WebAdClose()
    {
        var plugin = Snackwick.Engine.Engine.Current?.Get<Snackwick.Outside.WebView.WebViewAdPlugin>();
        if (plugin?.Overlay is not { IsDestroyed: false, FullWindowVisible: true })
        {
            webCoveredSince = -1;
            return null;
        }
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (webCoveredSince < 0) webCoveredSince = now;
        double watched = System.Diagnostics.Stopwatch.GetElapsedTime(webCoveredSince, now).TotalSeconds;
        bool rewarded = plugin.State.FullWindowAd is { } id && Halcyne.CrossPromo.RewardedController.Current?.ActiveAds.ContainsKey(id) == true;
        if (watched < (rewarded ? webRewardedWatchSeconds : webInterstitialWatchSeconds) || System.Diagnostics.Stopwatch.GetElapsedTime(webLastTap, now).TotalSeconds < 1.5) return null;
        webLastTap = now;
        // The close is a 40-pixel circle 12 pixels in from the top and the right of the page.
        var (cssWidth, cssHeight) = plugin.FullWindowCssSize;
        float u = 1f - 32f / Math.Max(64, cssWidth), v = 32f / Math.Max(64, cssHeight);
        return new Vector2(Screen.width * u, Screen.height * (1f - v));
    }

    /// <summary>The cards with a rewarded price pill: their name, the pill and the pill's advert placement.</summary>
    public static (string Card, RewardedButton? Pill, string Placement)[] RewardedCards(EconomicController economy) =>
    [
        ("speed", economy.SpeedRV, economy.placementSpeedRV),
        ("income", economy.IncomeRV, economy.placementIncomeRV),
        ("cutter", economy.BuyCutterRV, economy.placementBuyCutter),
    ];

    /// <summary>The pill's button when the pill shows and a video is ready for its placement.</summary>
    public static Button? ReadyPill(RewardedButton? pill, string placement) =>
        pill is { button: { } b } && pill.ContentTarget > 0.5f && KestroHelper.IsRewardedAdReady(placement) ? b : null;

    private static (Component Button, string What)? RewardedOffer(EconomicController economy)
    {
        foreach (var (card, pill, placement) in RewardedCards(economy))
            if (ReadyPill(pill, placement) is { } b) return (b, "rewarded " + card);
        return null;
    }

    // The grey veil is what the screen shows for a card that cannot be bought.
    private static bool Active(GameObject? veil) => veil is not null && veil.activeInHierarchy;

    private static bool Visible(GameObject? go) => go is not null && go.activeInHierarchy;
}
