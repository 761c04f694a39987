using System.Diagnostics;
using System.Globalization;

namespace Desktop;

/// <summary>
/// Per-frame timings and allocations for --stats. Pure .NET (no Raylib). Recording is allocation-free: samples go
/// into fixed arrays; when they are full the oldest samples are overwritten, so percentiles cover the most recent
/// <see cref="Capacity"/> frames while <c>frames</c> counts all of them.
/// The first <see cref="WarmupFrames"/> frames (shader compiles, first uploads) are left out of every figure except
/// <c>frames</c>, unless the run is too short to have anything else.
/// Call order per frame: BeginFrame, BeginSim/EndSim, BeginDraw/EndDraw, EndFrame (or <see cref="Record"/>).
/// </summary>
public sealed class FrameStats
{
    readonly float[] frameMs, simMs, drawMs;
    long frameStart, simStart, drawStart;
    double simAccum, drawAccum;
    long steadyAlloc;
    int warmAgainUntil;
    int steadyFramesForAlloc;
    long allocAtFrameStart;

    public int Capacity { get; }
    public int WarmupFrames { get; }
    public int Frames { get; private set; }
    /// <summary>Bytes allocated on the recording thread over all recorded frames, warm-up included.</summary>
    public long TotalAllocatedBytes { get; private set; }

