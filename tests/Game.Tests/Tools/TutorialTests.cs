/*
 * Checks the hints shown to the player: which one a level picks, when it goes away, the path of
 * the figure eight, and the timing of the animated kinds. The Rig builds a controller with plain
 * hints, steps a frame that hides them, and lets a test start a level or touch the play area. The
 * animation tests use a bare fixture instead, start a hint with Play and step short frames while
 * they watch the hand, the ripple or the typed text. Two of them depend on exact frame counts, so
 * a changed step length changes their results.
 */
using System.Numerics;
using Mossfern.UI;
using Snackwick.Engine;
using HintController = Mossfern.UI.TutorialController;

namespace Snackwick.Game.Tests.Tools;

public class TutorialTests
{
    private sealed class Rig : IDisposable
    {
        public readonly ToolsFixture F = new();
        public readonly SaveLoadSystem Save;
        public readonly GameC Game;
        public readonly InputSystem Input;
        public readonly HintController Controller;
        public readonly List<TutorialItem> Items = new();

        public Rig(int entries)
        {
            // The play area only reports touches while a main camera exists.
            new GameObject("camera") { tag = "MainCamera" }.AddComponent<Camera>();
            var main = new GameObject("main");
            Save = main.AddComponent<SaveLoadSystem>();
            Game = main.AddComponent<GameC>();
            Input = main.AddComponent<InputSystem>();
            Controller = new GameObject("tutorials").AddComponent<HintController>();
            for (int i = 0; i < entries; i++)
            {
                var item = new GameObject("hint " + i).AddComponent<TutorialItem>();
                item.transform.SetParent(Controller.transform);
                Items.Add(item);
                // The list has to be filled before the first frame, because that frame hides the
                // hints it holds.
                Controller.tutorialItems.Add(item);
            }
            F.Frame();
        }

        /// <summary>
        /// The level is saved before the event is raised, since listeners pick the hint by the
        /// saved number. Callers wrap this in Do so that it runs inside the engine.
        /// </summary>
        public void LevelStartsLoading(int level)
        {
            SLS.Data.Game.Level.Value = level;
            Game.InvokeOnStartLevelLoading();
        }

        public bool Shown(int i) => Items[i].gameObject.activeSelf;
        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Items_start_hidden_and_the_level_number_picks_the_entry()
    {
        // Four entries have the indexes 0 to 3, so level 3 is the last one with a hint of its own.
        using var r = new Rig(4);
        Assert.All(r.Items, i => Assert.False(i.gameObject.activeSelf));

        r.F.Do(() => r.LevelStartsLoading(3));
        Assert.True(r.Shown(3));
        Assert.Equal(3, r.Controller.currentTutorialNumber);

        // Level 4 lies past the end of the list. The number stays at 3 and that hint remains
        // visible until the touch below.
        r.F.Do(() => r.LevelStartsLoading(4));
        Assert.Equal(3, r.Controller.currentTutorialNumber);
        Assert.Equal(new[] { false, false, false, true }, r.Items.Select(i => i.gameObject.activeSelf));

        r.F.Do(r.Input.PointerDown);
        Assert.False(r.Shown(3));
    }

    [Fact]
    public void A_touch_before_any_level_and_empty_entries_do_nothing()
    {
        using var r = new Rig(3);
        // An empty entry stands for a level without a hint. Showing it still moves the current
        // number to 2, so the touch that follows meets a null and has to cope with it.
        r.Controller.tutorialItems[2] = null;
        r.F.Do(r.Input.PointerDown);
        r.F.Do(() => r.Controller.ShowTutorial(2));
        Assert.Equal(2, r.Controller.currentTutorialNumber);
        r.F.Do(r.Input.PointerDown);
        Assert.All(r.Items, i => Assert.False(i.gameObject.activeSelf));
    }

