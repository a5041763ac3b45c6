/*
 * Covers the path from a saved level number to a loaded level scene, and what the game object does
 * around it: start-up order, ad pacing, level end and speed. Most tests boot a GameFixture, act on
 * its game, levels or provider, and step frames until an event or a scene count shows the result.
 * Level numbers grow without limit while scenes do not, so the mapping between them is tested on
 * its own first.
 */
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Core;

public class LevelFlowTests
{
    /// <summary>
    /// Levels up to the count keep their own number; later ones cycle through the scenes after the
    /// offset. With 3 scenes and offset 1, levels 4, 5, 6 and 7 give 2, 3, 2 and 3: for level 5, (5
    /// - 1 - 1) mod (3 - 1) is 1, and 1 + 1 + 1 is 3.
    /// </summary>
    [Theory]
    // count, offset, level -> scene
    [InlineData(3, 1, 1, 1)]
    [InlineData(3, 1, 2, 2)]
    [InlineData(3, 1, 3, 3)]
    [InlineData(3, 1, 4, 2)]
    [InlineData(3, 1, 5, 3)]
    [InlineData(3, 1, 6, 2)]
    [InlineData(3, 1, 7, 3)]
    [InlineData(3, 0, 4, 1)]
    [InlineData(3, 0, 8, 2)]
    [InlineData(3, 2, 9, 3)]
    [InlineData(0, 0, 5, 5)]   // no levels: modulus by zero leaves the number
    [InlineData(3, 3, 5, 5)]   // C = O: modulus by zero
    [InlineData(3, 1, 0, 1)]   // a saved level below 1 counts as level 1
    public void Level_numbers_map_onto_level_scenes(int count, int offset, int level, int scene)
    {
        Assert.Equal(scene, LevelsController.AdjustLevelNumber(level, count, offset));
    }

    [Fact]
    public void Start_up_runs_in_order_and_loads_the_saved_level_behind_the_fade()
    {
        var log = new List<string>();
        using var f = new GameFixture(extendMain: root => root.AddComponent<InstantFader>());
        // Attached before the boot, while the game's own events can only be attached after it.
        // Index 0 is left out, so the log holds level scenes only.
        f.Engine.Scenes.sceneLoaded += (s, _) => { if (s.buildIndex > 0) log.Add($"scene {s.buildIndex} loaded"); };
        f.Boot();
        f.Game.OnInitCompleted += () => log.Add("init");
        // Notes whether a save exists at the moment of the fade, which proves that data is stored
        // before loading begins.
        f.Game.OnShowFadeUI += () => log.Add($"fade (saved: {f.Stored is not null})");
        f.Game.OnLevelStartLoading += n => log.Add($"start loading {n}");
        f.Game.OnLevelLoaded += i => log.Add($"loaded {i}");

        Assert.True(f.Until(() => log.Contains("loaded 1")));
        Assert.Equal(new[] { "init", "fade (saved: True)", "start loading 1", "scene 1 loaded", "loaded 1" }, log);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.False(Input.multiTouchEnabled);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(LevelController.Instance);
    }

    [Fact]
    public void Level_four_with_offset_one_loads_scene_two_and_a_reload_replaces_the_level_scene()
    {
        using var f = new GameFixture(extendMain: root => root.AddComponent<InstantFader>());
        f.Boot();
        f.Levels.levelOffset = 1;
        // Set after the boot but before frames are stepped, so the first load already uses level
        // 3.
        SLS.Data.Game.Level.Value = 3;
        Assert.True(f.Until(() => f.LevelsBuilt.Count == 1));
        f.Frames(5);
        Assert.Equal(3, f.LevelsBuilt[0]);

        f.Game.NextLevel();
        // The save is read before any further frame: NextLevel has to store the new number at
        // once. The number stored is 4, while the scene built for it is 2.
        Assert.Contains("\"Level\":{\"Value\":4}", f.Stored);
        Assert.True(f.Until(() => f.LevelsBuilt.Count == 2));
        f.Frames(5);
        Assert.Equal(2, f.LevelsBuilt[1]);
        // Two scenes are the base scene and one level scene; a third would mean the old level was
        // not unloaded.
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal(2, SceneManager.GetSceneAt(1).buildIndex);
    }

    [Fact]
    public void A_load_requested_while_one_runs_leaves_one_level_scene_and_announces_the_last()
    {
        using var f = new GameFixture().Boot();
        var announced = new List<int>();
        f.Provider.OnLevelLoaded += announced.Add;
        f.Provider.LoadLevel(1);
        // Requested with no frame in between, so the first load is still under way. Only level 3
        // may be announced, and its scene must be the only level scene left.
        f.Provider.LoadLevel(3);
        f.Frames(10);
        Assert.Equal(new[] { 3 }, announced);
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal(3, SceneManager.GetSceneAt(1).buildIndex);
    }

    [Fact]
    public void Without_a_provider_the_levels_controller_warns_and_loads_nothing()
    {
        using var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
        var levels = new GameObject("Levels").AddComponent<LevelsController>();
        // The warning says that no provider is selected and that it does not work this way. It is
        // checked before any frame, so it must be logged by the time the component has been added.
        Assert.True(engine.Log.Capture.Contains("Провайдер не выбран! Так это не работает", LogType.Warning));
        levels.LoadLevel(1);
        engine.StepFrames(3);
        Assert.Equal(0, levels.LevelsCount);
    }

    [Fact]
    public void The_first_interstitial_cannot_come_before_the_pacing_delay()
    {
        using var f = new GameFixture().Boot();
        f.Frames(2);
        // The late start replaces the default 5 s with the remote number, 60 s without one.
        Assert.Equal(KestroHelper.DefaultInterstitialDelay, f.Game.interDelay);
        Assert.False(f.Game.interTimer);
        // The limit is bracketed closely: 59.8 s is still too early, and another 0.4 s makes 60.2
        // s, past the delay. SetLastInterTime then closes the gate again.
        f.Seconds(59.8f);
        Assert.False(f.Game.interTimer);
        f.Seconds(0.4f);
        Assert.True(f.Game.interTimer);
        f.Game.SetLastInterTime();
        Assert.False(f.Game.interTimer);
    }

    [Theory]
    [InlineData(true, "success")]
    [InlineData(false, "failure")]
    public void Level_end_plays_its_haptic_and_reaches_the_menu(bool win, string expected)
    {
        using var f = new GameFixture(extendMain: root => root.AddComponent<MenuUI>()).Boot();
        f.Frames(2);
        var seen = new List<bool>();
        f.Game.OnLevelEnd += seen.Add;
        f.Game.LevelEnd(win);
        Assert.Equal(new[] { win }, seen);
        var played = Snackwick.Outside.Haptics.HapticsStandIn.For(f.Engine).LastPlayed;
        // The haptic's name is compared in lower case, so the expected text follows the names of
        // its enum-like values.
        Assert.Equal(expected, played.ToString()!.ToLowerInvariant());
    }

    [Fact]
    public void Global_speed_effect_follows_the_saved_speed_level()
    {
        using var f = new GameFixture().Boot();
        SLS.Data.Game.SpeedCount.Value = 5;
        // The last argument is the number of decimal places compared, not the speed level.
        Assert.Equal(1.5f, f.Game.GlobalSpeedEffect, 5);
    }
}
