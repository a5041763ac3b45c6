using System.Numerics;
using Mossfern.UI;
using Snackwick.Engine;
using static HudNodes;

/// <summary>
/// The play screen's HUD for the portrait window, built on a 1080 × 1920 reference canvas: the coin
/// counter, the level caption with its restart button and level markers at the top, the location offer
/// and the toasts in the middle, the upgrade panel at the bottom, and the end-of-level screens over it.
/// </summary>
public static class HudContent
{
    public static readonly Color Night = Rgb(0x2B2440);
    public static readonly Color Cream = Rgb(0xFFF7E8);

    /// <summary>What the HUD made, for the scene's other wiring and for tests.</summary>
    public sealed class Parts
    {
        public required Canvas Canvas;
        public required HudArt Art;
        public required EconomicController Economy;
        public required ButtonsUI Panel;
        public required CoinsUI Coins;
        public required LevelUI Level;
        public required LevelsProgressUI Markers;
        public required PoolMoney Flights;
        public required CoinsAnimator Bursts;
        public required GetX3RewardWinUI Win;
        public required ReviveLoseUI Lose;
        public required NoMoneyUI NoMoney;
        public required NoMoneyUI NoSpace;
        public required X2BubleUI Bubble;
    }

    public static Parts Build(MenuUI menu, GameC game, Transform? celebrationAnchor = null)
    {
        var art = new HudArt();
        if (Engine.Current is { } engine) engine.Ui.DefaultSpriteAsset = new SpriteAsset("HUD icons", [art.Coin]);

        var root = new GameObject("HUD Canvas", typeof(RectTransform));
        root.transform.SetParent(menu.uiHolder?.transform ?? menu.transform, worldPositionStays: false);
        var canvas = root.AddComponent<Canvas>();
        UiBuilder.Scale(root);
        var screen = root.transform;

        var top = TopBar(screen, art);
        var markers = LevelMarkers(screen, art);
        BoostBadge(screen, art);
        var offer = LocationOffer(screen, art);
        RemoteArtCard.Build(screen, art);
        var panel = UpgradePanel.Build(screen, art, offer, celebrationAnchor);
        // Toasts on their own layer, above the hints and the tap hand, below every modal.
        var toasts = Fill("Toasts", screen);
        var toastCanvas = toasts.gameObject.AddComponent<Canvas>();
        toastCanvas.overrideSorting = true;
        toastCanvas.sortingOrder = 30;
        var noMoney = Toast(toasts, "NoMoneyUI", "Not enough coins!", Rgb(0xE5484D));
        var noSpace = Toast(toasts, "NoSpaceUI", "No free slot!", Rgb(0xF08C2E));
        // A banner advert at the bottom of the window pushes the panel up while it shows.
        panel.Buttons.gameObject.AddComponent<BannerLift>();
        var bubble = BubbleContent.Build(screen, art);
        var win = EndScreens.Win(screen, art, celebrationAnchor);
        var lose = EndScreens.Lose(screen, art);

        // Coins fly on a layer of their own above every screen, to a spot that lies exactly over the counter's coin.
        var layer = Fill("Coin flights", screen);
        var flightCanvas = layer.gameObject.AddComponent<Canvas>();
        flightCanvas.overrideSorting = true;
        flightCanvas.sortingOrder = 10;
        var target = Node("Coin target", layer, V(0, 1), CoinIconCentre, V(124, 124));
        target.pivot = V(0.5f, 0.5f);
        target.anchoredPosition = CoinIconCentre;
        var flights = FlightLayer(layer, target, art);
        var bursts = BurstLayer(root, target, art);

        menu.winUI = win;
        menu.loseUI = lose;
        menu.levelUI = top.Level;
        menu.coinsUI = top.Coins;
        menu.noMoneyUI = noMoney;
        menu.noSpaceUI = noSpace;
        game.poolMoney = flights;

        return new Parts
        {
            Canvas = canvas, Art = art, Economy = panel.Economy, Panel = panel.Buttons, Coins = top.Coins, Level = top.Level,
            Markers = markers, Flights = flights, Bursts = bursts, Win = win, Lose = lose, NoMoney = noMoney, NoSpace = noSpace, Bubble = bubble,
        };
    }

