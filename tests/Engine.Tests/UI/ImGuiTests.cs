/*
 * Checks immediate-mode GUI calls through a small overlay whose OnGUI draws a box, a button and a
 * label during the frame step. Pointer input is queued first and the step then runs the overlay,
 * which records the frame of each button hit. Draw commands are read afterwards for order and
 * position. GUI rectangles count y down from the top of the screen, while pointer positions and
 * draw commands count it up from the bottom.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Engine.Tests.UI;

public class ImGuiTests
{
    private sealed class Overlay : GuiBehaviour
    {
        public int Depth;
        public Color Box = Color.White;
        /// <summary>
        /// Holds one entry per true result, so a click reported twice would show as an extra entry.
        /// </summary>
        public readonly List<int> ClickFrames = new();

        protected override void OnGUI()
        {
            Gui.depth = Depth;
            Gui.backgroundColor = Box;
            Gui.Box(new Rect(0, 0, 540, 960));
            // GUI space: from the top-left, so this button sits at the top of the screen.
            if (Gui.Button(new Rect(0, 0, 108, 96), "Show Video")) ClickFrames.Add(Time.frameCount);
            Gui.Label(new Rect(0, 100, 300, 40), "FPS");
        }
    }

    [Fact]
    public void Buttons_are_true_on_the_click_frame_only()
    {
        using var f = new UiFixture();
        var overlay = new GameObject("dev").AddComponent<Overlay>();
        // Pointer y 910 is 50 below the top of the 960 high screen, inside the button's 0 to 96.
        var top = new Vector2(50, 960 - 50);

        f.Step();
        Assert.Empty(overlay.ClickFrames);
        f.Engine.Input.PointerDown(top);
        f.Step();
        Assert.Empty(overlay.ClickFrames); // pressed, not released
        f.Engine.Input.PointerUp(top);
        f.Step();
        // Read right after the step, so it matches what OnGUI saw; the further step proves the
        // click is not reported again.
        int clickFrame = Time.frameCount;
        f.Step();
        Assert.Equal(new[] { clickFrame }, overlay.ClickFrames);

        f.Click(top); // press and release within one frame
        Assert.Equal(2, overlay.ClickFrames.Count);
        f.Engine.Input.PointerDown(top);
        f.Engine.Input.PointerUp(new Vector2(50, 100)); // released elsewhere
        f.Step();
        Assert.Equal(2, overlay.ClickFrames.Count);

        var label = f.Draws().Single(d => d.Text == "FPS");
        // W is the height, so this compares the top edge, less 40, with 820: GUI y 100 is 860 from
        // the bottom.
        Assert.Equal(960 - 140, label.Rect.Y + label.Rect.W - 40, 2);
    }

    [Fact]
    public void Lower_depth_draws_on_top_and_above_every_canvas()
    {
        using var f = new UiFixture();
        f.Image("hud", f.Canvas(sortingOrder: 100), Vector2.Zero, new(100, 100)).color = Color.Red;
        var back = new GameObject("back").AddComponent<Overlay>();
        back.Depth = 5;
        back.Box = Color.Blue;
        var front = new GameObject("front").AddComponent<Overlay>();
        front.Depth = -1;
        front.Box = Color.Green;
        f.Step();

        // Keeping square-cornered rectangles puts the canvas image at index 0 and the two overlay
        // boxes at 1 and 2.
        var rects = f.Draws().Where(d => d.Shape == UiShape.Rect && d.CornerRadius == 0).Select(d => d.Color).ToArray();
        Assert.Equal(Color.Red, rects[0]);
        Assert.True(rects[1].b > 0 && rects[1].g == 0, "the deeper overlay is drawn first");
        Assert.True(rects[2].g > 0 && rects[2].b == 0, "the shallower overlay is drawn last");

        front.enabled = false;
        f.Step();
        Assert.DoesNotContain(f.Draws(), d => d.Color.g > 0 && d.Color.r == 0 && d.Color.b == 0 && d.Shape == UiShape.Rect && d.CornerRadius == 0);
    }

    [Fact]
    public void Calls_outside_the_pass_do_nothing_and_warn()
    {
        using var f = new UiFixture();
        // Runs the call on the engine but not from OnGUI, so the button must return false and log
        // a warning.
        f.Engine.Run(() => Assert.False(Gui.Button(new Rect(0, 0, 10, 10), "x")));
        Assert.True(f.Engine.Log.Capture.Contains("outside OnGUI", LogType.Warning));
    }
}
