namespace Snackwick.Engine;

/// <summary>Static access to the current engine's global audio volume.</summary>
public static class AudioListener
{
    /// <summary>0 silences everything, 1 is full volume.</summary>
    public static float volume
    {
        get => Engine.Require().Audio.volume;
        set => Engine.Require().Audio.volume = value;
    }

    public static bool pause
    {
        get => Engine.Require().Audio.pause;
        set => Engine.Require().Audio.pause = value;
    }
}
