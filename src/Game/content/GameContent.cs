using Snackwick.Engine;

/// <summary>
/// The game's scenes, built in code: build index 0 is the main scene with the long-lived controllers,
/// 1 to <see cref="LevelCount"/> are the factories.
/// </summary>
public static class GameContent
{
    public const int LevelCount = 3;

    /// <summary>Registers every scene with the engine.</summary>
    public static void Register(Engine engine, ContentOptions? options = null)
    {
        options ??= new ContentOptions();
        engine.Scenes.Register(0, "Main", _ => MainSceneContent.Build(options));
        for (int i = 1; i <= LevelCount; i++)
        {
            int index = i;
            engine.Scenes.Register(index, $"Level{index}", _ => LevelSceneContent.Build(index, options.Tuning));
        }
    }

    /// <summary>Registers the scenes and queues the main scene's load (it happens at the end of the next frame).</summary>
    public static void Start(Engine engine, ContentOptions? options = null)
    {
        Register(engine, options);
        engine.Scenes.LoadSceneAsync(0, LoadSceneMode.Single);
    }
}