    // Where the counter's coin sits, from the canvas's upper-left corner: pill at (40, −44), coin 124 wide at its left edge.
    private static readonly Vector2 CoinIconCentre = new(40 - 18 + 62, -44 - 52);

    private sealed record Top(CoinsUI Coins, LevelUI Level, RectTransform CoinIcon);

    private static Top TopBar(Transform screen, HudArt art)
    {
        // Coin counter: a dark pill with the coin on its left edge; the coin pulses on every rise.
        var pill = Node("Coins", screen, V(0, 1), V(40, -44), V(330, 104));
        Image(pill, art.Pill, Night with { a = 0.88f });
        var icon = Node("Coin icon", pill, V(0, 0.5f), V(-18, 0), V(124, 124));
        Image(icon, art.Coin, Color.White);
        // Right of the coin (which overhangs the pill's left end by 18 and is 124 wide) up to the pill's end:
        // every balance up to the largest fits, the label shrinking from nine digits on.
        var count = Fit(Text("Count", pill, V(1, 0.5f), V(-26, 0), V(190, 90), "0", 60, Color.White, TextAnchor.MiddleRight));
        var coins = pill.gameObject.AddComponent<CoinsUI>();
        coins.coinsText = count;
        var pulse = pill.gameObject.AddComponent<CoinsPulseUI>();
        // Only the coin pulses: a pulsing count would grow past its pill and under the coin.
        pulse.pulseObjects = [icon];

        // Level caption in the middle, restart on the right.
        var caption = Node("Level", screen, V(0.5f, 1), V(40, -44), V(280, 104));
        Image(caption, art.Pill, Night with { a = 0.88f });
        var levelText = Fit(Text("Caption", caption, V(0.5f, 0.5f), V(0, 0), V(260, 90), "Level 1", 56, Color.White));
        var restart = Button("Restart", screen, V(1, 1), V(-40, -44), V(104, 104), art.Disc, Rgb(0xF08C2E));
        Image("Restart icon", restart.transform, V(0.5f, 0.5f), V(0, 0), V(64, 64), art.Restart, Color.White);
        var level = caption.gameObject.AddComponent<LevelUI>();
        level.levelText = levelText;
        level.restartButton = restart;
        return new Top(coins, level, icon);
    }

    /// <summary>"SPEED ×2.0" under the level markers while the tap boost runs.</summary>
    private static void BoostBadge(Transform screen, HudArt art)
    {
        var badge = Node("Tap boost", screen, V(0.5f, 1), V(0, -290), V(320, 80));
        Image(badge, art.Pill, Rgb(0x3D8BFD, 0.92f));
        Image("Icon", badge, V(0, 0.5f), V(20, 0), V(60, 60), art.Speed, Color.White);
        var text = Fit(Text("Text", badge, V(1, 0.5f), V(-24, 0), V(220, 64), "SPEED ×2.0", 40, Color.White, TextAnchor.MiddleRight));
        var group = badge.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var indicator = badge.gameObject.AddComponent<TapBoostIndicator>();
        indicator.group = group;
        indicator.label = text;
    }

    private static LevelsProgressUI LevelMarkers(Transform screen, HudArt art)
    {
        var row = Node("Level markers", screen, V(0.5f, 1), V(0, -172), V(640, 88));
        // Markers sit on the row's centre line: its pivot is their origin.
        row.pivot = V(0.5f, 0.5f);
        row.anchoredPosition = V(0, -172 - 44);
        Image(row, art.Pill, Night with { a = 0.55f });
        var markers = row.gameObject.AddComponent<LevelsProgressUI>();
        markers.commonLevelTemplate = Marker("Level marker", art, 80, 56, art.MarkerActive);
        markers.lastLevelTemplate = Marker("Last level marker", art, 104, 76, art.MarkerGift);
        return markers;
    }

    private static Template Marker(string name, HudArt art, float width, float icon, Sprite active) => new(name, () =>
    {
        var slot = Node(name, null, V(0.5f, 0.5f), V(0, 0), V(width, 80));
        var iconNode = Node("Icon", slot, V(0.5f, 0.5f), V(0, 0), V(icon, icon));
        var image = Image(iconNode, art.MarkerIdle, Color.White);
        var marker = slot.gameObject.AddComponent<LevelInProgressBarUI>();
        marker.icon = image;
        marker.activeSprite = active;
        marker.inactiveSprite = art.MarkerIdle;
        marker.completedSprite = art.MarkerDone;
        marker.pulseDuration = 0.6f;
        marker.minPulseAlpha = 0.55f;
        marker.maxPulseAlpha = 1f;
        return slot.gameObject;
    });

