using System.Numerics;

namespace Snackwick.Engine.Desktop.Tests;

/// <summary>Button transitions that all arrive between two frames, as touchpads send them.</summary>
public sealed class ClickTests
{
    private sealed class Clickable : Behaviour, IPointerClickHandler
    {
        public readonly List<Vector2> Clicks = new();
        public void OnPointerClick(PointerEventData e) => Clicks.Add(e.position);
    }

    private static (Engine Engine, DesktopHost Host, Clickable Target) Rig()
    {
        var engine = new Engine(new EngineOptions { PersistPreferences = false });
        var host = new DesktopHost(engine, new HostOptions { Headless = true, Width = 400, Height = 400 });
        Clickable target = null!;
        engine.Run(() =>
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform));
            canvas.AddComponent<Canvas>();
            var left = new GameObject("Left half", typeof(RectTransform));
            var rt = (RectTransform)left.transform;
            rt.SetParent(canvas.transform, false);
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = new Vector2(0.5f, 1f);
            rt.sizeDelta = Vector2.Zero;
            left.AddComponent<Image>().raycastTarget = true;
            target = left.AddComponent<Clickable>();
        });
        host.RunFrame(1f / 60f);
        return (engine, host, target);
    }

    private static MouseButtonHook.ButtonEvent Press(float x, float y) => new(0, true, new Vector2(x, y));
    private static MouseButtonHook.ButtonEvent Release(float x, float y) => new(0, false, new Vector2(x, y));

    [Fact]
    public void A_press_and_release_between_two_frames_is_one_tap_at_the_press()
    {
        var (engine, host, target) = Rig();
        using (engine)
        using (host)
        {
            // Window pixels have their origin top-left; the engine's bottom-left.
            host.FeedButtons([Press(100, 50), Release(100, 50)], null);
            host.RunFrame(1f / 60f);
            Assert.Equal([new Vector2(100, 350)], target.Clicks);

            // Five instant clicks in five frames: five taps.
            for (int i = 0; i < 5; i++)
            {
                host.FeedButtons([Press(120, 200), Release(120, 200)], null);
                host.RunFrame(1f / 60f);
            }
            Assert.Equal(6, target.Clicks.Count);
        }
    }

    [Fact]
    public void Transitions_keep_their_order_and_positions_within_a_frame()
    {
        var (engine, host, target) = Rig();
        using (engine)
        using (host)
        {
            // Two clicks in one frame, then a press on the target released over the other half: two taps, no third.
            host.FeedButtons([Press(50, 50), Release(50, 50), Press(60, 60), Release(60, 60), Press(70, 70), Release(350, 70)], null);
            host.RunFrame(1f / 60f);
            Assert.Equal([new Vector2(50, 350), new Vector2(60, 340)], target.Clicks);

            // A release with no press before it, and other buttons, do nothing.
            host.FeedButtons([Release(50, 50), new MouseButtonHook.ButtonEvent(1, true, new Vector2(50, 50)), new MouseButtonHook.ButtonEvent(1, false, new Vector2(50, 50))], null);
            host.RunFrame(1f / 60f);
            Assert.Equal(2, target.Clicks.Count);
        }
    }
}
