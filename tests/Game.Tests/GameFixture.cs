using Snackwick.Engine;

namespace Snackwick.Game.Tests;

/// <summary>
/// A headless engine with a small main scene (save system, event hub, game controller, levels controller
/// with its scene provider) and level scenes of three locations each. Frames are stepped at 60 fps.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public GameFixture(int levelScenes = 3, string? savedText = null, Action<GameObject>? extendMain = null, float saveDelay = 1f)
    {
        Engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
        if (savedText is not null) Engine.Prefs.SetString(SaveLoadSystem.DataKey, savedText);
        Engine.Scenes.Register(0, "Main", _ =>
        {
            var root = new GameObject("Game");
            Save = root.AddComponent<SaveLoadSystem>();
            Save.saveDelay = saveDelay;
            HubEvents = root.AddComponent<Events>();
            Game = root.AddComponent<GameC>();
            var levels = new GameObject("Levels");
            Provider = levels.AddComponent<SceneLevelsProvider>();
            Provider.activateNewScene = true;
            Levels = levels.AddComponent<LevelsController>();
            var rig = new GameObject("CameraRig");
            Camera = rig.AddComponent<CameraController>();
            Game.cameraController = Camera;
            extendMain?.Invoke(root);
        });
        for (int i = 1; i <= levelScenes; i++)
        {
            int index = i;
            Engine.Scenes.Register(index, "Level" + index, _ => BuildLevel(index));
        }
    }

    public Snackwick.Engine.Engine Engine { get; }
    public SaveLoadSystem Save { get; private set; } = null!;
    public Events HubEvents { get; private set; } = null!;
    public GameC Game { get; private set; } = null!;
    public LevelsController Levels { get; private set; } = null!;
    public SceneLevelsProvider Provider { get; private set; } = null!;
    public CameraController Camera { get; private set; } = null!;

    /// <summary>Build indices of the level scenes in the order they were built.</summary>
    public List<int> LevelsBuilt { get; } = new();

    public static void BuildLevel(int index, List<int>? built = null)
    {
        var root = new GameObject("Factory");
        var left = new GameObject("ArrowLeft");
        var right = new GameObject("ArrowRight");
        var controller = root.AddComponent<LevelController>();
        controller.MoveLeft = left;
        controller.MoveRight = right;
        controller.IncomeDelay = 10;
        controller.levelTypes =
        [
            new LevelType { Level = new GameObject("Potato"), type = levelTypeEnum.Potato },
            new LevelType { Level = new GameObject("Pizza"), type = levelTypeEnum.Pizza },
            new LevelType { Level = new GameObject("Smoothie"), type = levelTypeEnum.Smoothie },
        ];
        built?.Add(index);
    }

    private void BuildLevel(int index) => BuildLevel(index, LevelsBuilt);

    /// <summary>Loads the main scene (end of the first frame) and steps the frame in which its objects start.</summary>
    public GameFixture Boot()
    {
        Engine.Scenes.LoadSceneAsync(0);
        Engine.StepFrames(2, Frame);
        return this;
    }

    public void Frames(int n) => Engine.StepFrames(n, Frame);

    public void Seconds(float s) => Engine.RunFor(s, Frame);

    public bool Until(Func<bool> condition, float maxSeconds = 5f) => Engine.RunUntil(condition, maxSeconds, Frame);

    public string? Stored => Engine.Prefs.HasKey(SaveLoadSystem.DataKey) ? Engine.Prefs.GetString(SaveLoadSystem.DataKey) : null;

    public void Dispose() => Engine.Dispose();
}

/// <summary>Covers at once: calls the game back on every fade request, the next frame, like a fader with a one-frame animation.</summary>
public sealed class InstantFader : Behaviour
{
    protected override void Start()
    {
        var game = GameC.Instance!;
        game.OnShowFadeUI += () => RoutineTemplate.DelayFrame(this, game.InvokeOnStartLevelLoading);
    }
}
