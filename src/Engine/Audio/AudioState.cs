namespace Snackwick.Engine;

/// <summary>One sound the desktop audio should start: a clip at a volume and pitch.</summary>
public readonly record struct AudioPlayRequest(AudioClip Clip, float Volume, float Pitch);

/// <summary>
/// The audio of one engine: the global volume and pause switch, and the sounds requested since the
/// audio backend last looked. Without a backend (headless) requests are only counted.
/// </summary>
public sealed class AudioState : IEngineSystem
{
    private readonly List<AudioPlayRequest> queued = new();
    private float volumeValue = 1f;

    /// <summary>Global volume 0..1 applied on top of every source.</summary>
    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool pause { get; set; }

    /// <summary>Sounds requested since the engine started.</summary>
    public int playedCount { get; private set; }

    /// <summary>Set by an audio backend that drains <see cref="TakeRequests"/>; without one, requests are only counted.</summary>
    public bool HasBackend { get; set; }

    internal void Enqueue(AudioPlayRequest r)
    {
        playedCount++;
        if (HasBackend && queued.Count < 256) queued.Add(r);
    }

    /// <summary>Moves the pending requests into <paramref name="into"/> (the backend calls this once per frame).</summary>
    public void TakeRequests(List<AudioPlayRequest> into)
    {
        into.AddRange(queued);
        queued.Clear();
    }
}
