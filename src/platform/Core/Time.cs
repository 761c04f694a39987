namespace Platform;

/// <summary>Frame clock. Written only by the loop; read by everyone.</summary>
public static class Time
{
    /// <summary>Scaled seconds of this frame; inside a physics step it is the step length.</summary>
    public static float deltaTime => inFixedStep ? fixedDeltaTime : frameDeltaTime;
    public static float frameDeltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }

    /// <summary>The longest a normal frame takes (30 frames a second).</summary>
    public const float NormalFrameTime = 1f / 30f;

    /// <summary>
    /// Real frame time for fades and pop-ins: at most a normal frame's time, so one long frame
    /// (a scene being built, a hitch) cannot swallow an animation that lasts a quarter second.
    /// </summary>
    public static float animationDeltaTime => MathF.Min(unscaledDeltaTime, NormalFrameTime);
    /// <summary>The engine's own physics step length.</summary>
    public static float fixedDeltaTime { get; internal set; } = Engine.DefaultFixedStep;
    /// <summary>Multiplies scaled time; 0 pauses scaled waits, animation and physics. Negative or NaN counts as 0.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0 ? value : 0; // NaN fails the test too
    }
    static float _timeScale = 1f;

    /// <summary>Scaled seconds since the game started, as of this frame (inside physics steps too; see <see cref="fixedTime"/>).</summary>
    public static float time => (float)timeAsDouble;
    public static double timeAsDouble { get; internal set; }
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    public static double unscaledTimeAsDouble { get; internal set; }
    /// <summary>Scaled seconds simulated by the physics steps so far (the current step's end inside one).</summary>
    public static float fixedTime => (float)fixedTimeAsDouble;
    public static double fixedTimeAsDouble { get; internal set; }
    public static float realtimeSinceStartup => unscaledTime;
    public static int frameCount { get; internal set; }
    public static bool inFixedStep { get; internal set; }
    /// <summary>Longest frame the simulation accepts; a longer hitch is simulated as this long.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    static Time() => Engine.RegisterReset(Reset);

    static void Reset()
    {
        frameDeltaTime = unscaledDeltaTime = 0;
        timeAsDouble = unscaledTimeAsDouble = fixedTimeAsDouble = 0;
        frameCount = 0;
        _timeScale = 1f;
        inFixedStep = false;
        fixedDeltaTime = Engine.DefaultFixedStep;
        maximumDeltaTime = 1f / 3f;
    }
}
