/*
 * Drives the pointer through the engine and checks what the input and swipe systems report for the
 * play area. Scene builds both systems, optionally a camera, and writes every touch, drag, release
 * and swipe into one list, so a test can compare content and order together. Pointer events are
 * followed by a stepped frame before the list is read.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Core;

public class InputTests
{
    /// <summary>
    /// The caller takes over the engine and must dispose it. One frame is stepped before returning,
    /// so the components are running when the first press arrives.
    /// </summary>
    private static (Snackwick.Engine.Engine Engine, InputSystem Input, List<string> Seen) Scene(bool withCamera)
    {
        var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
        var input = new GameObject("Input").AddComponent<InputSystem>();
        new GameObject("Swipes").AddComponent<SwipeSystem>();
        if (withCamera) new GameObject("Camera").AddComponent<Camera>();
        var seen = new List<string>();
        input.OnTouch += () => seen.Add("touch");
        input.OnRelease += () => seen.Add("release");
        input.OnDragAction += d => seen.Add($"drag {d.X:F2} {d.Y:F2}");
        SwipeSystem.Instance!.OnSwipe += s => seen.Add($"swipe {s.Direction}");
        engine.StepFrames(1);
        return (engine, input, seen);
    }

    [Fact]
    public void A_drag_on_the_play_area_raises_touch_drag_release_and_a_swipe()
    {
        var (engine, _, seen) = Scene(withCamera: true);
        using var _e = engine;
        engine.Input.PointerDown(new Vector2(100, 100));
        engine.StepFrames(1);
        // Moves 54 across and 96 up, which are each 0.10 of a 540 by 960 screen; hence the equal
        // drag values and the diagonal swipe.
        engine.Input.PointerMove(new Vector2(154, 196));
        engine.StepFrames(1);
        engine.Input.PointerUp(new Vector2(154, 196));
        engine.StepFrames(1);
        // The swipe system listened first, so its swipe comes before this test hears the release.
        Assert.Equal(new[] { "touch", "drag 0.10 0.10", "swipe UpRight", "release" }, seen);
    }

    [Fact]
    public void Without_a_main_camera_the_play_area_raises_nothing()
    {
        var (engine, input, seen) = Scene(withCamera: false);
        using var _e = engine;
        Assert.False(input.IsCameraIncluded);
        engine.Input.PointerDown(new Vector2(100, 100));
        engine.StepFrames(1);
        // Released 200 away from the press, so the empty list covers the swipe as well as touch
        // and release.
        engine.Input.PointerUp(new Vector2(300, 100));
        engine.StepFrames(1);
        Assert.Empty(seen);
    }

    [Fact]
    public void A_press_the_screen_ui_takes_does_not_reach_the_play_area()
    {
        var (engine, _, seen) = Scene(withCamera: true);
        using var _e = engine;
        var canvas = UiBuilder.Canvas("HUD", 0);
        UiBuilder.Image(UiBuilder.Stretch("Panel", canvas.transform), Color.White, raycastTarget: true);
        // Gives the new panel a frame to take its place before the press lands on it.
        engine.StepFrames(1);
        engine.Input.PointerDown(new Vector2(100, 100));
        engine.StepFrames(1);
        Assert.Empty(seen);
    }
}
