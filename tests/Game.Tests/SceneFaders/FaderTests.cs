/*
 * Tests the scene fader animations alone and then inside a booted game. The first group builds a
 * fader by name on a small engine and steps frames to watch its cells, bands, caption, logos or
 * circles. The second attaches a controller through GameFixture and watches the game's events, to
 * pin the order of covering, loading and uncovering. The engine and its screen size must be set up
 * before a canvas is built, because the square grid is sized from the screen.
 */
using System.Numerics;
using Mossfern.SceneFaders;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.SceneFaders;

public class FaderTests
{
    private static Snackwick.Engine.Engine NewEngine(int width = 1080, int height = 1920)
    {
        var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
        engine.Screen.SetSize(width, height);
        return engine;
    }

    /// <summary>
    /// Builds the named fader on its own canvas. The cast throws if the name belongs to an
    /// unrelated class, so T must be the fader's type or a base of it.
    /// </summary>
    private static T Build<T>(string name) where T : BaseSceneFaderAnimation
    {
        var canvas = UiBuilder.Canvas("Faders", 0);
        return (T)FaderContent.Build(name, canvas.transform);
    }

    [Theory]
    [InlineData("RandomSquare")]
    [InlineData("WaveSquare")]
    public void The_square_grid_follows_the_screen_and_starts_cells_a_row_share_per_frame(string name)
    {
        using var engine = NewEngine();
        var fresh = Build<FaderRandomSquareAnimation>(name);
        Assert.Equal(18 * 32, fresh.parts.Count); // the content's 60 px cells at 1080 × 1920

        // The example's coefficients, on a fader that wakes with them set.
        var canvas = UiBuilder.Canvas("Example", 0);
        var rt = UiBuilder.Stretch("Grid", canvas.transform);
        // On an inactive object the added component does not wake, so the fields below can be
        // filled first; SetActive(true) then builds the grid from them.
        rt.gameObject.SetActive(false);
        var example = (FaderRandomSquareAnimation)rt.gameObject.AddComponent(fresh.GetType());
        example.partCountCoef = 120f;
        example.partsPerIterationCoef = 0.5f;
        example.partParrent = rt;
        example.loadingText = fresh.loadingText;
        example.verticalPartTemplate = fresh.verticalPartTemplate;
        example.horizontalPartTemplates = fresh.horizontalPartTemplates;
        rt.gameObject.SetActive(true);
        // 1080 / 120 gives 9 columns, 1920 / 120 gives 16 rows, and half of the 16 rows gives 8
        // cells started per frame.
        Assert.Equal((9, 16, 8), (example.Columns, example.Rows, example.partsPerIteration));
        Assert.Equal(144, example.parts.Count);

        // A checkerboard whose rows start alternately with the second and the first template.
        var rows = Enumerable.Range(0, rt.childCount).Select(i => rt.GetChild(i)).ToList();
        Color Cell(int r, int c) => rows[r].GetChild(c).GetComponent<Image>()!.color;
        Assert.NotEqual(Cell(0, 0), Cell(1, 0));
        Assert.Equal(Cell(0, 0), Cell(1, 1));
        Assert.Equal(Cell(0, 0), Cell(2, 0));

        bool called = false;
        // Counting starts at 1 for the frame in which Show is called. 144 cells at 8 per frame
        // take 18 batches, and the callback arrives on the 18th step, making 19. The cap of 100
        // ends the loop if it never comes.
        int frames = 1;
        example.Show(() => called = true);
        while (!called && frames < 100) { engine.Step(1f / 60f); frames++; }
        Assert.Equal(19, frames);
        engine.StepFrames(10);
        Assert.All(example.parts, p => Assert.Equal(1f, p.color.a, 3));
    }

    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(2f, 2)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    public void Wave_count_rounds_up_and_bands_fill_from_alternating_sides(float waveCount, int expected)
    {
        using var engine = NewEngine();
        var template = Build<FaderWaveAnimation>("Wave");
        var canvas = UiBuilder.Canvas("Example", 0);
        var rt = UiBuilder.Stretch("Waves", canvas.transform);
        rt.gameObject.SetActive(false);
        var f = rt.gameObject.AddComponent<FaderWaveAnimation>();
        f.waveCount = waveCount;
        f.waveParrent = rt;
        f.loadingText = template.loadingText;
        f.waveTemplates = template.waveTemplates;
        rt.gameObject.SetActive(true);
        // A fractional count gets a whole band for its remainder, 2.5 giving 3, while zero and
        // negative counts give none and must not throw.
        Assert.Equal(expected, f.parts.Count);
        for (int i = 0; i < f.parts.Count; i++)
        {
            Assert.Equal(Image.Type.Filled, f.parts[i].type);
            Assert.Equal(Image.FillMethod.Horizontal, f.parts[i].fillMethod);
            Assert.Equal(i % 2 == 0 ? (int)Image.OriginHorizontal.Right : (int)Image.OriginHorizontal.Left, f.parts[i].fillOrigin);
        }
    }

