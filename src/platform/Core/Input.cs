using System.Numerics;

namespace Platform;

/// <summary>Keys the game and its developer tools read.</summary>
public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl,
    Left, Right, Up, Down, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Delete,
    Count
}

/// <summary>
/// Input state of the current frame. A backend (or a test) writes the raw state with the
/// Set* calls before a frame; the loop turns it into down/held/up edges at the frame start.
/// The pointer position is in screen pixels with the origin at the bottom left, y up.
/// </summary>
public static class Input
{
    static bool rawPointer, prevPointer;
    static Vector2 rawPointerPos;
    static readonly bool[] rawKeys = new bool[(int)Key.Count];
    static readonly bool[] heldKeys = new bool[(int)Key.Count];
    static readonly bool[] downKeys = new bool[(int)Key.Count];
    static readonly bool[] upKeys = new bool[(int)Key.Count];
    // Device steering (keys, gamepad) and scripted steering (tests, the autoplay bot) are kept
    // apart so a backend writing its idle stick every frame cannot erase a script's.
    static Vector2 rawStick, deviceStick;
    static Vector2 tapPos;
    // Taps shorter than a frame still count: a press and release between two frames gives down then up.
    static bool pendingTapDown, pendingTapUp;

    // Edges from the backend's event queue, in the order they happened. Each frame takes at most
    // one pointer edge and one edge per key, so several presses inside one frame all count, one a frame.
    const int QueueSize = 64;
    static readonly bool[] pointerEdgeDown = new bool[QueueSize];
    static readonly Vector2[] pointerEdgePos = new Vector2[QueueSize];
    static int pointerEdges;
    static readonly Key[] keyEdgeKey = new Key[QueueSize];
    static readonly bool[] keyEdgeDown = new bool[QueueSize];
    static int keyEdges;
    static readonly bool[] keyTouched = new bool[(int)Key.Count];

    public static bool pointerDown { get; private set; }
    public static bool pointerHeld { get; private set; }
    public static bool pointerUp { get; private set; }
    public static Vector2 pointerPosition { get; private set; }
    /// <summary>Keyboard/gamepad steering, length at most 1.</summary>
    public static Vector2 stick { get; private set; }

    public static bool GetKey(Key k) => heldKeys[(int)k];
    public static bool GetKeyDown(Key k) => downKeys[(int)k];
    public static bool GetKeyUp(Key k) => upKeys[(int)k];

    // ---- raw state, written by the backend or a test ----
    public static void SetPointer(bool held, Vector2 screenPosition)
    {
        rawPointer = held;
        rawPointerPos = screenPosition;
    }

    public static void SetPointerPosition(Vector2 screenPosition) => rawPointerPos = screenPosition;

    /// <summary>A press and release that both happened since the last frame.</summary>
    public static void Tap(Vector2 screenPosition)
    {
        tapPos = screenPosition;
        pendingTapDown = true;
    }

    public static void SetKey(Key k, bool held) => rawKeys[(int)k] = held;

    /// <summary>
    /// A press (down) or release of the primary pointer taken from the backend's event queue. Edges
    /// reach the game one a frame, in order, ahead of the held state; a queue that is full drops the newest.
    /// </summary>
    public static void QueuePointer(bool down, Vector2 screenPosition)
    {
        if (pointerEdges == QueueSize) return;
        pointerEdgeDown[pointerEdges] = down;
        pointerEdgePos[pointerEdges] = screenPosition;
        pointerEdges++;
    }

    /// <summary>A key press (down) or release from the backend's event queue; see <see cref="QueuePointer"/>.</summary>
    public static void QueueKey(Key k, bool down)
    {
        if (k <= Key.None || k >= Key.Count || keyEdges == QueueSize) return;
        keyEdgeKey[keyEdges] = k;
        keyEdgeDown[keyEdges] = down;
        keyEdges++;
    }

    /// <summary>Scripted steering (tests, the autoplay bot).</summary>
    public static void SetStick(Vector2 v) => rawStick = Clamp1(v);

    /// <summary>Steering from the keyboard or a gamepad (the backend).</summary>
    public static void SetDeviceStick(Vector2 v) => deviceStick = Clamp1(v);

    static Vector2 Clamp1(Vector2 v)
    {
        float l = v.Length();
        return l > 1f ? v / l : v;
    }

