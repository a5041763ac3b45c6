namespace Snackwick.Outside.Haptics;

/// <summary>Something that can rumble: on the desktop, the first connected gamepad.</summary>
public interface IRumbleDevice
{
    /// <summary>True while a device that can rumble is connected.</summary>
    bool IsConnected { get; }

    /// <summary>Runs the low- and high-frequency motors (0..1) for <paramref name="seconds"/>.</summary>
    void Rumble(float lowMotor, float highMotor, float seconds);
}
