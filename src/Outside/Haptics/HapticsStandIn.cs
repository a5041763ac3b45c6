using Snackwick.Engine;

namespace Snackwick.Outside.Haptics;

/// <summary>
/// The desktop stand-in for a phone's haptics library (<see cref="IHaptics"/>): plays named presets as rumble pulses of the engine's rumble device,
/// honours a global switch, and does nothing when no device is connected. One per engine (registered as
/// an engine system, so a fresh engine starts with haptics on and no device). Multi-pulse presets are
/// spaced in real time and advanced once per frame; main thread only.
/// </summary>
public sealed class HapticsStandIn : IHaptics, IEngineSystem
{
    private readonly Snackwick.Engine.Engine engine;
    private readonly List<(double Due, Pulse Pulse)> queued = new();

    private HapticsStandIn(Snackwick.Engine.Engine engine) => this.engine = engine;

    /// <summary>The stand-in of <paramref name="engine"/>, created on first use.</summary>
    public static HapticsStandIn For(Snackwick.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetOrAdd(static e => new HapticsStandIn(e));
    }

    /// <summary>The global switch: while off, presets are not played.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Where pulses go: the engine's rumble device unless set; null (or disconnected) means there is nothing to rumble.</summary>
    public IRumbleDevice? Device
    {
        get => device ?? engine.Input.RumbleDevice;
        set => device = value;
    }

    private IRumbleDevice? device;

    /// <summary>Presets accepted while enabled, whether or not a device took them (for tools and tests).</summary>
    public int PlayedCount { get; private set; }

    public HapticPreset? LastPlayed { get; private set; }

    /// <summary>Plays a preset when enabled; returns whether it was accepted.</summary>
    public bool Play(HapticPreset preset)
    {
        if (!Enabled) return false;
        PlayedCount++;
        LastPlayed = preset;
        if (Device is not { IsConnected: true }) return true;
        double now = engine.Clock.realtimeSinceStartupAsDouble;
        double at = now;
        foreach (var p in Pattern(preset))
        {
            if (at <= now) Send(p);
            else queued.Add((at, p));
            at += p.Seconds + p.GapAfter;
        }
        return true;
    }

    void IEngineSystem.AfterInput()
    {
        if (queued.Count == 0) return;
        double now = engine.Clock.realtimeSinceStartupAsDouble;
        for (int i = 0; i < queued.Count; i++)
        {
            if (queued[i].Due > now) continue;
            Send(queued[i].Pulse);
            queued.RemoveAt(i--);
        }
    }

    private void Send(Pulse p)
    {
        if (!Enabled || Device is not { IsConnected: true } device) return;
        try { device.Rumble(p.Low, p.High, p.Seconds); }
        catch (Exception e) { engine.Log.Warning($"Haptics: rumble failed ({e.Message})"); }
    }

    private readonly record struct Pulse(float Low, float High, float Seconds, float GapAfter = 0f);

    // Shapes follow the phone presets' feel: impacts are one pulse of rising strength, notifications are
    // short trains (success two rising taps, warning two even taps, failure three falling taps).
    private static Pulse[] Pattern(HapticPreset preset) => preset switch
    {
        HapticPreset.Selection => [new(0.0f, 0.25f, 0.02f)],
        HapticPreset.LightImpact => [new(0.1f, 0.35f, 0.03f)],
        HapticPreset.SoftImpact => [new(0.35f, 0.1f, 0.06f)],
        HapticPreset.MediumImpact => [new(0.4f, 0.6f, 0.05f)],
        HapticPreset.RigidImpact => [new(0.2f, 0.9f, 0.03f)],
        HapticPreset.HeavyImpact => [new(0.9f, 0.8f, 0.08f)],
        HapticPreset.Success => [new(0.2f, 0.4f, 0.04f, 0.08f), new(0.4f, 0.8f, 0.06f)],
        HapticPreset.Warning => [new(0.5f, 0.5f, 0.06f, 0.1f), new(0.5f, 0.5f, 0.06f)],
        HapticPreset.Failure => [new(0.7f, 0.7f, 0.06f, 0.06f), new(0.5f, 0.5f, 0.06f, 0.06f), new(0.3f, 0.3f, 0.08f)],
        _ => [],
    };
}
