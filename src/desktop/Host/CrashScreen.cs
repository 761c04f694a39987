using Desktop.Window;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// After an unhandled error: the window shows a short message (where the report is) in
/// Raylib's own font, which needs nothing of the game's state, until a key, a click, closing
/// the window or the end of the frames asked for.
/// </summary>
public static class CrashScreen
{
    const int FontSize = 24, Margin = 40, LineGap = 8;

    /// <param name="frames">Frames to show it for; 0 = until the player closes it.</param>
    /// <param name="screenshot">Save the message's last frame here as PNG (null: no picture).</param>
    public static void Show(DesktopWindow window, string message, int frames, string? screenshot)
    {
        Raylib.SetTargetFPS(30);
        Raylib.SetMouseCursor(MouseCursor.Default);
        var lines = Wrap(message, window.VirtualWidth - 2 * Margin);
        for (int frame = 0; ; frame++)
        {
            window.BeginFrame();
            Draw(lines);
            window.EndFrame();
            if (frames > 0 && frame + 1 >= frames) break;
            if (window.ShouldClose || Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
        }
        if (screenshot != null) window.CaptureFrame(() => Draw(lines), screenshot);
    }

    static void Draw(List<string> lines)
    {
        Raylib.ClearBackground(new Color(28, 32, 44, 255));
        int y = Margin * 3;
        foreach (var l in lines)
        {
            Raylib.DrawText(l, Margin, y, FontSize, new Color(235, 238, 245, 255));
            y += FontSize + LineGap;
        }
    }

    /// <summary>The message cut into lines no wider than <paramref name="width"/> pixels (a long path is cut anywhere).</summary>
    public static List<string> Wrap(string message, int width)
    {
        var result = new List<string>();
        foreach (var paragraph in message.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            string line = "";
            foreach (var word in paragraph.Split(' '))
            {
                string w = word;
                string candidate = line.Length == 0 ? w : line + " " + w;
                if (Raylib.MeasureText(candidate, FontSize) <= width) { line = candidate; continue; }
                if (line.Length > 0) result.Add(line);
                line = "";
                // A word wider than the line (a path) goes over several.
                while (Raylib.MeasureText(w, FontSize) > width)
                {
                    int n = w.Length - 1;
                    while (n > 1 && Raylib.MeasureText(w[..n], FontSize) > width) n--;
                    result.Add(w[..n]);
                    w = w[n..];
                }
                line = w;
            }
            result.Add(line);
        }
        return result;
    }
}