    [Fact]
    public void The_black_screen_caption_counts_dots_once_a_second()
    {
        using var engine = NewEngine();
        var f = Build<FaderBlackScreenAnimation>("BlackScreen");
        f.dotsSpeed = 1f;
        string[] expected = ["Loading", "Loading.", "Loading..", "Loading...", "Loading", "Loading."];
        // Samples mid-second, away from the moments the text changes. The cycle has four states,
        // so 4.5 s shows no dots again and 5.5 s shows one.
        for (int s = 0; s < expected.Length; s++) Assert.Equal(expected[s], f.CaptionAt(s + 0.5f));

        // A 10 s fade is still running at 2.6 s, so the label is read while the caption is being
        // updated.
        f.fadeTime = 10f;
        f.Show(null);
        engine.RunFor(2.6f);
        Assert.Equal(f.CaptionAt(Time.time), f.loadingText!.text);
        Assert.StartsWith("Loading", f.loadingText.text);
    }

    [Fact]
    public void After_showing_at_once_the_logos_animate_in_the_order_of_its_shuffle()
    {
        using var engine = NewEngine();
        var f = Build<FaderLogosScaleAnimation>("LogosScale");
        // A copy is needed because items itself is reordered by the immediate show and hide.
        var before = f.items.ToList();
        f.ShowImmediately();
        f.HideImmediately();
        var order = f.items.ToList();
        Assert.NotEqual(before, order); // 32 tiles: the chance of the same order is nil
        Assert.All(order, i => Assert.Equal(Vector3.Zero, i.localScale));

        f.Show(null);
        var started = new List<RectTransform>();
        for (int frame = 0; frame < 120 && started.Count < order.Count; frame++)
        {
            engine.Step(1f / 60f);
            // Records each logo the first time its scale leaves zero; logos first seen in the same
            // frame are added in shuffled order.
            foreach (var item in order)
                if (!started.Contains(item) && item.localScale != Vector3.Zero) started.Add(item);
        }
        Assert.Equal(order.Take(10), started.Take(10));
    }

    [Fact]
    public void The_circles_end_at_scale_and_alpha_zero_after_hiding()
    {
        using var engine = NewEngine();
        var f = Build<FaderCircleAnimation>("Circle");
        f.ShowImmediately();
        bool done = false;
        float[]? scalesAtCallback = null;
        // The scales are captured inside the callback, since by the time RunUntil returns they are
        // already zero.
        f.Hide(() => { done = true; scalesAtCallback = f.animationItems.Select(i => i.image!.transform.localScale.X).ToArray(); });
        Assert.True(engine.RunUntil(() => done, 3f));
        Assert.Contains(scalesAtCallback!, s => s > 0f); // reset comes after the callback
        Assert.All(f.animationItems, i =>
        {
            Assert.Equal(Vector3.Zero, i.image!.transform.localScale);
            Assert.Equal(0f, i.image.color.a);
        });
    }

