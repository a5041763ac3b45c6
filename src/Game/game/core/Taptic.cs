using Snackwick.Engine;
using Snackwick.Outside.Haptics;

/// <summary>
/// Haptic feedback by role, played through the running engine's haptics (<see cref="IHaptics"/>). Nothing plays while
/// <see cref="TapticOn"/> is off (the settings panel switches it) or when no engine is running.
/// </summary>
public static class Taptic
{
    private static IHaptics? Haptics => Engine.Current is { } e ? Snackwick.Outside.Haptics.Haptics.For(e) : null;

    /// <summary>The global switch of the haptics layer.</summary>
    public static bool TapticOn
    {
        get => Haptics?.Enabled ?? false;
        set { if (Haptics is { } h) h.Enabled = value; }
    }

    public static void Light() => Play(HapticPreset.LightImpact);
    public static void Selection() => Play(HapticPreset.Selection);
    public static void Success() => Play(HapticPreset.Success);
    public static void Failure() => Play(HapticPreset.Failure);
    public static void Warning() => Play(HapticPreset.Warning);
    public static void Medium() => Play(HapticPreset.MediumImpact);
    public static void Heavy() => Play(HapticPreset.HeavyImpact);
    public static void Soft() => Play(HapticPreset.SoftImpact);
    public static void Rigid() => Play(HapticPreset.RigidImpact);

    private static void Play(HapticPreset preset) => Haptics?.Play(preset);
}
