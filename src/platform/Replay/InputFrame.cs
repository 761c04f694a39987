using System.Numerics;

namespace Platform;

/// <summary>
/// What the game took in during one frame, after the backend (or a script) filled the input
/// state: the frame's real length, the pointer with its edges, the keys with theirs, the stick
/// and the window's focus.
/// </summary>
public struct InputFrame
{
    /// <summary>The frame's real length in seconds as the loop was given it (before the clock's cap).</summary>
    public float frameTime;
    public PointerBits pointer;
    public Vector2 pointerPosition;
    public Vector2 stick;
    /// <summary>One bit per <see cref="Key"/> (bit n = key n).</summary>
    public ulong keysHeld, keysDown, keysUp;
    public bool focused;

    /// <summary>Nothing pressed, the window focused.</summary>
    public static InputFrame Idle => new() { focused = true };
}

/// <summary>The pointer's state in a frame.</summary>
[Flags]
public enum PointerBits : byte { None = 0, Held = 1, Down = 2, Up = 4 }
