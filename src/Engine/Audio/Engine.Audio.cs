namespace Snackwick.Engine;

public sealed partial class Engine
{
    private AudioState? audio;

    /// <summary>Global volume and the sounds waiting for the audio backend.</summary>
    public AudioState Audio => audio ??= new AudioState();
}
