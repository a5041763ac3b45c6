using System.Numerics;
using Mossfern.DeveloperUtilities;
using Mossfern.UI;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Hud;

/// <summary>The built game with its modals: whatever is open sits on top, dims the game and takes every tap.</summary>
public class ModalRuleTests
{
    private sealed class Game : IDisposable
    {
        public readonly Engine.Engine Engine = new(new EngineOptions { PersistPreferences = false });

        public Game()
        {
            GameContent.Start(Engine);
            Run(5f);
        }

        public void Run(float seconds) => Engine.RunFor(seconds, 1f / 60f);

        public static Vector2 CentreOf(GameObject go) => ((RectTransform)go.transform).GetScreenRect().center;

        public void Tap(Vector2 at)
        {
            Engine.Input.PointerDown(at);
            Engine.Step(1f / 60f);
            Engine.Input.PointerUp(at);
            Engine.Step(1f / 60f);
        }

        public void Key(KeyCode key)
        {
            Engine.Input.KeyDown(key);
            Engine.Step(1f / 60f);
            Engine.Input.KeyUp(key);
            Engine.Step(1f / 60f);
        }

        public T Find<T>() where T : class => Snackwick.Engine.Object.FindObjectOfType<T>(includeInactive: true)!;

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void A_tap_on_the_arrow_while_the_settings_are_open_changes_nothing()
    {
        using var g = new Game();
        var level = LevelController.Instance!;
        var arrow = Game.CentreOf(level.MoveRight!);
        var camera = g.Find<CameraController>().transform;
        var settings = g.Find<SettingsPanelUI>();

        g.Tap(GameObjectCentre(settings.settingsButton!));
        g.Run(0.6f);
        Assert.True(settings.IsOpened);
        var before = camera.position;
        g.Tap(arrow);
        g.Run(1f);
        Assert.Equal(0, level.currentLevel);
        Assert.Equal(before, camera.position);
        Assert.True(settings.IsOpened);

        // Escape closes the panel; the very same tap then moves to the next location.
        g.Key(KeyCode.Escape);
        Assert.False(settings.IsOpened);
        g.Run(0.6f);
        Assert.False(ModalLayer.Instance!.AnyOpen);
        g.Tap(arrow);
        Assert.Equal(1, level.currentLevel);
    }

    [Fact]
    public void The_modal_opened_last_is_on_top_of_the_game_and_of_the_modals_below()
    {
        using var g = new Game();
        DeveloperToolsContent.OpenForInspection("qa");
        var qa = g.Find<QAConsole>();
        g.Run(0.1f);
        var layer = ModalLayer.Instance!;
        Assert.Same(qa.GetComponent<ModalScreen>(), layer.Top);

        // The console's win button: the win screen opens above the console, and above the HUD, arrows, hints and coins.
        qa.WinLevel();
        g.Run(0.1f);
        var win = g.Find<GetX3RewardWinUI>().GetComponent<ModalScreen>();
        Assert.Same(win, layer.Top);
        Assert.True(win!.Canvas!.sortingOrder > qa.GetComponent<Canvas>()!.sortingOrder);
        var gameCanvases = Snackwick.Engine.Object.FindObjectsOfType<Canvas>()
            .Where(c => c.GetComponent<ModalScreen>() is null && c.name != "SceneFader" && c.isActiveAndEnabled);
        Assert.All(gameCanvases, c => Assert.True(c.sortingOrder < ModalLayer.FirstOrder, c.name));
        // Closed modals (the other tools' buttons among them) stay below the open ones' dim.
        var closed = Snackwick.Engine.Object.FindObjectsOfType<ModalScreen>().Where(m => !m.IsOpen).ToList();
        Assert.NotEmpty(closed);
        Assert.All(closed, m => Assert.True(m.Canvas!.sortingOrder < ModalLayer.FirstOrder, m.name));

        // A tap on the console's buttons, under the win screen's dim, reaches nothing.
        int coins = SLS.Data.Game.Coins.Value;
        g.Tap(Game.CentreOf(qa.addCoinsButton!.gameObject));
        Assert.InRange(SLS.Data.Game.Coins.Value - coins, 0, 50);

        // Escape takes the top first: the win screen continues to the next level, then the console closes.
        int levelBefore = SLS.Data.Game.Level.Value;
        g.Key(KeyCode.Escape);
        Assert.Equal(levelBefore + 1, SLS.Data.Game.Level.Value);
        Assert.True(qa.isOpened);
        g.Key(KeyCode.Escape);
        Assert.False(qa.isOpened);
    }

    [Fact]
    public void Escape_with_no_modal_open_quits()
    {
        using var g = new Game();
        // A screen of another layer above the modals (a privacy notice, an advert) owns the key while it shows.
        GameObject overlay = null!;
        g.Engine.Run(() =>
        {
            overlay = new GameObject("Advert", typeof(RectTransform));
            overlay.AddComponent<Canvas>().sortingOrder = 30000;
        });
        g.Key(KeyCode.Escape);
        Assert.False(g.Engine.QuitRequested);
        g.Engine.Run(() => overlay.SetActive(false));
        g.Key(KeyCode.Escape);
        Assert.True(g.Engine.QuitRequested);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_on_the_arrow_is_a_tap()
    {
        using var g = new Game();
        var level = LevelController.Instance!;
        var arrow = Game.CentreOf(level.MoveRight!);
        g.Engine.Input.PointerDown(arrow);
        g.Engine.Input.PointerUp(arrow);
        g.Engine.Step(1f / 60f);
        Assert.Equal(1, level.currentLevel);
    }

    private static Vector2 GameObjectCentre(Component c) => Game.CentreOf(c.gameObject);
}
