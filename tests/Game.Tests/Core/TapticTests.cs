/*
 * Checks that Taptic's presets reach the rumble device set on the engine's HapticsStandIn, and
 * that the switch or a disconnected pad keeps it still. A fake pad records its pulses; it must be
 * set before the first preset is played, and RunFor gives later pulses of a train time to arrive.
 */
using Snackwick.Engine;
using Snackwick.Outside.Haptics;

namespace Snackwick.Game.Tests.Core;

public class TapticTests
{
    private sealed class FakePad : IRumbleDevice
    {
        /// <summary>
        /// Starts as true, so a test has to ask for the disconnected case.
        /// </summary>
        public bool IsConnected { get; set; } = true;
        public List<(float Low, float High, float Seconds)> Pulses { get; } = new();
        public void Rumble(float lowMotor, float highMotor, float seconds) => Pulses.Add((lowMotor, highMotor, seconds));
    }

    [Fact]
    public void Presets_rumble_a_connected_pad_only_while_the_switch_is_on()
    {
        using var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
        var pad = new FakePad();
        HapticsStandIn.For(engine).Device = pad;

        Taptic.Light();
        Assert.Single(pad.Pulses);

        Taptic.TapticOn = false;
        Taptic.Heavy();
        Taptic.Failure();
        // Gives pulses that were wrongly scheduled time to show up before the count is checked.
        engine.RunFor(1f);
        Assert.Single(pad.Pulses);

        Taptic.TapticOn = true;
        Taptic.Failure();
        // Only the first pulse of Failure comes at once: one from Light plus this one makes 2.
        Assert.Equal(2, pad.Pulses.Count);
        engine.RunFor(0.5f);
        Assert.Equal(4, pad.Pulses.Count); // the rest of the three-pulse train, spaced in real time
    }

    [Fact]
    public void Without_a_pad_nothing_rumbles_and_nothing_fails()
    {
        using var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
        var pad = new FakePad { IsConnected = false };
        HapticsStandIn.For(engine).Device = pad;
        Taptic.Success();
        engine.RunFor(0.5f);
        Assert.Empty(pad.Pulses);
        // The preset still counts as played; only the rumble is left out.
        Assert.Equal(1, HapticsStandIn.For(engine).PlayedCount);
        Assert.Equal(0, engine.Log.Capture.ErrorCount + engine.Log.Capture.WarningCount);
    }

    [Fact]
    public void A_fresh_engine_starts_with_haptics_on()
    {
        // Switches haptics off and disposes that engine, so the static setting must not carry over
        // to the next.
        using (new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false })) Taptic.TapticOn = false;
        using var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
        Assert.True(Taptic.TapticOn);
    }
}
