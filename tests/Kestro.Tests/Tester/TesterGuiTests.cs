/*
 * Tests the hidden QA panel through pointer input: drags between screen corners that open and
 * close it, and clicks on its buttons. Open builds a world, starts the facade and loads the remote
 * parameter that brings the panel up; Drag and Click then send pointer events and step frames so
 * that the panel can process them. Pointer coordinates have y growing upwards from the bottom
 * left, while Click takes fractions from the top left. Results are read from the panel's state,
 * the fake provider's calls, the services and the captured log.
 */
using System.Numerics;
using Kestro.Tests.Support;
using Snackwick.Engine;
using Tolvane.HyperCasual;
using K = Tolvane.HyperCasual.Kestro;

namespace Kestro.Tests.Tester;

public class TesterGuiTests
{
    private const int W = 540, H = 960;

    /// <summary>The facade with its QA overlay switched on by the remote parameter; the screen is 540 × 960.</summary>
    private static (SdkWorld World, TesterGUI Panel) Open(string? sequence = null)
    {
        // With null the parameter is left out altogether, so the panel falls back to its default
        // gesture, which the tests below drag as TL, TR, BR, BL, TL.
        var world = new SdkWorld(sequence is null ? [] : [(TesterGUI.SequenceParameter, sequence)]);
        // Sized before the panel exists, so its corner zones start from these dimensions.
        world.Engine.Screen.SetSize(W, H);
        K.StartKestro();
        world.Remote.Load(("TESTER_GUI_ON", "TRUE"));
        world.Frames(1);
        return (world, TesterGUI.Instance!);
    }

    /// <summary>
    /// Corner points lie 10 pixels inside the edges. Any other code, "mid" included, gives the
    /// centre of the screen, so a mistyped code is not rejected.
    /// </summary>
    private static Vector2 Corner(string code) => code switch
    {
        "TL" => new(10, H - 10),
        "TR" => new(W - 10, H - 10),
        "BL" => new(10, 10),
        "BR" => new(W - 10, 10),
        _ => new(W / 2f, H / 2f),
    };

    /// <summary>One drag of the mouse through the given points (corner codes or "mid"), a few frames each.</summary>
    private static void Drag(SdkWorld world, params string[] points)
    {
        var input = world.Engine.Input;
        input.PointerDown(Corner(points[0]));
        world.Frames(2); // the press resets; held there, the first corner counts
        foreach (var p in points.Skip(1))
        {
            // Halfway between the target and the centre. For TR that is (400, 715), short of the
            // zone that begins at (432, 768), so the pointer leaves one corner before it enters
            // the next.
            input.PointerMove(Vector2.Lerp(Corner(p), new(W / 2f, H / 2f), 0.5f)); // across the middle
            world.Frames(1);
            input.PointerMove(Corner(p));
            world.Frames(2);
        }
        input.PointerUp(Corner(points[^1]));
        world.Frames(2);
    }

    /// <summary>
    /// The cases show that letter case and a trailing semicolon do not matter, and that U and D are
    /// accepted for T and B: "ul;dl;" becomes TL BL.
    /// </summary>
    [Theory]
    [InlineData("TL;TR;BR", "TL TR BR")]
    [InlineData("tl;tr;br;", "TL TR BR")]
    [InlineData("UL;UR;DR;DL", "TL TR BR BL")]
    [InlineData("ul;dl;", "TL BL")]
    public void Sequences_are_normalised_to_corner_codes(string sequence, string expected)
    {
        var (world, panel) = Open(sequence);
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes the world.
        using var _ = world;
        Assert.Equal(expected, string.Join(" ", panel.SequenceArray));
    }

    /// <summary>
    /// One bad entry voids the whole sequence, even next to a valid TL. A lone semicolon, and
    /// "left" with no semicolon, get the message for an empty sequence instead.
    /// </summary>
    [Theory]
    [InlineData("TL;TRBR;", "Sequence is invalid. Not possible to unlock screen with this sequence.")]
    [InlineData("XX;TL;", "Sequence is invalid. Not possible to unlock screen with this sequence.")]
    [InlineData(";", "Sequence is empty! You must enter a sequence!")]
    [InlineData("left", "Sequence is empty! You must enter a sequence!")]
    public void Malformed_sequences_are_reported_and_the_panel_never_opens(string sequence, string error)
    {
        var (world, panel) = Open(sequence);
        using var _ = world;
        Assert.Contains(error, world.Errors);
        Assert.Empty(panel.SequenceArray);
        // This is the default gesture, so the check also shows that a malformed sequence does not
        // fall back to it.
        Drag(world, "TL", "TR", "BR", "BL", "TL");
        Assert.True(panel.Hidden);
    }