    // The black screen is left out: it cancels nothing, so a second request calls back twice.
    public static TheoryData<string> CancellingFaders => new(FaderContent.Names.Where(n => n != "BlackScreen"));

    public static TheoryData<string> AllFaders => new(FaderContent.Names);

    [Theory]
    [MemberData(nameof(CancellingFaders))]
    public void A_second_fade_request_restarts_the_cover_and_loading_starts_once(string fader)
    {
        SceneFaderContoller? controller = null;
        using var f = new GameFixture(extendMain: _ => controller = FaderContent.BuildController(fader)).Boot();
        // After the first level is up, a cover really plays: ask twice while it does.
        Assert.True(f.Until(() => f.Engine.Scenes.sceneCount >= 2 && !controller!.canvasGroup!.blocksRaycasts, 10f));
        var starts = new List<int>();
        f.Game.OnLevelStartLoading += starts.Add;
        f.Game.RestartLevel();
        // Two frames in, the cover is still playing, so no load may have begun when the second
        // request arrives.
        f.Frames(2);
        Assert.Empty(starts);
        f.Game.RestartLevel();
        Assert.True(f.Until(() => starts.Count > 0));
        // Three more seconds give a first cover that was not cancelled time to start a second
        // load.
        f.Seconds(3);
        Assert.Single(starts);
    }

    [Theory]
    [MemberData(nameof(AllFaders))]
    public void The_first_cover_over_a_screen_that_starts_covered_does_not_play_again(string fader)
    {
        using var f = new GameFixture(extendMain: _ => FaderContent.BuildController(fader)).Boot();
        int shown = -1, started = -1;
        f.Game.OnShowFadeUI += () => shown = Time.frameCount;
        f.Game.OnLevelStartLoading += _ => started = Time.frameCount;
        Assert.True(f.Until(() => started > 0, 5f));
        // A load starting one frame after the fade request leaves no room for a cover animation,
        // which is right because the screen is already covered.
        Assert.Equal(shown + 1, started);
    }

    [Theory]
    [MemberData(nameof(AllFaders))]
    public void Start_up_runs_behind_the_fader_and_input_is_released_only_after_the_uncover(string fader)
    {
        var log = new List<string>();
        SceneFaderContoller? controller = null;
        using var f = new GameFixture(extendMain: _ => controller = FaderContent.BuildController(fader));
        // Subscribed before Boot so that no scene load is missed; build index 0 is left out of the
        // log.
        f.Engine.Scenes.sceneLoaded += (s, _) => { if (s.buildIndex > 0) log.Add($"scene {s.buildIndex}"); };
        f.Boot();
        Assert.True(controller!.canvasGroup!.blocksRaycasts);
        log.Add("covered");
        f.Game.OnInitCompleted += () => log.Add("init");
        // Stored tells whether a save already exists when the fade is requested, so this entry
        // also proves that saving comes first.
        f.Game.OnShowFadeUI += () => log.Add(f.Stored is null ? "fade before save" : "saved, fade");
        f.Game.OnLevelStartLoading += n => log.Add($"start loading {n}");
        f.Game.OnLevelLoaded += i => log.Add($"loaded {i} (blocking {controller.canvasGroup.blocksRaycasts})");
        Assert.True(f.Until(() => log.Any(l => l.StartsWith("loaded")), 10f));
        Assert.True(f.Until(() => !controller.canvasGroup.blocksRaycasts, 10f));
        log.Add("uncovered");
        // Comparing the whole log checks the order and also that no logged event has fired twice
        // by then.
        Assert.Equal(new[] { "covered", "init", "saved, fade", "start loading 1", "scene 1", "loaded 1 (blocking True)", "uncovered" }, log);
    }
}