    internal static void BeginFrame()
    {
        pointerPosition = rawPointerPos;
        if (pendingTapUp)
        {
            pointerPosition = tapPos;
            pointerDown = false; pointerHeld = false; pointerUp = true; pendingTapUp = false;
        }
        else if (pendingTapDown)
        {
            pointerPosition = tapPos;
            pointerDown = true; pointerHeld = true; pointerUp = false;
            pendingTapDown = false; pendingTapUp = true;
            prevPointer = false;
        }
        else if (!TakePointerEdge())
        {
            pointerDown = rawPointer && !prevPointer;
            pointerUp = !rawPointer && prevPointer;
            pointerHeld = rawPointer;
            prevPointer = rawPointer;
        }
        TakeKeyEdges();
        for (int i = 0; i < rawKeys.Length; i++)
        {
            if (keyTouched[i]) continue;
            downKeys[i] = rawKeys[i] && !heldKeys[i];
            upKeys[i] = !rawKeys[i] && heldKeys[i];
            heldKeys[i] = rawKeys[i];
        }
        stick = deviceStick.LengthSquared() > rawStick.LengthSquared() ? deviceStick : rawStick;
    }

    // The first queued pointer edge that changes the held state becomes this frame's down or up.
    static bool TakePointerEdge()
    {
        int used = 0;
        bool took = false;
        while (used < pointerEdges && !took)
        {
            bool down = pointerEdgeDown[used];
            Vector2 at = pointerEdgePos[used];
            used++;
            if (down == prevPointer) continue; // no change (the held state already showed it)
            pointerPosition = at;
            pointerDown = down; pointerUp = !down; pointerHeld = down;
            prevPointer = down;
            took = true;
        }
        Shift(pointerEdgeDown, pointerEdgePos, ref pointerEdges, used);
        return took;
    }

    // At most one edge per key this frame; the rest keep their order for the next frames.
    static void TakeKeyEdges()
    {
        Array.Clear(keyTouched);
        int kept = 0;
        for (int e = 0; e < keyEdges; e++)
        {
            Key k = keyEdgeKey[e];
            bool down = keyEdgeDown[e];
            int i = (int)k;
            if (keyTouched[i])
            {
                keyEdgeKey[kept] = k; keyEdgeDown[kept] = down; kept++;
                continue;
            }
            if (down == heldKeys[i]) continue; // already in that state
            keyTouched[i] = true;
            downKeys[i] = down; upKeys[i] = !down; heldKeys[i] = down;
        }
        keyEdges = kept;
    }

    static void Shift(bool[] downs, Vector2[] positions, ref int count, int used)
    {
        if (used == 0) return;
        int left = count - used;
        Array.Copy(downs, used, downs, 0, left);
        Array.Copy(positions, used, positions, 0, left);
        count = left;
    }

    // ---- the frame as taken in, for recordings ----
    /// <summary>This frame's input as the game sees it (the focus and frame time are not touched).</summary>
    internal static void Capture(ref InputFrame f)
    {
        f.pointer = (pointerHeld ? PointerBits.Held : 0) | (pointerDown ? PointerBits.Down : 0) | (pointerUp ? PointerBits.Up : 0);
        f.pointerPosition = pointerPosition;
        f.stick = stick;
        f.keysHeld = Mask(heldKeys);
        f.keysDown = Mask(downKeys);
        f.keysUp = Mask(upKeys);
    }

    /// <summary>Replaces this frame's input with a recorded one.</summary>
    internal static void Apply(in InputFrame f)
    {
        pointerHeld = (f.pointer & PointerBits.Held) != 0;
        pointerDown = (f.pointer & PointerBits.Down) != 0;
        pointerUp = (f.pointer & PointerBits.Up) != 0;
        pointerPosition = f.pointerPosition;
        stick = f.stick;
        Unmask(f.keysHeld, heldKeys);
        Unmask(f.keysDown, downKeys);
        Unmask(f.keysUp, upKeys);
    }

    // A recording keeps the keys as 64-bit masks: this stops the build when there are more.
    const uint KeysLeftInMask = (uint)(64 - (int)Key.Count);

    static ulong Mask(bool[] keys)
    {
        ulong m = 0;
        for (int i = 1; i < keys.Length; i++) if (keys[i]) m |= 1UL << i;
        return m;
    }

    static void Unmask(ulong m, bool[] keys)
    {
        for (int i = 1; i < keys.Length; i++) keys[i] = (m & (1UL << i)) != 0;
    }

    static Input() => Engine.RegisterReset(Reset);

    /// <summary>Nothing held or pressed, no stick, no pending tap (every engine reset runs it).</summary>
    public static void Reset()
    {
        pointerEdges = keyEdges = 0;
        Array.Clear(keyTouched);
        rawPointer = prevPointer = false;
        pendingTapDown = pendingTapUp = false;
        rawPointerPos = default;
        Array.Clear(rawKeys); Array.Clear(heldKeys); Array.Clear(downKeys); Array.Clear(upKeys);
        rawStick = deviceStick = tapPos = default;
        pointerDown = pointerHeld = pointerUp = false;
        pointerPosition = default;
        stick = default;
    }
}