    /// <summary>
    /// Each zone spans a fifth of the width and height: 108 by 192 pixels on this screen. The
    /// bounds are inclusive, so (108, 768) still counts as top left, while x = 113.4 is already
    /// outside.
    /// </summary>
    [Fact]
    public void Corner_zones_follow_the_corner_size_and_the_screen()
    {
        var (world, panel) = Open();
        using var _ = world;
        Assert.Equal(new Vector2(0.2f * W, 0.8f * H), panel.vTopLeft);
        Assert.Equal(new Vector2(0.8f * W, 0.2f * H), panel.vBottomRight);
        Assert.Equal(ScreenCorner.TopLeft, panel.CornerOf(new(0.2f * W, 0.8f * H)));
        Assert.Equal(ScreenCorner.BottomLeft, panel.CornerOf(new(0, 0)));
        Assert.Equal(ScreenCorner.TopRight, panel.CornerOf(new(W, H)));
        Assert.Equal(ScreenCorner.BottomRight, panel.CornerOf(new(W, 0)));
        Assert.Equal(ScreenCorner.None, panel.CornerOf(new(0.21f * W, 0.9f * H)));

        world.Engine.Screen.SetSize(H, W); // turned
        world.Frames(1);
        // The zones do not follow a resize at once: after one frame the old (108, 768) still
        // holds, and two frames later it is (192, 432).
        Assert.Equal(new Vector2(0.2f * W, 0.8f * H), panel.vTopLeft);
        world.Frames(2);
        Assert.Equal(new Vector2(0.2f * H, 0.8f * W), panel.vTopLeft);
    }

    [Fact]
    public void The_configured_drag_through_the_corners_opens_the_panel_and_the_same_drag_closes_it()
    {
        var (world, panel) = Open();
        using var _ = world;
        Assert.True(panel.Hidden);
        Drag(world, "TL", "TR", "BR", "BL");
        // Four of the five corners are not enough.
        Assert.True(panel.Hidden);
        Drag(world, "TL", "TR", "BR", "BL", "TL");
        Assert.False(panel.Hidden);
        Drag(world, "TL", "TR", "BR", "BL", "TL");
        Assert.True(panel.Hidden);
    }

    /// <summary>
    /// Only the tail of the drag has to match: TL TR BR BL ends in TR BR BL. The second half splits
    /// that sequence over two presses; if corners survived a release, it would complete and close
    /// the panel again.
    /// </summary>
    [Fact]
    public void A_longer_drag_opens_when_its_last_corners_match_and_lifting_the_finger_starts_over()
    {
        var (world, panel) = Open("TR;BR;BL");
        using var _ = world;
        Drag(world, "TL", "TR", "BR", "BL");
        Assert.False(panel.Hidden);
        Drag(world, "TR", "BR");
        Drag(world, "BL");
        Assert.False(panel.Hidden);
    }

    /// <summary>
    /// The small move from (10, 950) to (15, 945) stays inside the zone, so TL is recorded once and
    /// TL TL TR is not met. The second drag passes through the middle, so TL counts twice and the
    /// panel opens.
    /// </summary>
    [Fact]
    public void Staying_in_a_corner_counts_it_once_and_coming_back_to_it_counts_it_again()
    {
        var (world, panel) = Open("TL;TL;TR");
        using var _ = world;
        var input = world.Engine.Input;
        input.PointerDown(Corner("TL"));
        world.Frames(2);
        input.PointerMove(Corner("TL") + new Vector2(5, -5));
        world.Frames(1);
        input.PointerMove(Corner("TR"));
        world.Frames(1);
        // Read while the pointer is still down, because a new press starts the sequence over.
        Assert.Equal(["TL", "TR"], panel.InputSequence);
        Assert.True(panel.Hidden);
        input.PointerUp(Corner("TR"));
        world.Frames(1);

        Drag(world, "TL", "mid", "TL", "TR");
        Assert.False(panel.Hidden);
    }

