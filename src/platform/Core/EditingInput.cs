using System.Text;

namespace Platform;

/// <summary>
/// What a tool reads besides the game's input: typed characters, the wheel and the second and
/// middle mouse buttons. The game itself never needs them (a phone has none of them).
/// </summary>
public static class EditingInput
{
    static readonly StringBuilder rawTyped = new(32);
    static float rawWheel;
    static bool rawSecondary, rawMiddle, prevSecondary, prevMiddle;

    /// <summary>Characters typed since the last frame, in order.</summary>
    public static string typed { get; private set; } = "";
    /// <summary>Wheel notches since the last frame; positive away from the user.</summary>
    public static float wheel { get; private set; }
    public static bool secondaryHeld { get; private set; }
    public static bool secondaryDown { get; private set; }
    public static bool middleHeld { get; private set; }
    public static bool middleDown { get; private set; }

    static EditingInput() => Engine.RegisterReset(Reset);

    // ---- raw state, written by the backend or a test ----
    public static void Type(char c) { if (rawTyped.Length < 256) rawTyped.Append(c); }
    public static void Type(string s) { foreach (char c in s) Type(c); }
    public static void Scroll(float notches) { if (float.IsFinite(notches)) rawWheel += notches; }
    public static void SetButtons(bool secondary, bool middle) { rawSecondary = secondary; rawMiddle = middle; }

    internal static void BeginFrame()
    {
        // No text typed is the common frame: keep the empty string rather than make a new one.
        typed = rawTyped.Length == 0 ? "" : rawTyped.ToString();
        rawTyped.Clear();
        wheel = rawWheel;
        rawWheel = 0;
        secondaryDown = rawSecondary && !prevSecondary;
        middleDown = rawMiddle && !prevMiddle;
        secondaryHeld = prevSecondary = rawSecondary;
        middleHeld = prevMiddle = rawMiddle;
    }

    static void Reset()
    {
        rawTyped.Clear();
        rawWheel = 0;
        rawSecondary = rawMiddle = prevSecondary = prevMiddle = false;
        typed = "";
        wheel = 0;
        secondaryHeld = secondaryDown = middleHeld = middleDown = false;
    }
}
