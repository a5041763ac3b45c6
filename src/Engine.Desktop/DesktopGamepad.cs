using Raylib_cs;

namespace Snackwick.Engine.Desktop;

/// <summary>The window's first gamepad as the engine's rumble device.</summary>
internal sealed class DesktopGamepad : IRumbleDevice
{
    private const int Pad = 0;

    public bool IsConnected => Raylib.IsGamepadAvailable(Pad);

    public void Rumble(float lowMotor, float highMotor, float seconds) => Raylib.SetGamepadVibration(Pad, lowMotor, highMotor, seconds);
}
