/*
 * Checks that input injected between engine steps reaches scripts on the next step. Each test
 * opens an EngineFixture, injects events through its engine's input, then calls Step to let them
 * take effect. Watcher notes what the static Input reports during Update, stamped with the frame
 * number.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Engine.Tests.Core;

public class InputTests
{
    private sealed class Watcher : Behaviour
    {
        public List<string> Seen = new();
        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) Seen.Add($"down {Input.mousePosition.X}@{Time.frameCount}");
            if (Input.GetMouseButtonUp(0)) Seen.Add($"up {Input.mousePosition.X}@{Time.frameCount}");
            if (Input.GetKeyDown(KeyCode.Q)) Seen.Add($"Q@{Time.frameCount}");
            if (Input.inputString.Length > 0) Seen.Add($"text {Input.inputString}@{Time.frameCount}");
        }
    }

    [Fact]
    public void Injected_events_show_up_for_exactly_one_frame()
    {
        using var f = new EngineFixture();
        var w = new GameObject("w").AddComponent<Watcher>();
        f.Engine.Step(1 / 60f);
        f.Engine.Input.PointerDown(new Vector2(10, 20));
        f.Engine.Input.KeyDown(KeyCode.Q);
        f.Engine.Input.TypeText("71");
        f.Engine.Step(1 / 60f);
        f.Engine.Input.PointerMove(new Vector2(30, 20));
        f.Engine.Step(1 / 60f);
        Assert.Equal(TouchPhase.Moved, f.Engine.Input.GetTouch(0).phase);
        // The finger moved from x 10 to x 30 between two steps, so the delta is 20.
        Assert.Equal(new Vector2(20, 0), f.Engine.Input.GetTouch(0).deltaPosition);
        f.Engine.Input.PointerUp(new Vector2(30, 20));
        f.Engine.Step(1 / 60f);
        f.Engine.Step(1 / 60f);
        // Frame 1 runs before any event, so press, key and text land on frame 2 and the release on
        // frame 4; idle frame 5 adds nothing.
        Assert.Equal(new[] { "down 10@2", "Q@2", "text 71@2", "up 30@4" }, w.Seen);
        Assert.Equal(0, f.Engine.Input.touchCount);
    }

    [Fact]
    public void With_multi_touch_off_only_the_first_finger_counts()
    {
        using var f = new EngineFixture();
        Input.multiTouchEnabled = false;
        f.Engine.Input.PointerDown(new Vector2(1, 1), finger: 0);
        f.Engine.Input.PointerDown(new Vector2(5, 5), finger: 1);
        f.Engine.Step(1 / 60f);
        Assert.Equal(1, Input.touchCount);
        Input.multiTouchEnabled = true;
        // Finger 0 is still down from the first step, so this new press brings the count to 2.
        f.Engine.Input.PointerDown(new Vector2(5, 5), finger: 1);
        f.Engine.Step(1 / 60f);
        Assert.Equal(2, Input.touchCount);
    }
}
