/*
 * The constructor settles once whether there is a device, and without one Update does nothing.
 * Otherwise Update runs after each render, drains the engine's play requests and plays each on a
 * voice that Get builds on a clip's first use and caches. Dispose frees the cached voices before
 * closing the device.
 */
using Raylib_cs;

namespace Snackwick.Engine.Desktop;

/// <summary>
/// Plays the engine's requested sounds through raylib's audio device, with the global volume as master
/// volume. Without a device (containers, servers) it stays silent: one info line, no error.
/// </summary>
internal sealed unsafe class DesktopAudio : IEngineSystem, IDisposable
{
    /// <summary>
    /// Aliases[0] is Base itself; the other slots share its sample data. Version is the clip's
    /// version when the voice was built.
    /// </summary>
    private sealed class Voice { public Sound Base; public Sound[] Aliases = Array.Empty<Sound>(); public int Next; public int Version; }

    /// <summary>
    /// Up to four plays of a clip overlap; a fifth reuses the first slot and restarts it.
    /// </summary>
    private const int VoicesPerClip = 4;
    private readonly Engine engine;
    private readonly Dictionary<AudioClip, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioPlayRequest> pending = new();
    private readonly bool ready;

    public DesktopAudio(Engine engine)
    {
        this.engine = engine;
        // Probing a machine without a sound card makes the sound system print dozens of lines; look first.
        if (AudioProbe.Missing() is { } why)
        {
            engine.Audio.HasBackend = false;
            engine.Log.Info($"No audio device ({why}): sounds are silent");
            return;
        }
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        engine.Audio.HasBackend = ready;
        if (!ready) engine.Log.Info("No audio device: sounds are silent");
    }

    void IEngineSystem.AfterRender() => Update();

    public void Update()
    {
        if (!ready) return;
        var a = engine.Audio;
        // Pausing only mutes: requests are still taken and started at zero master volume.
        Raylib.SetMasterVolume(a.pause ? 0f : a.volume);
        pending.Clear();
        a.TakeRequests(pending);
        foreach (var r in pending)
        {
            var v = Get(r.Clip);
            if (v is null) continue;
            var s = v.Aliases[v.Next];
            // Slots rotate 0, 1, 2, 3, 0.
            v.Next = (v.Next + 1) % v.Aliases.Length;
            Raylib.SetSoundVolume(s, r.Volume);
            Raylib.SetSoundPitch(s, Math.Clamp(r.Pitch, 0.1f, 4f));
            Raylib.PlaySound(s);
        }
    }

    private Voice? Get(AudioClip clip)
    {
        // A changed version means the loaded sound no longer matches the clip, so it is not
        // reused.
        if (voices.TryGetValue(clip, out var v) && v.Version == clip.version) return v;
        if (v is not null) Unload(v);
        if (clip.samples == 0) return null;
        // 16-bit PCM copy of the clip's float samples.
        var samples = clip.Samples;
        // Allocated by raylib because UnloadWave frees it with raylib's allocator.
        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        // Clamping first keeps the cast in range: 1.5 becomes 32767 instead of overflowing.
        for (int i = 0; i < samples.Length; i++) data[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = (uint)clip.channels, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy by now, so the buffer can go.
        Raylib.UnloadWave(wave);
        v = new Voice { Base = sound, Version = clip.version, Aliases = new Sound[VoicesPerClip] };
        v.Aliases[0] = sound;
        for (int i = 1; i < VoicesPerClip; i++) v.Aliases[i] = Raylib.LoadSoundAlias(sound);
        voices[clip] = v;
        return v;
    }

    private static void Unload(Voice v)
    {
        // Starts at 1 because slot 0 is Base, which goes last since the aliases use its data.
        for (int i = 1; i < v.Aliases.Length; i++) Raylib.UnloadSoundAlias(v.Aliases[i]);
        Raylib.UnloadSound(v.Base);
    }

    public void Dispose()
    {
        engine.Audio.HasBackend = false;
        if (!ready) return;
        foreach (var v in voices.Values) Unload(v);
        voices.Clear();
        Raylib.CloseAudioDevice();
    }
}
