using Snackwick.Engine;

/// <summary>The game's short sound effects, synthesised at start so that the game ships no sound files.</summary>
public sealed class SoundEffects
{
    private const int Rate = 22050;

    public AudioClip Coin { get; } = AudioClip.Generate("Coin", 0.16f, CoinWave, Rate);
    public AudioClip Purchase { get; } = AudioClip.Generate("Purchase", 0.3f, PurchaseWave, Rate);
    public AudioClip Merge { get; } = AudioClip.Generate("Merge", 0.35f, MergeWave, Rate);
    public AudioClip LevelLoaded { get; } = AudioClip.Generate("LevelLoaded", 0.7f, LevelWave, Rate);

    // Two quick rising blips, the classic pick-up sound.
    private static float CoinWave(float t)
    {
        float hz = t < 0.05f ? 988f : 1319f;
        float env = MathF.Exp(-t * 18f);
        return 0.35f * env * Square(hz * t, 0.25f) * 0.6f + 0.2f * env * MathF.Sin(MathF.Tau * hz * t);
    }

    // A bright rising arpeggio (C, E, G).
    private static float PurchaseWave(float t)
    {
        float hz = t < 0.08f ? 523.25f : t < 0.16f ? 659.25f : 783.99f;
        float local = t < 0.08f ? t : t < 0.16f ? t - 0.08f : t - 0.16f;
        float env = MathF.Exp(-local * 12f) * (1f - t / 0.3f);
        return 0.35f * env * (MathF.Sin(MathF.Tau * hz * t) + 0.3f * MathF.Sin(MathF.Tau * 2f * hz * t));
    }

    // A sweep upwards with a wobble: two things becoming one.
    private static float MergeWave(float t)
    {
        float phase = MathF.Tau * (300f * t + 900f * t * t);
        float env = MathF.Sin(MathF.PI * t / 0.35f);
        return 0.3f * env * (MathF.Sin(phase) + 0.4f * MathF.Sin(phase * 1.5f + 6f * MathF.Sin(MathF.Tau * 12f * t)));
    }

    // A soft major chord with a bell-like decay.
    private static float LevelWave(float t)
    {
        float env = MathF.Exp(-t * 4f) * MathF.Min(1f, t * 80f);
        float s = MathF.Sin(MathF.Tau * 523.25f * t) + MathF.Sin(MathF.Tau * 659.25f * t) * 0.8f
                + MathF.Sin(MathF.Tau * 783.99f * t) * 0.7f + MathF.Sin(MathF.Tau * 1046.5f * t) * 0.3f;
        return 0.16f * env * s;
    }

    private static float Square(float cycles, float duty) => cycles - MathF.Floor(cycles) < duty ? 1f : -1f;
}