    [Fact]
    public void Lemniscate_points_follow_the_figure_eight()
    {
        // The centre's third coordinate plays no part in the two-dimensional result.
        var p = BernoulliLemniscate.GeneratePoint(new Vector3(0, 0, 42), 100f);
        // The points lie 0.1 radian apart: 0 to 6.2 gives 63 of them, the last just short of a
        // full turn of about 6.283.
        Assert.Equal(63, p.Length);
        // The curve starts at its right-hand tip, at 100 × √2 ≈ 141.42. It crosses the centre
        // between points 15 and 16, at 1.5 and 1.6 radians, where both coordinates change sign
        // together.
        AssertNear(new Vector2(141.42f, 0f), p[0], 0.01f);
        AssertNear(new Vector2(5.0f, 5.0f), p[15], 0.1f);
        AssertNear(new Vector2(-2.1f, -2.1f), p[16], 0.1f);
        AssertNear(new Vector2(139.97f, -11.63f), p[62], 0.05f);
        // A positive Y at the second point fixes the direction: the right loop is drawn through
        // its upper half first.
        Assert.True(p[1].Y > 0f);

        // Moving the centre has to shift the points by the same offset without changing the shape.
        var shifted = BernoulliLemniscate.GeneratePoint(new Vector3(10, -5, 0), 100f);
        AssertNear(p[20] + new Vector2(10, -5), shifted[20], 0.001f);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance)
    {
        // The tolerance applies to the straight distance, so errors in X and Y count together.
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void The_tap_hint_presses_and_ripples_every_cycle_and_makes_no_garbage_once_running()
    {
        using var f = new ToolsFixture();
        var hint = new GameObject("tap", typeof(RectTransform)).AddComponent<Tutorial_TapToPlay>();
        var hand = (RectTransform)new GameObject("hand", typeof(RectTransform)).transform;
        hint.hand = hand;
        hint.circle = new GameObject("circle", typeof(RectTransform)).AddComponent<Image>();
        f.Do(hint.Play);
        // A cycle every 1.4 s: the hand goes down to 0.9 and back over 0.8 s; the ripple flashes from 0.26 s to 0.54 s.
        float lowest = 1f, brightest = 0f, brightestAt = 0f, t = 0f;
        f.Run(1.4f, () =>
        {
            t += 0.01f;
            if (hand.localScale.X < lowest) lowest = hand.localScale.X;
            if (hint.circle.color.a > brightest) (brightest, brightestAt) = (hint.circle.color.a, t);
        });
        Assert.Equal(0.9f, lowest, 3);
        Assert.Equal(1f, brightest, 2);
        // The flash peaks in the middle of its span: (0.26 + 0.54) / 2 = 0.40 s, with two frames
        // of room on either side.
        Assert.InRange(brightestAt, 0.38f, 0.42f);
        // Hand and ripple are back at rest when the cycle ends, so the next one can begin without
        // a jump.
        Assert.Equal(1f, hand.localScale.X, 4);
        Assert.Equal(0f, hint.circle.color.a, 4);

    }

    // Hints repeat for as long as the player waits: once running, their cycles make no garbage.
    [Theory]
    [InlineData("tap")]
    [InlineData("hold")]
    [InlineData("swipe")]
    public void A_repeating_hint_makes_no_garbage_once_running(string kind)
    {
        using var f = new ToolsFixture();
        var hand = (RectTransform)new GameObject("hand", typeof(RectTransform)).transform;
        TutorialItem hint = kind switch
        {
            "tap" => new GameObject("tap").AddComponent<Tutorial_TapToPlay>(),
            "hold" => new GameObject("hold").AddComponent<Tutorial_HoldToMove>(),
            _ => new GameObject("swipe").AddComponent<Tutorial_Swipe>(),
        };
        switch (hint)
        {
            case Tutorial_TapToPlay tap:
                tap.hand = hand;
                tap.circle = new GameObject("circle", typeof(RectTransform)).AddComponent<Image>();
                break;
            case Tutorial_HoldToMove hold:
                hold.hand = hand;
                break;
            case Tutorial_Swipe swipe:
                // The swipe hint wants an Image, so one is added to the shared hand object; its
                // transform stays the one that is sampled below.
                swipe.hand = hand.gameObject.AddComponent<Image>();
                break;
        }
        f.Do(hint.Play);
        // The warm-up plays for four seconds, so that one-time allocations of the start are not
        // counted.
        f.Run(4f);
        // The array is created before the first reading, so it does not count as garbage of the
        // hint. It has one slot for every twentieth of the 400 frames.
        var seen = new (Vector3, Vector2)[20];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 400; i++)
        {
            f.Frame();
            if (i % 20 == 0) seen[i / 20] = (hand.localScale, hand.pivot);
        }
        // The counter has to be read before Distinct runs, because that allocates memory itself.
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        // A hint that stood still would also use no memory, so more than three different poses are
        // required. Scale and pivot are both recorded, as a hint may move by either.
        Assert.True(seen.Distinct().Count() > 3, "the hint did not move");
        Assert.Equal(0, used);
    }
}

/// <summary>
/// Follows the typed hint from an empty label to its full text, with checks placed just before and
/// just after a character is due.
/// </summary>
public class TypeTextTests
{
    /// <summary>
    /// "Hold to go" has ten characters, spaces included, so a full time of 2 s gives 0.2 s for
    /// each. In the other mode the time is itself the interval.
    /// </summary>
    [Theory]
    [InlineData(Tutorial_TypeText.TimeType.FullTime, 2f, 0.2f)]
    [InlineData(Tutorial_TypeText.TimeType.TimeForEachChar, 0.1f, 0.1f)]
    public void Characters_appear_one_interval_apart(Tutorial_TypeText.TimeType type, float time, float interval)
    {
        using var f = new ToolsFixture();
        var go = new GameObject("hint", typeof(RectTransform));
        var hint = go.AddComponent<Tutorial_TypeText>();
        hint.text = go.AddComponent<TextLabel>();
        hint.text.text = "Hold to go";
        hint.timeType = type;
        hint.time = time;
        f.Frame();
        f.Do(hint.Play);
        // Play empties the label, so the text to type must already be in it beforehand.
        Assert.Equal("", hint.text.text);
        // The checks fall at 0.9, 1.1, 9.1 and 10.1 intervals, where 0, 1, 9 and 10 characters are
        // due. The finer step of 0.005 s makes the smallest margin, 0.01 s, two frames wide.
        f.Run(interval * 0.9f, 0.005f);
        Assert.Equal("", hint.text.text);
        f.Run(interval * 0.2f, 0.005f);
        Assert.Equal("H", hint.text.text);
        f.Run(interval * 8f, 0.005f);
        Assert.Equal("Hold to g", hint.text.text);
        f.Run(interval, 0.005f);
        Assert.Equal("Hold to go", hint.text.text);
    }
}
