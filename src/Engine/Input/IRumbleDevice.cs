namespace Snackwick.Engine;

/// <summary>Something that can rumble: on the desktop, the window's first gamepad (the host sets it on <see cref="InputState.RumbleDevice"/>).</summary>
public interface IRumbleDevice
{
    /// <summary>True while a device that can rumble is connected.</summary>
    bool IsConnected { get; }

    /// <summary>Runs the low- and high-frequency motors (0..1) for <paramref name="seconds"/>.</summary>
    void Rumble(float lowMotor, float highMotor, float seconds);
}
