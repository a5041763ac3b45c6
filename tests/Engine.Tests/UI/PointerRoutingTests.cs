/*
 * Checks which object receives a pointer press, release, click or drag. Input is queued and then
 * routed during the frame step: UI graphics are tried first, then world objects found by the
 * raycaster, then the play area registered as a catch-all. Button listeners count clicks, while
 * PointerProbe components log event names and drag deltas in order. Several tests share a builder
 * that puts a button over a play area, and they dispose the fixture it returns.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Engine.Tests.UI;

public class PointerRoutingTests
{
    // 1080 × 1920 screen: canvas units are pixels and the canvas centre is (540, 960).
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// Reports the same object for any screen position, so a test decides what lies under the
    /// pointer. With null it returns false, and the result then holds no object to use.
    /// </summary>
    private sealed class StubRaycaster(GameObject? hit) : IWorldPointerRaycaster
    {
        public bool Raycast(Vector2 screenPosition, out WorldPointerHit result)
        {
            result = new WorldPointerHit(hit!, Vector3.Zero, 5f);
            return hit is not null;
        }
    }

    /// <summary>
    /// The button covers x 440 to 640 and y 910 to 1010; presses elsewhere fall to the play area,
    /// which has no graphic of its own. The caller must dispose the fixture.
    /// </summary>
    private static (UiFixture F, Button Button, PointerProbe PlayArea) ButtonOverPlayArea()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        var img = f.Image("button", canvas, Vector2.Zero, new(200, 100));
        var button = f.With<Button>(img);
        var play = new GameObject("play").AddComponent<PointerProbe>();
        PlayAreaInput.Register(play);
        return (f, button, play);
    }

    [Fact]
    public void A_click_goes_to_the_button_and_not_to_the_play_area()
    {
        var (f, button, play) = ButtonOverPlayArea();
        using var _ = f;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        f.Click(Centre);
        Assert.Equal(1, clicks);
        Assert.Empty(play.Log);

        // Well outside the button, so the same kind of click now reaches the play area and the
        // button's count stays at 1.
        f.Click(new Vector2(100, 100));
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "down", "up", "click" }, play.Log);
    }

    [Theory]
    [InlineData(false, true, 0, 1)]   // group stops blocking: the press falls through to the play area
    [InlineData(true, false, 0, 0)]   // group not interactable: the button swallows the press but does nothing
    [InlineData(true, true, 1, 0)]
    public void Canvas_groups_decide_between_button_and_play_area(bool blocks, bool interactable, int buttonClicks, int playClicks)
    {
        var (f, button, play) = ButtonOverPlayArea();
        using var _ = f;
        var group = button.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = blocks;
        group.interactable = interactable;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        f.Click(Centre);

        Assert.Equal(buttonClicks, clicks);
        Assert.Equal(playClicks, play.Log.Count(l => l == "click"));
        // Whether the pointer counts as over the UI follows blocking alone; a group that is not
        // interactable still covers what is behind it.
        Assert.Equal(blocks, EventSystem.current!.IsPointerOverGameObject());
    }

    [Fact]
    public void The_topmost_canvas_takes_the_press_and_children_hand_it_to_their_button()
    {
        using var f = new UiFixture(1080, 1920);
        var low = f.With<Button>(f.Image("low", f.Canvas("low", sortingOrder: 0), Vector2.Zero, new(300, 300)));
        var high = f.With<Button>(f.Image("high", f.Canvas("high", sortingOrder: 10), Vector2.Zero, new(300, 300)));
        // Being on top, the icon is what the pointer hits. Without the search up through its
        // parents the button would never see the click.
        var icon = f.Image("icon", high, Vector2.Zero, new(50, 50)); // a child graphic without a handler
        int lowClicks = 0, highClicks = 0;
        low.onClick.AddListener(() => lowClicks++);
        high.onClick.AddListener(() => highClicks++);

        f.Click(Centre); // over the icon: the click reaches the nearest button up the tree
        Assert.Equal((0, 1), (lowClicks, highClicks));

        high.interactable = false; // still on top, still swallowing
        f.Click(Centre);
        // Neither count moves: the disabled button does not react, and the press is not passed to
        // the canvas below.
        Assert.Equal((0, 1), (lowClicks, highClicks));
        Assert.Equal(Selectable.SelectionState.Disabled, high.currentSelectionState);
    }

    [Fact]
    public void Release_outside_or_on_another_frame_behaves_like_a_real_press()
    {
        var (f, button, _) = ButtonOverPlayArea();
        using var __ = f;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var img = button.GetComponent<Image>()!;

        f.Engine.Input.PointerDown(Centre);
        // Stepping between press and release gives the pressed state a frame of its own, in which
        // it and its tint can be observed.
        f.Step();
        Assert.Equal(Selectable.SelectionState.Pressed, button.currentSelectionState);
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f), img.tint); // pressed tint applied before drawing
        f.Engine.Input.PointerUp(Centre);
        f.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(new Color(0.96f, 0.96f, 0.96f), img.tint); // the mouse still hovers it

        f.Engine.Input.PointerDown(Centre);
        f.Step();
        // The press began on the button but ends at (10, 10), so no click is added.
        f.Engine.Input.PointerUp(new Vector2(10, 10));
        f.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Drags_begin_past_the_threshold_and_carry_deltas()
    {
        using var f = new UiFixture(1080, 1920);
        var probe = f.With<PointerProbe>(f.Image("pad", f.Canvas(), Vector2.Zero, new(400, 400)));

        f.Engine.Input.PointerDown(Centre);
        f.Engine.Input.PointerMove(Centre + new Vector2(4, 0)); // under the 10 px threshold
        f.Step();
        // The drag begins here, 30 px from the press. The first delta is measured from the
        // previous position, 30 - 4 = 26, and not from the press point.
        f.Engine.Input.PointerMove(Centre + new Vector2(30, 0));
        f.Step();
        f.Engine.Input.PointerMove(Centre + new Vector2(30, 20));
        f.Engine.Input.PointerUp(Centre + new Vector2(30, 20));
        f.Step();

        // The probe handles both press and drag, so its click survives the drag, and the end of
        // the drag comes after it.
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "click", "end" }, probe.Log);
        Assert.Equal(new[] { new Vector2(26, 0), new Vector2(0, 20) }, probe.Deltas);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_cancels_the_childs_click()
    {
        using var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        var list = f.Image("list", canvas, Vector2.Zero, new(600, 600));
        var dragger = f.With<PointerProbe>(list);
        // The button is a child of the list and has no drag handler, so it takes the press while
        // the drag goes to the list's probe.
        var button = f.With<Button>(f.Image("item", list, Vector2.Zero, new(200, 100)));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        dragger.Log.Clear();

        f.Engine.Input.PointerDown(Centre);
        f.Engine.Input.PointerMove(Centre + new Vector2(0, 50));
        // Releasing back over the button shows that the drag cancels the click, not the place of
        // release. All three events are handled in one frame.
        f.Engine.Input.PointerUp(Centre);
        f.Step();

        Assert.Equal(0, clicks);
        // There is no down entry because the press went to the button.
        Assert.Equal(new[] { "begin", "drag", "end" }, dragger.Log);
        Assert.NotEqual(Selectable.SelectionState.Pressed, button.currentSelectionState);
    }

    [Fact]
    public void World_objects_with_handlers_come_before_the_catch_all()
    {
        var (f, _, play) = ButtonOverPlayArea();
        using var __ = f;
        var machine = new GameObject("machine");
        var part = new GameObject("part");
        // The ray hits the part, which has no handler, so the event must climb to the probe on its
        // parent.
        part.transform.SetParent(machine.transform);
        var onMachine = machine.AddComponent<PointerProbe>();
        PlayAreaInput.worldRaycaster = new StubRaycaster(part);

        f.Click(new Vector2(100, 100));
        Assert.Equal(new[] { "down", "up", "click" }, onMachine.Log);
        Assert.Empty(play.Log);

        PlayAreaInput.worldRaycaster = new StubRaycaster(new GameObject("scenery")); // no handler there
        f.Click(new Vector2(100, 100));
        Assert.Equal(new[] { "down", "up", "click" }, play.Log);

        f.Click(Centre); // the UI still wins over both
        // Each probe logged three events for its one click; counts still at 3 show that neither
        // saw this last one.
        Assert.Equal(3, onMachine.Log.Count);
        Assert.Equal(3, play.Log.Count);
    }

    [Fact]
    public void With_multi_touch_off_only_the_first_finger_is_routed()
    {
        using var f = new UiFixture(1080, 1920);
        var play = new GameObject("play").AddComponent<PointerProbe>();
        PlayAreaInput.Register(play);
        // The second finger's press and release must both be ignored while the first is held,
        // leaving a single down in the log.
        f.Engine.Input.multiTouchEnabled = false;

        f.Engine.Input.PointerDown(new Vector2(100, 100), finger: 0);
        f.Engine.Input.PointerDown(new Vector2(500, 500), finger: 1);
        f.Engine.Input.PointerUp(new Vector2(500, 500), finger: 1);
        f.Step();
        Assert.Equal(new[] { "down" }, play.Log);

        f.Engine.Input.multiTouchEnabled = true;
        // The first finger is still down, so this is a true second touch and adds another down.
        f.Engine.Input.PointerDown(new Vector2(500, 500), finger: 1);
        f.Step();
        Assert.Equal(new[] { "down", "down" }, play.Log);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_routing_goes_on()
    {
        var (f, button, _) = ButtonOverPlayArea();
        using var __ = f;
        int later = 0;
        // Added first on purpose: the second listener runs only if the exception is caught for
        // each listener separately.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => later++);
        f.Click(Centre);
        Assert.Equal(1, later);
        Assert.True(f.Engine.Log.Capture.Contains("boom"));
    }
}
