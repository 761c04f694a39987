using System.Numerics;
using Platform;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// Mouse, keyboard and gamepad into <see cref="Input"/>: the left mouse button is the primary
/// pointer (position on the game's screen, origin bottom left), every <see cref="Key"/> maps to
/// its Raylib key, and WASD/arrows or the first gamepad's left stick steer.
/// </summary>
public static class DesktopInput
{
    /// <summary>Gamepad stick travel that counts as nothing (worn sticks rest off centre).</summary>
    public const float DeadZone = 0.2f;

    static readonly KeyboardKey[] Map = BuildMap();

    static KeyboardKey[] BuildMap()
    {
        var m = new KeyboardKey[(int)Key.Count];
        for (int i = 0; i < 26; i++) m[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) m[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) m[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        m[(int)Key.Space] = KeyboardKey.Space;
        m[(int)Key.Enter] = KeyboardKey.Enter;
        m[(int)Key.Escape] = KeyboardKey.Escape;
        m[(int)Key.Backspace] = KeyboardKey.Backspace;
        m[(int)Key.Tab] = KeyboardKey.Tab;
        m[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        m[(int)Key.RightShift] = KeyboardKey.RightShift;
        m[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        m[(int)Key.RightControl] = KeyboardKey.RightControl;
        m[(int)Key.Left] = KeyboardKey.Left;
        m[(int)Key.Right] = KeyboardKey.Right;
        m[(int)Key.Up] = KeyboardKey.Up;
        m[(int)Key.Down] = KeyboardKey.Down;
        return m;
    }

    /// <summary>The Raylib key for a game key (Null for <see cref="Key.None"/>).</summary>
    public static KeyboardKey ToRaylib(Key k) => (uint)k < (uint)Map.Length ? Map[(int)k] : KeyboardKey.Null;

    /// <summary>Reads this frame's devices into the input state.</summary>
    /// <param name="pointer">Mouse position on the game's screen, Raylib style (origin top left).</param>
    /// <param name="screenHeight">The game's screen height, to turn y upwards.</param>
    public static void Feed(Vector2 pointer, int screenHeight)
    {
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        Input.SetPointer(held, new Vector2(pointer.X, screenHeight - pointer.Y));
        for (int i = 1; i < Map.Length; i++)
        {
            var rk = Map[i];
            if (rk != KeyboardKey.Null) Input.SetKey((Key)i, Raylib.IsKeyDown(rk));
        }
        float x = 0f, y = 0f;
        if (Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right)) x += 1f;
        if (Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left)) x -= 1f;
        if (Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up)) y += 1f;
        if (Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down)) y -= 1f;
        Vector2 stick = KeyStick(x, y);
        if (stick == Vector2.Zero && Raylib.IsGamepadAvailable(0))
            stick = PadStick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        Input.SetDeviceStick(stick);
    }

    /// <summary>Key directions as a vector of length at most 1 (diagonals are not faster).</summary>
    public static Vector2 KeyStick(float x, float y)
    {
        var v = new Vector2(x, y);
        float l = v.Length();
        return l > 1f ? v / l : v;
    }

    /// <summary>Stick axes (y up) with a radial dead zone, rescaled so travel past it starts from 0.</summary>
    public static Vector2 PadStick(float x, float y)
    {
        var v = new Vector2(x, y);
        float l = v.Length();
        if (l <= DeadZone || float.IsNaN(l)) return Vector2.Zero;
        float k = Math.Min(1f, (l - DeadZone) / (1f - DeadZone));
        return v / l * k;
    }
}
