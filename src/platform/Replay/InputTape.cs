namespace Platform;

/// <summary>
/// Records what the game takes in each frame, or plays a recording back in its place. It works
/// on the input state after the backend has filled it, so a recording does not depend on the
/// window, the devices or the headless loop: the loop calls it at the start of every frame
/// (the frame's time and the window's focus) and right after the input edges (pointer, keys,
/// stick). It always keeps the last stretch of the run for a crash report.
/// </summary>
public static class InputTape
{
    /// <summary>Seconds of input a crash report keeps.</summary>
    public const float CrashTailSeconds = 30f;
    // Enough frames for those 30 s even when the window runs much faster than 60 frames a second.
    const int RingCapacity = 16384;

    static ReplayWriter? s_writer;
    static InputFrame[]? s_playback;
    static int s_next;
    static InputFrame s_frame;
    static InputRing? s_ring;

    static InputTape() => Engine.RegisterReset(Reset);

    /// <summary>True while a recording replaces the input.</summary>
    public static bool playing => s_playback != null;
    /// <summary>True once every frame of the recording being played has been used.</summary>
    public static bool playedOut => s_playback != null && s_next >= s_playback.Length;
    /// <summary>Frames of the recording used so far.</summary>
    public static int framesPlayed => s_next;

    /// <summary>The last stretch of the run (null before the first frame).</summary>
    public static InputRing? recent => s_ring;

    /// <summary>From the next frame on, every frame's input also goes to <paramref name="writer"/>.</summary>
    public static void Record(ReplayWriter writer) => s_writer = writer;

    /// <summary>From the next frame on, the input of each frame comes from <paramref name="frames"/>, one per frame.</summary>
    public static void Play(InputFrame[] frames)
    {
        s_playback = frames;
        s_next = 0;
    }

    /// <summary>Stops recording (the writer is the caller's to finish) and playing.</summary>
    public static void Reset()
    {
        s_writer = null;
        s_playback = null;
        s_next = 0;
        s_ring?.Clear();
    }

    /// <summary>The frame's start: a playback sets the window's focus and gives the frame's time.</summary>
    internal static float BeginFrame(float frameTime)
    {
        s_ring ??= new InputRing(RingCapacity);
        if (s_playback != null)
        {
            s_frame = s_next < s_playback.Length ? s_playback[s_next] : InputFrame.Idle with { frameTime = frameTime };
            Application.SetFocus(s_frame.focused);
            return s_frame.frameTime;
        }
        s_frame.frameTime = frameTime;
        s_frame.focused = Application.isFocused;
        return frameTime;
    }

    /// <summary>After the input edges: a playback puts its frame in place, otherwise the frame is kept.</summary>
    internal static void AfterInput()
    {
        if (s_playback != null)
        {
            Input.Apply(s_frame);
            if (s_next < s_playback.Length) s_next++;
        }
        else Input.Capture(ref s_frame);
        s_ring!.Add(s_frame, Time.frameCount);
        s_writer?.Write(s_frame);
    }
}
