namespace Snackwick.Engine;

/// <summary>Sound samples in memory: interleaved floats in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    private readonly float[] data;

    private AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        this.name = name;
        this.channels = Math.Max(1, channels);
        this.frequency = Math.Max(1, frequency);
        data = new float[Math.Max(0, lengthSamples) * this.channels];
    }

    public string name { get; }
    public int channels { get; }
    public int frequency { get; }

    /// <summary>Samples per channel.</summary>
    public int samples => data.Length / channels;

    public float length => (float)samples / frequency;

    /// <summary>Bumped when the samples change, so backends rebuild their copy.</summary>
    public int version { get; private set; }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> samples per channel.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency) =>
        new(name, lengthSamples, channels, frequency);

    /// <summary>A mono clip of <paramref name="seconds"/> filled by <paramref name="wave"/> (time in seconds → sample in -1..1).</summary>
    public static AudioClip Generate(string name, float seconds, Func<float, float> wave, int frequency = 44100)
    {
        var clip = new AudioClip(name, (int)(seconds * frequency), 1, frequency);
        for (int i = 0; i < clip.data.Length; i++) clip.data[i] = Math.Clamp(wave((float)i / frequency), -1f, 1f);
        return clip;
    }

    /// <summary>A short sine beep with a fade-out, for clicks and pops.</summary>
    public static AudioClip Beep(string name, float hz, float seconds, float amplitude = 0.4f) =>
        Generate(name, seconds, t => amplitude * MathF.Sin(MathF.Tau * hz * t) * (1f - t / seconds));

    /// <summary>Copies interleaved samples in, starting at <paramref name="offsetSamples"/>.</summary>
    public bool SetData(float[] source, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (start < 0 || start > data.Length) return false;
        int n = Math.Min(source.Length, data.Length - start);
        Array.Copy(source, 0, data, start, n);
        version++;
        return true;
    }

    public bool GetData(float[] into, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (start < 0 || start > data.Length) return false;
        Array.Copy(data, start, into, 0, Math.Min(into.Length, data.Length - start));
        return true;
    }

    /// <summary>The interleaved samples, for the audio backend; valid until the clip's data is set again.</summary>
    public ReadOnlySpan<float> Samples => data;
}
