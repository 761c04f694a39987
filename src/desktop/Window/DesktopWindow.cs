using System.Numerics;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// The desktop window and the game's virtual screen. The game draws between <see cref="BeginFrame"/> and
/// <see cref="EndFrame"/> into a fixed-size render target of the game's resolution; EndFrame scales it into the window
/// with black bars (letterbox) at whatever size the window has; <see cref="ToggleFullscreen"/> switches borderless fullscreen.
/// Escape does not close the window (Raylib's default exit key is switched off); the game decides what it means.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Raylib has one window: its state is read through the window object that opened it")]
public sealed class DesktopWindow : IDisposable
{
    // Room left for a title bar and task bar when shrinking the window to fit the monitor.
    const int MonitorMarginX = 0;
    const int MonitorMarginY = 80;

    RenderTexture2D target;
    bool disposed;

    public int VirtualWidth { get; }
    public int VirtualHeight { get; }
    /// <summary>Window size asked for, before fitting to the monitor.</summary>
    public int RequestedWidth { get; }
    public int RequestedHeight { get; }
    public RenderTexture2D Target => target;
    public Color BarColor { get; set; } = Color.Black;

    /// <param name="title">Window title.</param>
    /// <param name="virtualWidth">Game resolution (the render target), default portrait 720x1280.</param>
    /// <param name="windowWidth">Window size to open at; 0 = the virtual size. Shrunk (aspect kept) to fit the monitor.</param>
    /// <param name="vsync">Wait for vertical blank on swap.</param>
    public DesktopWindow(string title, int virtualWidth = 720, int virtualHeight = 1280, int windowWidth = 0, int windowHeight = 0, bool vsync = true)
    {
        if (virtualWidth < 1 || virtualHeight < 1) throw new ArgumentOutOfRangeException(nameof(virtualWidth), "virtual screen needs a positive size");
        VirtualWidth = virtualWidth;
        VirtualHeight = virtualHeight;
        RequestedWidth = windowWidth > 0 ? windowWidth : virtualWidth;
        RequestedHeight = windowHeight > 0 ? windowHeight : virtualHeight;

        if (DisplayProblem() is { } problem) throw new NoDisplayException(problem);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        WatchDisplay();
        Raylib.InitWindow(RequestedWidth, RequestedHeight, title);
        // The window holds its own connection now.
        ReleaseCheckedDisplay();
        if (!Raylib.IsWindowReady())
            throw new NoDisplayException("could not open a window (no display? run under xvfb-run, or use --headless)");
        Raylib.SetExitKey(KeyboardKey.Null);
        FitToMonitor();

        target = Raylib.LoadRenderTexture(virtualWidth, virtualHeight);
        if (!Raylib.IsRenderTextureValid(target))
            throw new InvalidOperationException($"could not create the {virtualWidth}x{virtualHeight} render target");
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern unsafe IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "_exit")] static extern void ExitNow(int code);

    // The connection of the last successful check, held until the window has its own: an X server
    // whose last client leaves resets itself, and a window opened during that reset crashes.
    static IntPtr checkedDisplay;

    /// <summary>What to say when the display goes away under a running window (then the process ends).</summary>
    public static Action? displayLost;
    /// <summary>The exit code of a run whose display went away.</summary>
    public static int displayLostExitCode = 4;

    static void ReleaseCheckedDisplay()
    {
        if (checkedDisplay == IntPtr.Zero) return;
        _ = XCloseDisplay(checkedDisplay); // only the connection was held; its result says nothing more
        checkedDisplay = IntPtr.Zero;
    }

    // Xlib ends the process itself when the connection breaks; this says why and gives our exit code.
    static unsafe void WatchDisplay()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try { _ = XSetIOErrorHandler(&DisplayGone); }
        catch (DllNotFoundException) { }
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    static int DisplayGone(IntPtr display)
    {
        displayLost?.Invoke();
        Console.Error.Flush();
        ExitNow(displayLostExitCode); // Xlib may not be called again on this connection
        return 0;
    }

    /// <summary>
    /// Why no window can open here, or null when one can. Raylib crashes inside InitWindow when
    /// there is no display to open on, so the host asks first and says so instead. A connection
    /// that answers is kept open until the window is made.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "there is no display to open the window on (DISPLAY is not set): run under xvfb-run, or use --headless";
        IntPtr d;
        try { d = XOpenDisplay(IntPtr.Zero); }
        catch (DllNotFoundException) { return "libX11 is missing, so no window can open: install the X11 client libraries (they come with xvfb), or use --headless"; }
        if (d == IntPtr.Zero) return $"cannot connect to the display '{name}': is the X server running? Or use --headless";
        ReleaseCheckedDisplay();
        checkedDisplay = d;
        return null;
    }

    void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var (w, h) = Window.Letterbox.FitWindowSize(RequestedWidth, RequestedHeight, mw - MonitorMarginX, mh - MonitorMarginY);
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight())
        {
            Platform.Log.Info($"Window: {RequestedWidth}x{RequestedHeight} does not fit the {mw}x{mh} monitor, opening at {w}x{h}");
            Raylib.SetWindowSize(w, h);
        }
        if (mw > 0 && mh > 0)
        {
            Vector2 mpos = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)mpos.X + Math.Max(0, (mw - w) / 2), (int)mpos.Y + Math.Max(0, (mh - h) / 2));
        }
    }

    public bool ShouldClose => Raylib.WindowShouldClose();
    public int WindowWidth => Raylib.GetScreenWidth();
    public int WindowHeight => Raylib.GetScreenHeight();

    /// <summary>Where the virtual screen is drawn in the window right now.</summary>
    public LetterboxRect LetterboxArea => Window.Letterbox.Fit(WindowWidth, WindowHeight, VirtualWidth, VirtualHeight);

    bool direct, capturing;

    /// <summary>
    /// The last frame went straight to the window: it is exactly the virtual screen's size, so
    /// the copy through the render target (about 4 ms of software GL at 720x1280) is skipped.
    /// </summary>
    public bool DrewDirect => direct;

    /// <summary>Starts drawing into the virtual screen. The caller clears it.</summary>
    public void BeginFrame()
    {
        direct = !capturing && WindowWidth == VirtualWidth && WindowHeight == VirtualHeight;
        if (direct) Raylib.BeginDrawing();
        else Raylib.BeginTextureMode(target);
    }

    /// <summary>Finishes the virtual screen and presents it letterboxed.</summary>
    public void EndFrame()
    {
        if (direct)
        {
            Raylib.EndDrawing();
            return;
        }
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(BarColor);
        LetterboxRect box = LetterboxArea;
        if (box.Width > 0 && box.Height > 0)
        {
            // Copy without blending: translucent draws leave alpha < 1 in the target, which must not darken the window.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(target.Texture,
                new Rectangle(0, 0, VirtualWidth, -VirtualHeight), // render targets are stored upside down
                new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Draws one frame with <paramref name="draw"/> into the render target (whatever the window
    /// size) and saves it as PNG: the way to capture a frame that went straight to the window.
    /// </summary>
    public bool CaptureFrame(Action draw, string path)
    {
        capturing = true;
        try
        {
            BeginFrame();
            draw();
            EndFrame();
        }
        finally { capturing = false; }
        return SaveScreenshot(path);
    }

    /// <summary>Mouse position on the virtual screen (outside 0..size when over a bar).</summary>
    public Vector2 MouseVirtual => Window.Letterbox.ToVirtual(Raylib.GetMousePosition(), LetterboxArea, VirtualWidth, VirtualHeight);

    /// <summary>Whether the mouse is over the virtual screen rather than a bar.</summary>
    public bool MouseInside => Window.Letterbox.Contains(LetterboxArea, Raylib.GetMousePosition());

    public Vector2 WindowToVirtual(Vector2 windowPoint) => Window.Letterbox.ToVirtual(windowPoint, LetterboxArea, VirtualWidth, VirtualHeight);
    public Vector2 VirtualToWindow(Vector2 virtualPoint) => Window.Letterbox.ToWindow(virtualPoint, LetterboxArea, VirtualWidth, VirtualHeight);

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Borderless fullscreen at the desktop resolution (no video mode change; the letterbox handles aspect).</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void SetVsync(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>0 = no frame limiter.</summary>
    public void SetTargetFrameRate(int fps) => Raylib.SetTargetFPS(Math.Max(fps, 0));

    /// <summary>
    /// Saves the last finished frame as PNG: the virtual screen at its own resolution (VirtualWidth x VirtualHeight),
    /// without bars and independent of the current window size or fullscreen. Call after EndFrame.
    /// </summary>
    public bool SaveScreenshot(string path) => SaveScreenshot(path, VirtualWidth, VirtualHeight);

    /// <summary>Same, scaled to <paramref name="width"/> x <paramref name="height"/> (e.g. the requested window size).</summary>
    public bool SaveScreenshot(string path, int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width));
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Image img = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref img);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8); // opaque PNG whatever alpha the frame left
            if (width != img.Width || height != img.Height) Raylib.ImageResize(ref img, width, height);
            // Raylib.TakeScreenshot would drop the directory part of the path; export ourselves.
            bool ok = Raylib.ExportImage(img, path);
            if (!ok) Platform.Log.Error($"Screenshot: could not write {path}");
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        ReleaseCheckedDisplay();
    }
}
