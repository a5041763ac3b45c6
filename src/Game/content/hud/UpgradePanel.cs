using System.Numerics;
using Snackwick.Engine;
using static HudNodes;

/// <summary>
/// The upgrade panel at the bottom of the play screen: speed, income, cutter and merge, each with its
/// level and price, the grey overlay when it cannot be afforded and the rewarded alternative above it.
/// The economy controller sits on the panel and keeps all of it current.
/// </summary>
internal static class UpgradePanel
{
    public sealed record Built(ButtonsUI Buttons, EconomicController Economy);

    /// <summary>The panel's height and widest extent in canvas units.</summary>
    public const float Height = 494f, MaxWidth = 1400f;

    private sealed record Slot(Button Button, Image Background, TextLabel Level, TextLabel Price, GameObject Overlay,
        RewardedButton Rewarded, TextLabel RewardedPrice, TextLabel? Extra);

    public static Built Build(Transform screen, HudArt art, HudContent.Offer offer, Transform? celebrationAnchor)
    {
        // Along the bottom edge over the whole width, up to MaxWidth; the four cards share it in quarters.
        var panel = Node("Upgrade panel", screen, V(0.5f, 0), V(0, 0), V(1080, Height));
        Image(panel, Sprite.RoundedRect(44f), HudContent.Night with { a = 0.92f }, raycast: true);
        panel.gameObject.AddComponent<StretchWithCap>().maxWidth = MaxWidth;

        var speed = UpgradeSlot(panel, art, "Speed", art.Speed, Rgb(0x3D8BFD), 0.125f, null);
        var income = UpgradeSlot(panel, art, "Income", art.Income, Rgb(0x2FB36B), 0.375f, "{0} <sprite=0>/item");
        var cutter = UpgradeSlot(panel, art, "Cutter", art.Cutter, Rgb(0xF59E0B), 0.625f, null);
        var merge = UpgradeSlot(panel, art, "Merge", art.Merge, Rgb(0x9B5DE5), 0.875f, null);
        // Until the cutter line reports a possible merge, the merge button is away.
        merge.Button.transform.localScale = Vector3.Zero;

        var buttons = panel.gameObject.AddComponent<ButtonsUI>();
        buttons.SpeedButton = speed.Button;
        buttons.IncomeButton = income.Button;
        buttons.UpgradeButton = cutter.Button;
        buttons.MergeButton = merge.Button;
        buttons.LocationButton = offer.Buy;
        buttons.SpeedBG = speed.Background;
        buttons.IncomeBG = income.Background;
        buttons.UpgradeBG = cutter.Background;
        buttons.iconLocvation = offer.Icon;
        buttons.spriteLocvations = [art.Potato, art.Pizza, art.Smoothie];
        buttons.textLocvation = offer.Name;
        buttons.stringLocvations = ["Potato\\nFries", "Pizza\\nParlour", "Smoothie\\nBar"];
        buttons.LocationHolder = offer.Group;
        buttons.PunchForce = 0.18f;
        buttons.saluts = Celebration(celebrationAnchor);

        var economy = panel.gameObject.AddComponent<EconomicController>();
        economy.SpeedText = speed.Price;
        economy.SpeedTextFreeB = speed.RewardedPrice;
        economy.SpeedLevelText = speed.Level;
        economy.SpeedActive = speed.Overlay;
        economy.SpeedRV = speed.Rewarded;
        economy.IncomePriceText = income.Price;
        economy.IncomePriceTextFreeB = income.RewardedPrice;
        economy.IncomeLevelText = income.Level;
        economy.IncomeActive = income.Overlay;
        economy.IncomeRV = income.Rewarded;
        economy.cutterPriceText = cutter.Price;
        economy.cutterPriceTextFreeB = cutter.RewardedPrice;
        economy.cutterLevelText = cutter.Level;
        economy.PipeActive = cutter.Overlay;
        economy.BuyCutterRV = cutter.Rewarded;
        economy.mergePipeText = merge.Price;
        economy.mergePipeTextFreeB = merge.RewardedPrice;
        economy.mergeActive = merge.Overlay;
        economy.MergeRV = merge.Rewarded;
        economy.locationPriceText = offer.Price;
        merge.Level.text = "Two in a row";

        if (income.Extra is { } perItem)
        {
            var food = perItem.gameObject.AddComponent<FoodCost>();
            food.UI = true;
            food.textUI = perItem;
            food.format = "{0} <sprite=0>/item";
        }
        return new Built(buttons, economy);
    }

