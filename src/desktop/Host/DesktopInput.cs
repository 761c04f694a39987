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
    // Held state as reported through the queue, per game key, and for the pointer.
    static readonly bool[] reportedKeys = new bool[(int)Key.Count];
    static bool reportedPointer;
    static bool f11Pressed;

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
        m[(int)Key.Delete] = KeyboardKey.Delete;
        return m;
    }

    /// <summary>The Raylib key for a game key (Null for <see cref="Key.None"/>).</summary>
    public static KeyboardKey ToRaylib(Key k) => (uint)k < (uint)Map.Length ? Map[(int)k] : KeyboardKey.Null;

    /// <summary>
    /// Takes the presses and releases of the events Raylib has just polled into the input queue,
    /// so a click or key press that starts and ends between two frames still counts. Call after
    /// every poll of the window's events (the one at the end of each frame and any extra ones).
    /// </summary>
    /// <param name="pointer">Mouse position on the game's screen, Raylib style (origin top left).</param>
    /// <param name="screenHeight">The game's screen height, to turn y upwards.</param>
    public static void Collect(Vector2 pointer, int screenHeight)
    {
        var at = new Vector2(pointer.X, screenHeight - pointer.Y);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            if (reportedPointer) Input.QueuePointer(false, at);
            Input.QueuePointer(true, at);
            reportedPointer = true;
            if (rawPending.Count > 0) rawPending.RemoveAt(0);
            else if (raylibAhead < 4) raylibAhead++; // its raw press is still on the way
        }
        if (reportedPointer && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            Input.QueuePointer(false, at);
            reportedPointer = false;
        }
        if (rawClicks != null) TakeLostClicks(at);
        // Raylib queues every key press, also one released again before this poll.
        for (int guard = 0; guard < 32; guard++)
        {
            var rk = (KeyboardKey)Raylib.GetKeyPressed();
            if (rk == KeyboardKey.Null) break;
            if (rk == KeyboardKey.F11) f11Pressed = true;
            Key k = FromRaylib(rk);
            if (k == Key.None) continue;
            if (reportedKeys[(int)k]) Input.QueueKey(k, false);
            Input.QueueKey(k, true);
            reportedKeys[(int)k] = true;
        }
        // Typed characters for text fields, also queued by Raylib.
        for (int guard = 0; guard < 32; guard++)
        {
            int c = Raylib.GetCharPressed();
            if (c == 0) break;
            if (c < 0x10000) EditingInput.Type((char)c);
        }
        for (int i = 1; i < Map.Length; i++)
        {
            if (reportedKeys[i] && !Raylib.IsKeyDown(Map[i]))
            {
                Input.QueueKey((Key)i, false);
                reportedKeys[i] = false;
            }
        }
    }

    static X11RawClicks? rawClicks;
    // Presses the X server reported that Raylib has not shown (yet): when, and whether released.
    static readonly List<(long at, bool released)> rawPending = new(8);
    static int raylibAhead;

    /// <summary>
    /// Where the window system reports every button press itself (X11), clicks that Raylib lost
    /// inside one poll are taken from there. Null switches it off.
    /// </summary>
    public static void UseRawClicks(X11RawClicks? source)
    {
        rawClicks = source;
        rawPending.Clear();
        raylibAhead = 0;
    }

    // A raw press that Raylib has not shown within a few polls, released again, is a click it
    // lost: it goes into the queue as a press and release where the pointer is.
    static void TakeLostClicks(Vector2 at)
    {
        rawClicks!.Drain();
        var edges = rawClicks.edges;
        for (int i = 0; i < edges.Count; i++)
        {
            var (down, time) = edges[i];
            if (down)
            {
                if (raylibAhead > 0) raylibAhead--;
                else rawPending.Add((time, false));
            }
            else
            {
                for (int j = rawPending.Count - 1; j >= 0; j--)
                    if (!rawPending[j].released) { rawPending[j] = (rawPending[j].at, true); break; }
            }
        }
        edges.Clear();
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        while (rawPending.Count > 0)
        {
            var (time, released) = rawPending[0];
            double age = System.Diagnostics.Stopwatch.GetElapsedTime(time, now).TotalSeconds;
            if (age > 1.0) { rawPending.RemoveAt(0); continue; } // a press on some other window
            if (!released || age < LostClickAge || reportedPointer) break;
            rawPending.RemoveAt(0);
            if (!Raylib.IsCursorOnScreen()) continue;
            Input.QueuePointer(true, at);
            Input.QueuePointer(false, at);
        }
    }

    /// <summary>How long Raylib may take to show a press before it counts as lost (a few polls).</summary>
    const double LostClickAge = 0.04;

    /// <summary>Whether F11 was pressed since the last call (fullscreen toggle), from the same queue.</summary>
    public static bool TakeF11()
    {
        bool p = f11Pressed;
        f11Pressed = false;
        return p;
    }

    static Key FromRaylib(KeyboardKey rk)
    {
        for (int i = 1; i < Map.Length; i++) if (Map[i] == rk) return (Key)i;
        return Key.None;
    }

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
        EditingInput.SetButtons(Raylib.IsMouseButtonDown(MouseButton.Right), Raylib.IsMouseButtonDown(MouseButton.Middle));
        EditingInput.Scroll(Raylib.GetMouseWheelMove());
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
