namespace Snackwick.Outside.Haptics;

/// <summary>The haptics library as the game uses it: named presets behind a global switch.</summary>
public interface IHaptics
{
    /// <summary>The global switch: while off, presets are not played.</summary>
    bool Enabled { get; set; }

    /// <summary>Plays a preset when enabled; returns whether it was accepted.</summary>
    bool Play(HapticPreset preset);
}

/// <summary>Where the game finds the haptics of an engine.</summary>
public static class Haptics
{
    /// <summary>The haptics of <paramref name="engine"/> (the desktop stand-in, made on first use).</summary>
    public static IHaptics For(Snackwick.Engine.Engine engine) => HapticsStandIn.For(engine);
}
