using Raylib_cs;
using Snackwick.Outside.Haptics;

namespace Snackwick.App;

/// <summary>The first gamepad of the window as the haptics stand-in's rumble device.</summary>
internal sealed class GamepadRumble : IRumbleDevice
{
    private const int Pad = 0;

    public bool IsConnected => Raylib.IsGamepadAvailable(Pad);

    public void Rumble(float lowMotor, float highMotor, float seconds) => Raylib.SetGamepadVibration(Pad, lowMotor, highMotor, seconds);
}
