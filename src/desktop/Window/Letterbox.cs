using System.Numerics;

namespace Desktop.Window;

/// <summary>Where the virtual screen lands inside the window, in window pixels. Width/Height 0 when the window has no area.</summary>
public readonly record struct LetterboxRect(float X, float Y, float Width, float Height)
{
    public float Scale(int virtualWidth) => virtualWidth > 0 ? Width / virtualWidth : 0f;
}

/// <summary>Pure letterbox arithmetic (no Raylib), so it can be tested headless.</summary>
public static class Letterbox
{
    /// <summary>
    /// Largest rectangle of the virtual aspect that fits the window, centred, on whole pixels. Degenerate sizes
    /// (0, negative, 1x1, extreme aspect) give a valid, possibly empty, rectangle and never NaN.
    /// </summary>
    public static LetterboxRect Fit(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || virtualWidth <= 0 || virtualHeight <= 0)
            return new LetterboxRect(0, 0, 0, 0);
        double scale = Math.Min((double)windowWidth / virtualWidth, (double)windowHeight / virtualHeight);
        int w = Math.Clamp((int)Math.Round(virtualWidth * scale), 1, windowWidth);
        int h = Math.Clamp((int)Math.Round(virtualHeight * scale), 1, windowHeight);
        int x = (windowWidth - w) / 2;
        int y = (windowHeight - h) / 2;
        return new LetterboxRect(x, y, w, h);
    }

    /// <summary>Window point to virtual-screen point (may lie outside 0..virtual size when the point is on a bar).</summary>
    public static Vector2 ToVirtual(Vector2 windowPoint, LetterboxRect box, int virtualWidth, int virtualHeight)
    {
        if (box.Width <= 0 || box.Height <= 0) return new Vector2(-1, -1);
        return new Vector2((windowPoint.X - box.X) * virtualWidth / box.Width,
                           (windowPoint.Y - box.Y) * virtualHeight / box.Height);
    }

    /// <summary>Virtual-screen point back to window pixels.</summary>
    public static Vector2 ToWindow(Vector2 virtualPoint, LetterboxRect box, int virtualWidth, int virtualHeight)
    {
        if (virtualWidth <= 0 || virtualHeight <= 0) return new Vector2(box.X, box.Y);
        return new Vector2(box.X + virtualPoint.X * box.Width / virtualWidth,
                           box.Y + virtualPoint.Y * box.Height / virtualHeight);
    }

    public static bool Contains(LetterboxRect box, Vector2 windowPoint) =>
        box.Width > 0 && box.Height > 0 &&
        windowPoint.X >= box.X && windowPoint.X < box.X + box.Width &&
        windowPoint.Y >= box.Y && windowPoint.Y < box.Y + box.Height;

    /// <summary>
    /// Window size for a requested size on a monitor of the given usable area: unchanged if it fits, otherwise
    /// scaled down keeping the aspect. Unknown monitor size (0) keeps the request.
    /// </summary>
    public static (int Width, int Height) FitWindowSize(int requestedWidth, int requestedHeight, int availableWidth, int availableHeight)
    {
        requestedWidth = Math.Max(requestedWidth, 1);
        requestedHeight = Math.Max(requestedHeight, 1);
        if (availableWidth <= 0 || availableHeight <= 0) return (requestedWidth, requestedHeight);
        double scale = Math.Min(1.0, Math.Min((double)availableWidth / requestedWidth, (double)availableHeight / requestedHeight));
        return (Math.Max(1, (int)Math.Floor(requestedWidth * scale)), Math.Max(1, (int)Math.Floor(requestedHeight * scale)));
    }
}