    /// <summary>The offer of the next location: a card with its icon, name, price and buy button; hidden until offered.</summary>
    private static Offer LocationOffer(Transform screen, HudArt art)
    {
        var card = Node("Location offer", screen, V(0.5f, 0.5f), V(0, 330), V(660, 330));
        Image(card, art.Round, Cream);
        var group = card.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        Text("Title", card, V(0.5f, 1), V(0, -20), V(600, 60), "New location!", 46, HudArt.TextInk);
        var icon = Image("Icon", card, V(0, 0.5f), V(40, -20), V(190, 190), art.Pizza, Color.White);
        var name = Text("Name", card, V(0, 0.5f), V(250, 40), V(380, 110), "Pizza", 48, HudArt.TextInk, TextAnchor.MiddleLeft);
        var buy = Button("Buy location", card, V(1, 0), V(-36, 30), V(360, 96), art.Pill, Rgb(0x2FB36B));
        var price = Fit(Text("Price", buy.transform, V(0.5f, 0.5f), V(0, 0), V(340, 80), "200 <sprite=0>", 48, Color.White));
        return new Offer(group, icon, name, buy, price);
    }

    internal sealed record Offer(CanvasGroup Group, Image Icon, TextLabel Name, Button Buy, TextLabel Price);

    private static NoMoneyUI Toast(Transform screen, string name, string message, Color color)
    {
        var holder = Node(name, screen, V(0.5f, 0.5f), V(0, 0), V(10, 10));
        var toast = holder.gameObject.AddComponent<NoMoneyUI>();
        toast.startPosition = new Vector3(0, -120, 0);
        toast.moveDuration = 1.3f;
        toast.oneAtATime = true;
        toast.MoneyPoolObjectTemplate = new Template(name + " message", () =>
        {
            var box = Node("Message", null, V(0.5f, 0.5f), V(0, 0), V(560, 104));
            Image(box, Sprite.RoundedRect(52f), color);
            Text("Text", box, V(0.5f, 0.5f), V(0, 0), V(540, 90), message, 46, Color.White);
            return box.gameObject;
        });
        return toast;
    }

    private static PoolMoney FlightLayer(RectTransform layer, RectTransform counter, HudArt art)
    {
        var flights = layer.gameObject.AddComponent<PoolMoney>();
        flights.MoneyUIPosition = counter;
        flights.moveDuration = 0.75f;
        flights.MoneyPoolObjectTemplate = UiCoin("Flying coin", 60, withFlight: true, art.Coin);
        return flights;
    }

    private static CoinsAnimator BurstLayer(GameObject root, RectTransform counter, HudArt art)
    {
        var animator = root.AddComponent<CoinsAnimator>();
        animator.target = counter;
        animator.coinTemplate = UiCoin("Burst coin", 72, withFlight: false, art.Coin);
        animator.radius = 220f;
        animator.delayTime = 0.1f;
        animator.popUpTime = 0.35f;
        animator.moveDelay = 0.05f;
        animator.popupEase = Snackwick.Engine.Tweening.Ease.OutCubic;
        animator.moveEase = Snackwick.Engine.Tweening.Ease.InCubic;
        animator.moveSpeed = 2200f;
        var generator = root.AddComponent<PoolGenerator>();
        generator.pools.Add(new PoolData { template = animator.coinTemplate, startCount = PoolGenerator.MinimumStartCount });
        generator.OnValidate();
        return animator;
    }

    private static Template UiCoin(string name, float size, bool withFlight, Sprite art) => new(name, () =>
    {
        var coin = Node(name, null, V(0.5f, 0.5f), V(0, 0), V(size, size));
        Image(coin, art, Color.White);
        if (withFlight) coin.gameObject.AddComponent<MoneyFlight>();
        else coin.gameObject.AddComponent<PoolObject>();
        return coin.gameObject;
    });
}
