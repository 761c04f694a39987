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

    // The per-frame trace (--stats-trace): kept only when asked for, written at exit.
    float[]? sceneMsT, presentMsT, allocT;
    short[]? gcT;
    byte[]? eventsT;
    float scenePending, presentPending;
    int gcSeen0, gcSeen1, gcSeen2;
    byte eventsPending;

    /// <summary>Also keeps, per frame, the 3D scene's and the present's share, the bytes allocated, collections and scene events, for <see cref="WriteTrace"/>.</summary>
    public bool Tracing
    {
        get => sceneMsT != null;
        set
        {
            if (value == Tracing) return;
            sceneMsT = value ? new float[Capacity] : null;
            presentMsT = value ? new float[Capacity] : null;
            allocT = value ? new float[Capacity] : null;
            gcT = value ? new short[Capacity] : null;
            eventsT = value ? new byte[Capacity] : null;
            gcSeen0 = GC.CollectionCount(0); gcSeen1 = GC.CollectionCount(1); gcSeen2 = GC.CollectionCount(2);
        }
    }

    /// <summary>The 3D scene's share of this frame's drawing (preparing and submitting), in ms.</summary>
    public void NoteScene(double milliseconds) => scenePending += (float)milliseconds;

    /// <summary>The present's share (finishing the picture and showing it), in ms.</summary>
    public void NotePresent(double milliseconds) => presentPending += (float)milliseconds;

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

    long allocElsewhere;

    /// <summary>Bytes this frame's work allocated on another thread (the figure counts the main thread's by itself).</summary>
    public void NoteAllocatedElsewhere(long bytes) => allocElsewhere += bytes;

    public void BeginFrame()
    {
        allocAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
        allocElsewhere = 0;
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
        Record(frame, simMilliseconds, drawMilliseconds, alloc - allocAtFrameStart + allocElsewhere);
    }

    public void EndFrame()
    {
        double frame = Ms(frameStart, Stopwatch.GetTimestamp());
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        Record(frame, simAccum, drawAccum, alloc - allocAtFrameStart + allocElsewhere);
    }

    /// <summary>
    /// A scene was just built: its frame and the warm-up frames after it are not steady state
    /// (building a level allocates by nature), so they stay out of the allocation figure.
    /// </summary>
    public void NoteSceneChange()
    {
        warmAgainUntil = Frames + WarmupFrames;
        eventsPending |= EventScene;
    }

    const byte EventScene = 1, EventPlaying = 2;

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
        bool playingNow = playing?.Invoke() ?? false;
        if (Tracing) TraceFrame(slot, allocatedBytes, playingNow);
        TotalAllocatedBytes += allocatedBytes;
        if (firstGameFrame >= 0 && (Frames == firstGameFrame || Frames == firstGameFrame + 1))
            FirstGameFrameMs = Math.Max(FirstGameFrameMs, frameMilliseconds);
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

    void TraceFrame(int slot, long allocatedBytes, bool playingNow)
    {
        sceneMsT![slot] = scenePending;
        presentMsT![slot] = presentPending;
        allocT![slot] = allocatedBytes;
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        // The highest generation collected this frame (a gen-2 collection counts in all three).
        gcT![slot] = (short)(g2 != gcSeen2 ? 3 : g1 != gcSeen1 ? 2 : g0 != gcSeen0 ? 1 : 0);
        gcSeen0 = g0; gcSeen1 = g1; gcSeen2 = g2;
        eventsT![slot] = (byte)(eventsPending | (playingNow ? EventPlaying : 0));
        scenePending = presentPending = 0;
        eventsPending = 0;
    }

    /// <summary>
    /// Writes one tab-separated line per stored frame, oldest first, under a header line:
    /// frame ms, simulation, drawing, its 3D scene, interface and present parts, draw calls,
    /// triangles, bytes allocated, the generation collected (0 none, else 1 + the highest), and
    /// the events (scene loaded, play running). Empty without <see cref="Tracing"/>.
    /// </summary>
    public void WriteTrace(TextWriter output)
    {
        if (!Tracing) return;
        var ci = CultureInfo.InvariantCulture;
        output.WriteLine("frame\tframe_ms\tsim_ms\tdraw_ms\tscene_ms\tui_ms\tpresent_ms\tdraw_calls\ttriangles\talloc_bytes\tgc\tevents");
        int stored = Math.Min(Frames, Capacity);
        for (int k = 0; k < stored; k++)
        {
            int frame = Frames - stored + k, slot = frame % Capacity;
            byte e = eventsT![slot];
            string events = (e & EventScene) != 0 ? ((e & EventPlaying) != 0 ? "scene,play" : "scene") : (e & EventPlaying) != 0 ? "play" : "-";
            output.WriteLine(string.Create(ci,
                $"{frame}\t{frameMs[slot]:F3}\t{simMs[slot]:F3}\t{drawMs[slot]:F3}\t{sceneMsT![slot]:F3}\t{uiMs[slot]:F3}\t{presentMsT![slot]:F3}\t{drawCalls[slot]:0}\t{triangles[slot]:0}\t{allocT![slot]:0}\t{gcT![slot]}\t{events}"));
        }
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