    public FrameStats(int capacity = 1 << 16, int warmupFrames = 30)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        WarmupFrames = Math.Max(warmupFrames, 0);
        frameMs = new float[capacity];
        simMs = new float[capacity];
        drawMs = new float[capacity];
        uiMs = new float[capacity];
        drawCalls = new float[capacity];
        triangles = new float[capacity];
    }

    readonly float[] uiMs;
    float uiPending;

    /// <summary>The interface's share of this frame's drawing, in milliseconds (recorded with the frame).</summary>
    public void NoteUi(double milliseconds) => uiPending += (float)milliseconds;

    readonly float[] drawCalls, triangles;
    int callsPending, trianglesPending;

    /// <summary>What this frame sent to the GPU: draw calls and triangles (recorded with the frame).</summary>
    public void NoteDrawn(int calls, int tris) { callsPending += calls; trianglesPending += tris; }

    /// <summary>
    /// Whether play runs (set by the program, which knows the game). A frame counts as a play
    /// frame when play ran at its end and at the end of the one before: the frame play starts in
    /// and the frame it ends in are left out, everything between counts, warm-up or not.
    /// </summary>
    public Func<bool>? playing;
    bool wasPlaying;
    long playAlloc;
    public int PlayFrames { get; private set; }

    /// <summary>Mean bytes allocated per play frame (0 when no frame was a play frame).</summary>
    public double AllocBytesPerPlayFrame => PlayFrames > 0 ? (double)playAlloc / PlayFrames : 0;

    public void BeginFrame()
    {
        allocAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
        simAccum = drawAccum = 0;
    }

    public void BeginSim() => simStart = Stopwatch.GetTimestamp();
    public void EndSim() => simAccum += Ms(simStart, Stopwatch.GetTimestamp());
    public void BeginDraw() => drawStart = Stopwatch.GetTimestamp();
    public void EndDraw() => drawAccum += Ms(drawStart, Stopwatch.GetTimestamp());

    /// <summary>Ends a frame whose simulation and drawing times were measured elsewhere (the engine's own figures).</summary>
    public void EndFrame(double simMilliseconds, double drawMilliseconds)
    {
        double frame = Ms(frameStart, Stopwatch.GetTimestamp());
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        Record(frame, simMilliseconds, drawMilliseconds, alloc - allocAtFrameStart);
    }

    public void EndFrame()
    {
        double frame = Ms(frameStart, Stopwatch.GetTimestamp());
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        Record(frame, simAccum, drawAccum, alloc - allocAtFrameStart);
    }

    /// <summary>
    /// A scene was just built: its frame and the warm-up frames after it are not steady state
    /// (building a level allocates by nature), so they stay out of the allocation figure.
    /// </summary>
    public void NoteSceneChange() => warmAgainUntil = Frames + WarmupFrames;

    int firstGameFrame = -1;
    /// <summary>The longer of the frame that brings the game scene in and the one after (its first drawn frame), in ms; −1 before.</summary>
    public double FirstGameFrameMs { get; private set; } = -1;

    /// <summary>The game scene comes in during the frame being recorded (only its first arrival counts).</summary>
    public void NoteGameSceneArrived()
    {
        if (firstGameFrame < 0) firstGameFrame = Frames;
    }

    /// <summary>Steady state starts only now (a scene that settles over time): the allocation figure counts from here.</summary>
    public void RestartSteady()
    {
        steadyAlloc = 0;
        steadyFramesForAlloc = 0;
        warmAgainUntil = Frames;
    }

    /// <summary>Adds one frame with known figures (also the way to feed it from elsewhere, or in tests).</summary>
    public void Record(double frameMilliseconds, double simMilliseconds, double drawMilliseconds, long allocatedBytes)
    {
        int slot = Frames % Capacity;
        frameMs[slot] = (float)frameMilliseconds;
        simMs[slot] = (float)simMilliseconds;
        drawMs[slot] = (float)drawMilliseconds;
        uiMs[slot] = uiPending;
        uiPending = 0;
        drawCalls[slot] = callsPending;
        triangles[slot] = trianglesPending;
        callsPending = trianglesPending = 0;
        TotalAllocatedBytes += allocatedBytes;
        if (firstGameFrame >= 0 && (Frames == firstGameFrame || Frames == firstGameFrame + 1))
            FirstGameFrameMs = Math.Max(FirstGameFrameMs, frameMilliseconds);
        bool playingNow = playing?.Invoke() ?? false;
        if (playingNow && wasPlaying)
        {
            playAlloc += allocatedBytes;
            PlayFrames++;
        }
        wasPlaying = playingNow;
        if (Frames >= WarmupFrames && Frames >= warmAgainUntil)
        {
            steadyAlloc += allocatedBytes;
            steadyFramesForAlloc++;
        }
        Frames++;
    }

    public double FrameMsMedian => Percentile(frameMs, 0.5);
    public double FrameMsP95 => Percentile(frameMs, 0.95);
    public double SimMsMedian => Percentile(simMs, 0.5);
    public double SimMsP95 => Percentile(simMs, 0.95);
    public double DrawMsMedian => Percentile(drawMs, 0.5);
    public double UiMsMedian => Percentile(uiMs, 0.5);
    public double DrawCallsMedian => Percentile(drawCalls, 0.5);
    public double TrianglesMedian => Percentile(triangles, 0.5);

    /// <summary>Mean bytes allocated per steady-state frame (all frames if the run never left warm-up).</summary>
    public double AllocBytesPerFrame =>
        steadyFramesForAlloc > 0 ? (double)steadyAlloc / steadyFramesForAlloc
        : Frames > 0 ? (double)TotalAllocatedBytes / Frames : 0;

    /// <summary>Writes the <c>name: value</c> lines. Allocates (sorting copies); call at exit, not per frame.</summary>
    public void WriteReport(TextWriter output)
    {
        var ci = CultureInfo.InvariantCulture;
        output.WriteLine($"frames: {Frames}");
        output.WriteLine(string.Create(ci, $"frame_ms_median: {FrameMsMedian:F3}"));
        output.WriteLine(string.Create(ci, $"frame_ms_p95: {FrameMsP95:F3}"));
        output.WriteLine(string.Create(ci, $"sim_ms_median: {SimMsMedian:F3}"));
        output.WriteLine(string.Create(ci, $"sim_ms_p95: {SimMsP95:F3}"));
        output.WriteLine(string.Create(ci, $"draw_ms_median: {DrawMsMedian:F3}"));
        output.WriteLine(string.Create(ci, $"ui_ms_median: {UiMsMedian:F3}"));
        output.WriteLine("alloc_bytes_per_frame: " + AllocFigure(AllocBytesPerFrame));
        output.WriteLine($"play_frames: {PlayFrames}");
        output.WriteLine("alloc_bytes_per_play_frame: " + AllocFigure(AllocBytesPerPlayFrame));
        output.WriteLine(string.Create(ci, $"draw_calls: {DrawCallsMedian:0}"));
        output.WriteLine(string.Create(ci, $"triangles: {TrianglesMedian:0}"));
        if (FirstGameFrameMs >= 0) output.WriteLine(string.Create(ci, $"first_game_frame_ms: {FirstGameFrameMs:F3}"));
    }

    /// <summary>Exactly "0" only when nothing at all was allocated; a few bytes over many frames still show (at least 0.01).</summary>
    public static string AllocFigure(double bytesPerFrame) =>
        bytesPerFrame == 0 ? "0"
        : bytesPerFrame < 1 ? Math.Max(bytesPerFrame, 0.01).ToString("0.00", CultureInfo.InvariantCulture)
        : bytesPerFrame.ToString("F1", CultureInfo.InvariantCulture);

    // Percentile (nearest rank) over the retained steady-state samples.
    double Percentile(float[] samples, double p)
    {
        int stored = Math.Min(Frames, Capacity);
        if (stored == 0) return 0;
        // Which stored slots are warm-up frames: only possible while nothing has been overwritten yet.
        int skip = Frames <= Capacity && Frames > WarmupFrames ? WarmupFrames : 0;
        int n = stored - skip;
        var copy = new float[n];
        Array.Copy(samples, skip, copy, 0, n);
        Array.Sort(copy);
        int rank = (int)Math.Ceiling(p * n) - 1;
        return copy[Math.Clamp(rank, 0, n - 1)];
    }

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