    [Fact]
    public void Opening_subscribes_the_event_loggers_and_the_buttons_drive_the_sdk()
    {
        var (world, panel) = Open();
        using var _ = world;
        // Open has already started the facade, but without granting consent. This call grants it,
        // starts again and steps until the provider exists.
        var provider = world.StartWithAds();
        K.VideoClickEvent += () => { };
        Drag(world, "TL", "TR", "BR", "BL", "TL");
        Assert.False(panel.Hidden);

        Click(world, 0.1f, 0.05f);  // "Show Video"
        Assert.Equal("ShowVideo:DefaultRewardedVideo", provider.Calls.Last());
        // Raised by hand, since the fake shows no real ad. The log line proves that opening the
        // panel attached its loggers.
        provider.RaiseVideoSuccess();
        Assert.Contains("TestKestro :: VideoSuccessEvent", world.Infos);

        Click(world, 0.3f, 0.05f);  // "Show Interstitial"
        Assert.Equal("ShowAdWithLocation:DefaultRewardedVideo", provider.Calls.Last());
        provider.RaiseEndOfAd();
        Assert.Contains("TestKestro :: InterstitialCloseEvent", world.Infos);

        Click(world, 0.1f, 0.15f);  // "Firebase Log Event"
        Assert.Equal(1, world.Analytics.EventCounts["testEvent"]);
        // Start-up may have fetched already, so the test compares against the count just before
        // the click.
        int fetches = world.Remote.Fetches;
        Click(world, 0.3f, 0.15f);  // "Firebase Fetch RemoteConfig"
        Assert.Equal(fetches + 1, world.Remote.Fetches);

        Click(world, 0.9f, 0.05f);  // "Exit Tester Mode"
        Assert.True(panel.Hidden);
        provider.RaiseAdFail();
        Assert.Contains("TestKestro :: InterstitialFailEvent", world.Infos); // the loggers stay while closed
    }

    /// <summary>
    /// The provider has to be running here, or no ShowVideo call could be recorded in either case.
    /// The final click shows that the button does work, which gives the earlier absence its
    /// meaning.
    /// </summary>
    [Fact]
    public void The_release_that_ends_the_opening_drag_over_a_button_does_not_press_it()
    {
        var (world, panel) = Open(); // the default gesture ends in the top left corner, where "Show Video" sits
        using var _ = world;
        var provider = world.StartWithAds();
        Drag(world, "TL", "TR", "BR", "BL", "TL");
        Assert.False(panel.Hidden);
        Assert.DoesNotContain(provider.Calls, c => c.StartsWith("ShowVideo", StringComparison.Ordinal));
        Click(world, 0.1f, 0.05f);
        Assert.Contains(provider.Calls, c => c.StartsWith("ShowVideo", StringComparison.Ordinal));
    }

    [Fact]
    public void The_crash_button_writes_a_crash_report_and_ends_the_application()
    {
        var (world, _) = Open();
        // The discard name is taken by the panel in the line above, so the variable that disposes
        // the world needs a name of its own.
        using var w = world;
        Drag(world, "TL", "TR", "BR", "BL", "TL");
        Click(world, 0.9f, 0.15f);
        // Requires exactly one report and returns its path.
        var report = Assert.Single(Directory.GetFiles(Path.Combine(world.Host.DataPath, "CrashReports")));
        Assert.Contains("This is a test crash, ignore.", File.ReadAllText(report), StringComparison.Ordinal);
        Assert.Contains("\"Kestro Version\": \"1.45.1\"", File.ReadAllText(report), StringComparison.Ordinal);
        // The quit is only a request flagged on the engine, so the test process lives on to check
        // it.
        Assert.True(world.Engine.QuitRequested);
    }

    /// <summary>A click at a point given as fractions of the screen from the top left (the buttons' layout).</summary>
    private static void Click(SdkWorld world, float fx, float fy)
    {
        // Flips y from top-down to bottom-up: (0.1, 0.05) becomes (54, 912). Press and release
        // each get a frame of their own, so the panel can see them as separate steps.
        var p = new Vector2(fx * W, H - fy * H);
        world.Engine.Input.PointerDown(p);
        world.Frames(1);
        world.Engine.Input.PointerUp(p);
        world.Frames(1);
    }
}
