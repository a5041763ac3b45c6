/*
 * Checks the boost that speeds up game time while the play area is held, together with the badge
 * that displays it. The Rig creates a camera, the input system and the boost with straight-line
 * curves, then steps one frame. Touch and Release change the pointer state inside the engine, and
 * the tests step real time in between and read Time.timeScale. Holding raises it from 1 to 2, and
 * letting go starts a delay and then the way back to 1.
 */
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Snackwick.Game.Tests.Tools;

public class TapBoostTests
{
    private sealed class Rig : IDisposable
    {
        public readonly ToolsFixture F = new();
        public readonly InputSystem Input;
        public readonly TapC Tap;

        public Rig(float tapDelay = 0.5f)
        {
            // The play area only reports touches while a main camera exists.
            new GameObject("camera") { tag = "MainCamera" }.AddComponent<Camera>();
            var go = new GameObject("play area");
            Input = go.AddComponent<InputSystem>();
            Tap = go.AddComponent<TapC>();
            Tap.tapDelay = tapDelay;
            // With straight curves the speed can be worked out by hand: half a second into the
            // hold it is 1.5, and after one second it is 2.
            Tap.EaseOnTap = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            Tap.EaseNoTap = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            F.Frame();
        }

        /// <summary>
        /// The touch lasts until Release is called, however many frames are stepped in between.
        /// </summary>
        public void Touch() => F.Do(Input.PointerDown);
        public void Release() => F.Do(Input.PointerUp);
        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void The_badge_shows_while_the_boost_runs_and_fades_after_it()
    {
        using var r = new Rig();
        TapBoostIndicator badge = null!;
        // The badge is created and given its fields in one action, before another frame is
        // stepped.
        r.F.Do(() =>
        {
            var go = new GameObject("badge", typeof(RectTransform));
            badge = go.AddComponent<TapBoostIndicator>();
            badge.tap = r.Tap;
            badge.group = go.AddComponent<CanvasGroup>();
            badge.label = go.AddComponent<TextLabel>();
        });
        r.F.Run(0.5f);
        Assert.Equal(0f, badge.group!.alpha);
        r.Touch();
        r.F.Run(1f);
        Assert.Equal(1f, badge.group.alpha);
        Assert.Equal("SPEED ×2.0", badge.label!.text);
        r.Release();
        // Two seconds cover the delay, which is 0.25 s of real time at double speed, the
        // one-second slow-down, and the badge's own fade.
        r.F.Run(2f);
        Assert.Equal(0f, badge.group.alpha);
    }

    [Fact]
    public void Holding_eases_the_time_scale_up_over_real_time_and_release_eases_it_back_after_the_delay()
    {
        using var r = new Rig(tapDelay: 0.5f);
        r.Touch();
        r.F.Run(0.5f);
        Assert.Equal(1.5f, Time.timeScale, 2);
        r.F.Run(0.5f);
        Assert.Equal(2f, Time.timeScale);
        Assert.Equal(2f, r.Tap.timeScale);

        r.Release();
        // 0.5 s of game time at double speed is 0.25 s of real time.
        r.F.Run(0.24f);
        Assert.Equal(2f, Time.timeScale);
        // The delay ends after 0.25 s. At 0.24 s the speed is still full, and at 0.27 s the
        // slow-down has begun.
        r.F.Run(0.03f);
        Assert.True(Time.timeScale < 2f);
        r.F.Run(1f);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Touching_again_within_the_delay_never_slows_the_game_down()
    {
        using var r = new Rig(tapDelay: 0.5f);
        r.Touch();
        r.F.Run(1.2f);
        float lowest = float.MaxValue;
        r.Release();
        // 0.2 s of real time is 0.4 s of game time, still inside the 0.5 s delay. Sampling after
        // each frame catches even a short dip, and the next run goes on past the moment when the
        // first delay would have ended.
        r.F.Run(0.2f, () => lowest = MathF.Min(lowest, Time.timeScale));
        r.Touch();
        r.F.Run(2f, () => lowest = MathF.Min(lowest, Time.timeScale));
        Assert.Equal(2f, lowest);
    }

    [Fact]
    public void A_touch_during_the_slow_down_speeds_up_again_from_the_current_value()
    {
        // Without a delay the slow-down begins at the release, so half a second later the speed is
        // about half way, near 1.5.
        using var r = new Rig(tapDelay: 0f);
        r.Touch();
        r.F.Run(1f);
        r.Release();
        r.F.Run(0.5f);
        float mid = Time.timeScale;
        Assert.InRange(mid, 1.2f, 1.8f);
        r.Touch();
        r.F.Frame();
        // A boost that started over from 1 would fall below the value just measured.
        Assert.True(Time.timeScale >= mid);
        r.F.Run(1f);
        Assert.Equal(2f, Time.timeScale);
    }

    [Fact]
    public void Scaled_work_speeds_up_and_real_time_work_does_not()
    {
        using var r = new Rig();
        float scaled = 0f, real = 0f;
        r.Touch();
        r.F.Run(1f);
        // The first second has brought the speed to 2, so these 100 frames of 0.01 s add up to 2 s
        // scaled and 1 s real.
        r.F.Run(1f, () => { scaled += Time.deltaTime; real += Time.unscaledDeltaTime; });
        Assert.Equal(2f, scaled, 3);
        Assert.Equal(1f, real, 3);
    }

    [Fact]
    public void Destroyed_boost_no_longer_listens()
    {
        using var r = new Rig();
        // The full name keeps this apart from System.Object. The frame that follows lets the
        // destruction go through before the touch.
        Snackwick.Engine.Object.Destroy(r.Tap);
        r.F.Frame();
        r.Touch();
        r.F.Run(1f);
        Assert.Equal(1f, Time.timeScale);
    }
}
