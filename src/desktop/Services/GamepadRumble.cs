using Platform;
using Raylib_cs;

namespace Desktop.Services;

/// <summary>The desktop's haptic device: the first connected gamepad's rumble motors.</summary>
public sealed class GamepadRumble : IHapticDevice
{
    const int Pad = 0;

    public bool isAvailable => Raylib.IsWindowReady() && Raylib.IsGamepadAvailable(Pad);

    public void Play(HapticImpact impact)
    {
        if (!isAvailable) return;
        // A light tap is short and soft; a medium one longer and stronger on the heavy motor.
        if (impact == HapticImpact.Light) Raylib.SetGamepadVibration(Pad, 0.25f, 0.35f, 0.06f);
        else Raylib.SetGamepadVibration(Pad, 0.6f, 0.75f, 0.12f);
    }
}
