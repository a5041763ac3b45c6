/*
 * Checks the small HUD widgets one at a time in a bare GameWorld, with each widget assembled by
 * hand instead of coming from the started game. A test creates its world first, builds the widget,
 * then advances simulated time with Frames or Seconds and reads fields and transforms. Input
 * arrives either as taps on buttons or as events and saved values on the world, which the widgets
 * must follow. Effects that must be immediate are asserted before any time is run; fades and
 * scalings are asserted after just enough time to finish.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Hud;

public class PanelTests
{
    /// <summary>
    /// Needs a live GameWorld. References are assigned before the single frame at the end, so the
    /// panel goes through that frame fully wired and is ready for events when returned.
    /// </summary>
    private static ButtonsUI NewPanel(GameWorld w)
    {
        var go = new GameObject("Panel", typeof(RectTransform));
        var p = go.AddComponent<ButtonsUI>();
        var t = go.transform;
        p.SpeedButton = GameWorld.NewButton("Speed", t);
        p.IncomeButton = GameWorld.NewButton("Income", t);
        p.UpgradeButton = GameWorld.NewButton("Cutter", t);
        p.MergeButton = GameWorld.NewButton("Merge", t);
        p.LocationButton = GameWorld.NewButton("Location", t);
        // Each background sits on its button's own object, so scaling the background's transform
        // scales the button with it.
        p.SpeedBG = p.SpeedButton.gameObject.AddComponent<Image>();
        p.IncomeBG = p.IncomeButton.gameObject.AddComponent<Image>();
        p.UpgradeBG = p.UpgradeButton.gameObject.AddComponent<Image>();
        var offer = new GameObject("Offer", typeof(RectTransform));
        p.LocationHolder = offer.AddComponent<CanvasGroup>();
        p.iconLocvation = offer.AddComponent<Image>();
        p.textLocvation = GameWorld.NewLabel("Offer name", offer.transform);
        // Sprites and names are parallel arrays indexed by location: index 1 is the pizza sprite
        // and the pizza name.
        p.spriteLocvations = [Sprite.Circle("potato"), Sprite.Circle("pizza"), Sprite.Circle("smoothie")];
        // These names hold a backslash and an n as two characters, not a line break. The panel has
        // to convert them, as the offer test expects a real newline.
        p.stringLocvations = ["Potato", "Pizza\\nParlour", "Smoothie\\nBar"];
        p.saluts = [new GameObject("Salut").AddComponent<ParticleBurst>()];
        w.Frames(1);
        return p;
    }

    [Fact]
    public void Taps_raise_the_purchase_intents_and_bounce_the_backgrounds()
    {
        using var w = new GameWorld();
        var p = NewPanel(w);
        var raised = new List<string>();
        w.Events.OnTryBuySpeed += () => raised.Add("speed");
        w.Events.OnTryBuyIncome += () => raised.Add("income");
        w.Events.OnTryBuyCutter += () => raised.Add("cutter");
        w.Events.OnTryMergeCutter += () => raised.Add("merge");
        w.Events.OnTryBuyNextLocation += () => raised.Add("location");

        foreach (var b in new[] { p.SpeedButton, p.IncomeButton, p.UpgradeButton, p.MergeButton, p.LocationButton }) GameWorld.Tap(b!);

        // The list is compared in order, so a missed, doubled or crossed event fails here.
        Assert.Equal(["speed", "income", "cutter", "merge", "location"], raised);
        // No time has been run since the taps, so the scale must still be at the bounce's starting
        // value.
        Assert.Equal(p.FromScale.X, p.SpeedBG!.transform.localScale.X, 3);
        Assert.True(p.speedTween.IsActive && p.incomeTween.IsActive && p.cutterTween.IsActive);
        // The bounce starts small and settles at the card's rest size, not at the size it started from.
        w.Seconds(0.5f);
        Assert.Equal(Vector3.One, p.SpeedBG.transform.localScale);
        Assert.False(p.speedTween.IsActive);
    }

    [Fact]
    public void Merge_button_shows_only_while_a_merge_is_possible()
    {
        using var w = new GameWorld();
        var p = NewPanel(w);
        w.Events.CanMerge(false);
        w.Seconds(0.4f);
        // The button is hidden by scaling it to zero, and 0.4 s is enough for either direction to
        // finish exactly.
        Assert.Equal(Vector3.Zero, p.MergeButton!.transform.localScale);
        w.Events.CanMerge(true);
        w.Seconds(0.4f);
        Assert.Equal(Vector3.One, p.MergeButton.transform.localScale);
    }

    [Fact]
    public void Location_offer_fades_in_with_icon_and_name_and_a_bought_location_is_celebrated()
    {
        using var w = new GameWorld();
        var p = NewPanel(w);
        w.Events.CanNewLocation(true, 1);
        // Taps are accepted as soon as the offer is made, while the alpha needs about a second to
        // reach 1.
        Assert.True(p.LocationHolder!.interactable);
        Assert.Equal("pizza", p.iconLocvation!.sprite!.name);
        Assert.Equal("Pizza\nParlour", p.textLocvation!.text);
        w.Seconds(1.05f);
        Assert.Equal(1f, p.LocationHolder.alpha);

        // The saved value alone triggers the burst: no event is raised and no frame runs before
        // the particle count is read.
        w.Data.LocationLevel.Value = 1;
        Assert.True(p.saluts[0]!.particleCount > 0);

        // Offering an open location leaves icon and name alone; hiding stops taps at once.
        w.Events.CanNewLocation(false, 0);
        Assert.False(p.LocationHolder.interactable);
        Assert.Equal("pizza", p.iconLocvation.sprite!.name);
        w.Seconds(1.05f);
        Assert.Equal(0f, p.LocationHolder.alpha);
    }

    [Fact]
    public void Rewarded_button_scales_its_content_in_real_time_and_reports_taps()
    {
        using var w = new GameWorld();
        var rv = GameWorld.NewRewarded("RV");
        rv.buttonBG = rv.gameObject.AddComponent<Image>();
        int clicks = 0;
        rv.OnClik += () => clicks++;
        w.Frames(1);
        Assert.Equal(Vector3.Zero, rv.content!.localScale);

        // The scaling takes between 0.3 and 0.4 s of real time. If it followed game time, a scale
        // of 3 would finish it in under 0.14 s and the check at 0.3 s would fail.
        Time.timeScale = 3f;
        rv.Show();
        w.Seconds(0.3f);
        Assert.True(rv.content.localScale.X < 0.9f);
        w.Seconds(0.1f);
        Assert.Equal(0.9f, rv.content.localScale.X, 4);

        GameWorld.Tap(rv.button!);
        Assert.Equal(1, clicks);
        // A tap also starts a tween on the button, besides raising the event.
        Assert.True(rv.Tween.IsActive);

        rv.Hide();
        w.Seconds(0.4f);
        Assert.Equal(Vector3.Zero, rv.content.localScale);
    }

    [Fact]
    public void A_one_at_a_time_toast_restarts_its_message_instead_of_stacking_another()
    {
        using var w = new GameWorld();
        var toast = w.NoSpace;
        toast.oneAtATime = true;
        toast.Exeption();
        w.Seconds(0.5f);
        var message = toast.transform.GetChild(0);
        // Taken in mid-flight, as the height that the restarted message must drop back from.
        float halfway = message.localPosition.Y;
        toast.Exeption();
        // One flying and one child together show that the running message was reused, so the
        // reference taken above still points to it.
        Assert.Equal(1, toast.Flying);
        Assert.Equal(1, toast.transform.childCount);
        Assert.True(message.localPosition.Y < halfway - 100f);
        // A full flight is counted from the restart; time left over from the first call must not
        // end it early or keep it flying.
        w.Seconds(1.05f);
        Assert.Equal(0, toast.Flying);
        Assert.False(message.gameObject.activeSelf);
    }

    [Fact]
    public void Ten_quick_toasts_fly_ten_messages_and_leave_ten_idle()
    {
        using var w = new GameWorld();
        var toast = w.NoMoney;
        toast.startPosition = new Vector3(0, 100, 0);
        for (int i = 0; i < 10; i++) toast.Exeption();
        Assert.Equal(10, toast.Flying);
        var first = toast.transform.GetChild(0);
        float y0 = first.localPosition.Y;
        // The start height is scattered by up to 25 around startPosition, so later checks measure
        // from the height read here and not from 100.
        Assert.InRange(y0, 75f, 125f);

        w.Seconds(1.05f);
        Assert.Equal(0, toast.Flying);
        Assert.Equal(10, toast.MoneyPool.Count);
        // The message climbs 300 from its own start, and keeps that final position while it lies
        // idle.
        Assert.Equal(y0 + 300f, first.localPosition.Y, 2);
        Assert.All(toast.MoneyPool, m => Assert.False(m.activeSelf));

        // The eleventh toast must take an idle message from the pool; creating one would make
        // eleven children.
        toast.Exeption();
        Assert.Equal(10, toast.transform.childCount);
    }

    [Fact]
    public void Food_cost_follows_the_saved_income()
    {
        using var w = new GameWorld();
        var world = new GameObject("Price").AddComponent<FoodCost>();
        world.text = world.gameObject.AddComponent<TextMesh>();
        world.format = "{0} <sprite=0>";
        var screen = new GameObject("Screen price", typeof(RectTransform)).AddComponent<FoodCost>();
        // This flag makes the component write to textUI instead of the world-space text.
        screen.UI = true;
        screen.textUI = GameWorld.NewLabel("label", screen.transform);
        screen.format = "+{0}";
        w.Frames(1);
        // A new world starts with an income of 1, which the labels show before any change.
        Assert.Equal("1 <sprite=0>", world.text.text);
        Assert.Equal("+1", screen.textUI.text);

        w.Data.Income.Value = 3f;
        // No frame runs after the assignment, so the labels must update from the change itself and
        // not by polling.
        Assert.Equal("3 <sprite=0>", world.text.text);
        Assert.Equal("+3", screen.textUI.text);
    }

    [Fact]
    public void Spliter_hands_its_children_to_the_top_level()
    {
        using var w = new GameWorld();
        var header = new GameObject("--- HUD ---").AddComponent<Spliter>();
        var a = new GameObject("a");
        var b = new GameObject("b");
        a.transform.SetParent(header.transform);
        b.transform.SetParent(header.transform);
        w.Frames(1);
        Assert.Equal(0, header.transform.childCount);
        Assert.Null(a.transform.parent);
        // Sibling order must survive the move to the top level, where it is counted among the root
        // objects.
        Assert.True(a.transform.GetSiblingIndex() < b.transform.GetSiblingIndex());
    }

    [Fact]
    public void Rotation_spins_at_its_speed_past_a_full_turn_and_stops_when_disabled()
    {
        using var w = new GameWorld();
        var spin = new GameObject("Spinner", typeof(RectTransform)).AddComponent<UIRoation>();
        spin.rotationSpeed = 200f;
        // Switching off and on must leave a single spin running: 200 degrees per second for 0.5 s
        // gives 100, while a doubled spin would give 200.
        spin.enabled = false;
        spin.enabled = true;
        w.Seconds(0.5f);
        Assert.Equal(100f, Angle(spin.transform), 0);
        w.Seconds(1f);
        // One more second adds 200 to the 100 already turned. Angles are compared to the whole
        // degree, which absorbs frame rounding.
        Assert.Equal(300f, Angle(spin.transform), 0);
        spin.enabled = false;
        w.Seconds(0.5f);
        Assert.Equal(300f, Angle(spin.transform), 0);
    }

    /// <summary>
    /// Brings the angle into the range from 0 up to 360, so a reading of -60 becomes 300 and 420
    /// becomes 60.
    /// </summary>
    private static float Angle(Transform t) => ((t.localEulerAngles.Z % 360f) + 360f) % 360f;
}
