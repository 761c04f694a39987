using System.Diagnostics;
using Desktop.Scene3D;
using Desktop.Window;
using Platform;
using Raylib_cs;

namespace Desktop.Host;

public enum RunEnd { Frames, WindowClosed, Quit, Crashed }

/// <summary>
/// Runs the loop in a window with the real clock: every frame reads the devices into the input
/// state, steps the engine, and in the engine's draw moment draws the 3D scene, then the
/// interface, into the game's virtual screen, which the window shows letterboxed. Vertical sync
/// and the target frame rate follow <see cref="QualitySettings"/> and <see cref="Application"/>.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    readonly HostOptions _o;
    DesktopWindow? _window;
    SceneRenderer? _scene;
    Ui.UiRenderer? _ui;
    readonly Action _draw, _drawScene;
    bool _drew;
    bool _vsync;
    int _targetFps = -2;
    Services.RaylibAudio? _audio;
    X11RawClicks? _rawClicks;
    bool _warming = true;

    /// <summary>The 3D pass of the last frame (draw calls and counts).</summary>
    public SceneFrameInfo lastScene => _scene?.last ?? default;

    public DesktopHost(HostOptions options)
    {
        _o = options;
        _draw = DrawFrame;
        _drawScene = DrawScene;
    }

    public RunEnd Run()
    {
        RaylibLog.Install();
        _vsync = QualitySettings.vSyncCount > 0;
        _window = new DesktopWindow(_o.title, _o.width, _o.height, vsync: _vsync);
        Raylib.SetTargetFPS(0); // the loop paces itself, so frame times exclude the wait
        Screen.SetSize(_o.width, _o.height);
        int monitor = Raylib.GetCurrentMonitor();
        Device.displayWidth = Math.Max(1, Raylib.GetMonitorWidth(monitor));
        Device.displayHeight = Math.Max(1, Raylib.GetMonitorHeight(monitor));
        if (_o.icon != null) SetIcon(_o.icon);
        _scene = new SceneRenderer();
        _ui = new Ui.UiRenderer();
        // A connected gamepad rumbles for haptics; sound through the default output, if any.
        Haptics.device = new Services.GamepadRumble();
        _audio = new Services.RaylibAudio();
        _audio.Open();
        Audio.device = _audio;
        _rawClicks = X11RawClicks.TryOpen();
        DesktopInput.UseRawClicks(_rawClicks);
        var clock = Stopwatch.StartNew();
        double lastStart = 0, nextDeadline = 0;
        int frame = 0;
        RunEnd end;
        try
        {
            _o.start();
            end = Loop(clock, ref lastStart, ref nextDeadline, ref frame);
        }
        catch (Exception e) when (_o.crashed != null)
        {
            string message = _o.crashed(e);
            if (_inFrame) _window.EndFrame();
            _inFrame = false;
            CrashScreen.Show(_window, message, _o.frames > 0 ? Math.Max(1, _o.frames - frame) : 0, _o.screenshot);
            return RunEnd.Crashed;
        }
        if (_o.screenshot != null)
        {
            // The last frame again (nothing has moved since), through the render target.
            if (_window.CaptureFrame(_drawScene, _o.screenshot)) Log.Info($"Screenshot written to {_o.screenshot}.");
            else throw new IOException($"Could not write the screenshot {_o.screenshot}.");
        }
        return end;
    }

    bool _inFrame;

    RunEnd Loop(Stopwatch clock, ref double lastStart, ref double nextDeadline, ref int frame)
    {
        RunEnd end;
        while (true)
        {
            double start = clock.Elapsed.TotalSeconds;
            float dt = frame == 0 ? 1f / 60f : (float)(start - lastStart);
            lastStart = start;
            _o.stats?.BeginFrame();
            ApplyTiming();

            if (DesktopInput.TakeF11()) _window!.ToggleFullscreen();
            DesktopInput.Feed(_window!.MouseVirtual, _o.height);
            _drew = false;
            if (Engine.onDraw == null) Engine.onDraw = _draw;
            Engine.Step(dt);
            if (!_drew)
            {
                // Someone replaced the draw hook (an engine reset); take it back and still show this frame.
                Engine.onDraw += _draw;
                DrawFrame();
            }
            _o.stats?.EndFrame(Engine.lastSimMs, Engine.lastDrawMs);
            frame++;
            if (_o.capture?.Invoke() is { } shotPath)
            {
                if (_window.CaptureFrame(_drawScene, shotPath)) Log.Info($"Picture written to {shotPath}.");
                else Log.Error($"Could not write the picture {shotPath}.");
            }
            UpdateCursor();
            UpdateFocus();

            if (_o.frames > 0 && frame >= _o.frames) { end = RunEnd.Frames; break; }
            if (_window!.ShouldClose) { end = RunEnd.WindowClosed; break; }
            if (_o.quitRequested() || Application.quitRequested) { end = RunEnd.Quit; break; }
            nextDeadline = Pace(clock, start, nextDeadline);
        }
        return end;
    }

    bool _handCursor, _hadFocus;

    // The hand over anything that takes a click, the arrow elsewhere.
    void UpdateCursor()
    {
        bool hand = EventSystem.pointerOverClickable;
        if (hand == _handCursor) return;
        _handCursor = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    // A window that never had the focus (no window manager hands it out) never reports losing it.
    void UpdateFocus()
    {
        if (!_o.reportFocus) return;
        bool focused = Raylib.IsWindowFocused();
        if (focused) _hadFocus = true;
        if (_hadFocus) Application.SetFocus(focused);
    }

    static unsafe void SetIcon(Platform.Texture2D t)
    {
        // Raylib wants rows from the top.
        var px = new Color32[t.width * t.height];
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++) px[(t.height - 1 - y) * t.width + x] = t.GetPixel32(x, y);
        fixed (Color32* p = px)
        {
            var img = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(img);
        }
    }

    void DrawScene()
    {
        long t0 = Stopwatch.GetTimestamp();
        _scene!.Draw();
        _o.stats?.NoteScene(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        _o.stats?.NoteAllocatedElsewhere(_scene.lastSideAllocatedBytes);
        t0 = Stopwatch.GetTimestamp();
        _ui!.Draw();
        if (_o.stats is { } stats)
        {
            stats.NoteUi(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // The copy into a window of another size is one more full-screen draw.
            int copy = _window!.DrewDirect ? 0 : 1;
            stats.NoteDrawn(_scene.last.drawCalls + _ui.lastDrawCalls + copy, _scene.last.triangles + _ui.lastTriangles + 2 * copy);
        }
    }

    void DrawFrame()
    {
        if (_drew || _window == null || _scene == null || _ui == null) return;
        _drew = true;
        PollInput(); // between simulation and drawing, so a quick click is not swallowed by one long frame
        _window.BeginFrame();
        _inFrame = true;
        DrawScene();
        _inFrame = false;
        long t0 = Stopwatch.GetTimestamp();
        _window.EndFrame();
        _o.stats?.NotePresent(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        CollectInput(); // the window polled its events at the end of the frame
    }

    // Polls the window's events now and takes their presses and releases into the input queue.
    void PollInput()
    {
        Raylib.PollInputEvents();
        CollectInput();
    }

    void CollectInput()
    {
        if (_window != null) DesktopInput.Collect(_window.MouseVirtual, _o.height);
    }

    void ApplyTiming()
    {
        bool vsync = QualitySettings.vSyncCount > 0;
        if (vsync != _vsync)
        {
            _vsync = vsync;
            _window!.SetVsync(vsync);
        }
        _targetFps = Application.targetFrameRate;
    }

    // Sleeps until the next frame is due; returns the new deadline.
    double Pace(Stopwatch clock, double frameStart, double deadline)
    {
        if (_targetFps <= 0) return 0;
        double period = 1.0 / _targetFps;
        deadline = deadline <= 0 ? frameStart + period : deadline + period;
        double now = clock.Elapsed.TotalSeconds;
        if (now > deadline + period) return now; // far behind: do not try to catch up
        // Spare time makes the font atlases the next screens will want, one a frame.
        if (_warming && deadline - now > 0.008) _warming = _ui?.WarmUp() ?? false;
        // Events are polled every few milliseconds while waiting: a press and release that fall
        // into one poll cannot be told apart from no click at all.
        while (deadline - clock.Elapsed.TotalSeconds > 0.003)
        {
            Thread.Sleep(2);
            PollInput();
        }
        while (clock.Elapsed.TotalSeconds < deadline) Thread.SpinWait(64);
        return deadline;
    }

    public void Dispose()
    {
        if (Engine.onDraw != null) Engine.onDraw -= _draw;
        if (Audio.device == _audio) Audio.device = null;
        if (Haptics.device is Services.GamepadRumble) Haptics.device = null;
        _audio?.Dispose();
        _audio = null;
        _ui?.Dispose();
        _ui = null;
        DesktopInput.UseRawClicks(null);
        _rawClicks?.Dispose();
        _rawClicks = null;
        _scene?.Dispose();
        _scene = null;
        _window?.Dispose();
        _window = null;
    }
}