    private static Slot UpgradeSlot(RectTransform panel, HudArt art, string title, Sprite icon, Color color, float x, string? extra)
    {
        var rt = Node(title, panel, V(x, 0), V(0, 34), V(244, 340));
        rt.pivot = V(0.5f, 0);
        rt.anchoredPosition = V(0, 34);
        var background = Image(rt, art.Round, color, raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        Text("Title", rt, V(0.5f, 1), V(0, -12), V(230, 50), title, 40, Color.White);
        Image("Icon", rt, V(0.5f, 1), V(0, -62), V(100, 100), icon, Color.White);
        var level = Fit(Text("Level", rt, V(0.5f, 1), V(0, -166), V(230, 40), "0 Level", 32, Color.White with { a = 0.9f }));
        TextLabel? more = extra is null ? null : Fit(Text("Per item", rt, V(0.5f, 1), V(0, -204), V(230, 36), "", 28, Color.White with { a = 0.85f }));
        var strip = Node("Price strip", rt, V(0.5f, 0), V(0, 12), V(220, 76));
        Image(strip, art.Pill, new Color(0, 0, 0, 0.28f));
        var price = Fit(Text("Price", strip, V(0.5f, 0.5f), V(0, 0), V(210, 70), "1 <sprite=0>", 44, Color.White));

        // The grey veil of an upgrade the balance does not cover; taps still reach the button (and its toast).
        var overlay = Fill("Overlay", rt);
        Image(overlay, art.Round, new Color(0.12f, 0.12f, 0.16f, 0.55f));

        var (rewarded, rewardedPrice) = RewardedAlternative(panel, art, title, x);
        return new Slot(button, background, level, price, overlay.gameObject, rewarded, rewardedPrice, more);
    }

    /// <summary>The rewarded-advert alternative above an upgrade button: a green pill with a video icon and the price it spares.</summary>
    private static (RewardedButton, TextLabel) RewardedAlternative(RectTransform panel, HudArt art, string title, float x)
    {
        var holder = Node(title + " rewarded", panel, V(x, 0), V(0, 386), V(232, 84));
        holder.pivot = V(0.5f, 0);
        holder.anchoredPosition = V(0, 386);
        var content = Fill("Content", holder);
        var bg = Image(content, art.Pill, Rgb(0x22C55E), raycast: true);
        Image("Video", content, V(0, 0.5f), V(14, 0), V(62, 50), art.Video, Color.White);
        // Right of the video icon (which ends 76 units in), so the first digit of a large price stays clear of it.
        var price = Fit(Text("Free price", content, V(1, 0.5f), V(-14, 0), V(138, 70), "", 36, Color.White, TextAnchor.MiddleRight));
        var button = content.gameObject.AddComponent<Button>();
        var rv = holder.gameObject.AddComponent<RewardedButton>();
        rv.content = content;
        rv.buttonBG = bg;
        rv.button = button;
        rv.scaleFactor = 0.9f;
        rv.PunchForce = 0.15f;
        return (rv, price);
    }

    /// <summary>Confetti bursts in front of the camera for a bought location.</summary>
    private static ParticleBurst?[] Celebration(Transform? anchor)
    {
        if (anchor is null) return [];
        var colours = new[] { Rgb(0xFFD23F), Rgb(0xEE4266), Rgb(0x3BCEAC), Rgb(0x540D6E) };
        var bursts = new ParticleBurst?[colours.Length];
        for (int i = 0; i < colours.Length; i++)
        {
            var go = new GameObject("Salut " + i);
            go.transform.SetParent(anchor, worldPositionStays: false);
            go.transform.localPosition = new Vector3(-4.5f + 3f * i, 3f, 12f);
            var b = go.AddComponent<ParticleBurst>();
            b.startColor = colours[i];
            b.endColor = colours[i] with { a = 0f };
            b.burstCount = 60;
            b.spreadAngle = 40f;
            b.minSpeed = 5f;
            b.maxSpeed = 9f;
            b.startSize = 0.25f;
            b.endSize = 0.1f;
            b.useUnscaledTime = true;
            b.seed = 11 + i;
            bursts[i] = b;
        }
        return bursts;
    }
}
