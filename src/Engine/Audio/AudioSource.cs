namespace Snackwick.Engine;

/// <summary>Plays clips: <see cref="Play"/> the assigned clip or <see cref="PlayOneShot"/> any clip, scaled by volume and the global volume.</summary>
public sealed class AudioSource : Behaviour
{
    private double playingUntil;

    public AudioClip? clip { get; set; }
    public float volume { get; set; } = 1f;
    public float pitch { get; set; } = 1f;
    public bool mute { get; set; }
    public bool playOnAwake { get; set; }

    /// <summary>True until the last sound started here has had time to finish.</summary>
    public bool isPlaying => Time.realtimeSinceStartup < playingUntil;

    public void Play()
    {
        if (clip is null) { Debug.LogWarning($"AudioSource on '{name}' has no clip"); return; }
        PlayOneShot(clip);
    }

    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (!isActiveAndEnabled || mute) return;
        var audio = Engine.Require().Audio;
        audio.Enqueue(new AudioPlayRequest(oneShot, Math.Clamp(volume * volumeScale, 0f, 1f), pitch));
        playingUntil = Math.Max(playingUntil, Time.realtimeSinceStartup + oneShot.length / MathF.Max(pitch, 0.01f));
    }

    public void Stop() => playingUntil = 0;

    protected override void Awake()
    {
        if (playOnAwake && clip is not null) PlayOneShot(clip);
    }
}
