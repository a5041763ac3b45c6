namespace Snackwick.Engine;

/// <summary>Static access to the current engine's clock.</summary>
public static class Time
{
    private static Clock C => Engine.Require().Clock;

    /// <summary>Scaled duration of this frame (the fixed step inside fixed handlers).</summary>
    public static float deltaTime { get { var c = C; return c.inFixedTimeStep ? c.fixedDeltaTime : c.deltaTime; } }
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float smoothDeltaTime => C.smoothDeltaTime;

    /// <summary>This frame's real duration includes building a scene or first drawing it (see <see cref="Clock.frameIncludesSceneBuild"/>).</summary>
    public static bool frameIncludesSceneBuild => C.frameIncludesSceneBuild;
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
    public static float maximumDeltaTime { get => C.maximumDeltaTime; set => C.maximumDeltaTime = value; }
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
    public static float time { get { var c = C; return c.inFixedTimeStep ? c.fixedTime : c.time; } }
    public static float unscaledTime => C.unscaledTime;
    public static float fixedTime => C.fixedTime;
    public static float realtimeSinceStartup => C.realtimeSinceStartup;
    public static int frameCount => C.frameCount;

    /// <summary>Local date and time from the engine's wall clock.</summary>
    public static DateTime Now => C.Now;
}
