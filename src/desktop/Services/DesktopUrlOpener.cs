using System.Diagnostics;
using Platform;

namespace Desktop.Services;

/// <summary>Opens an address with the desktop's own handler (the browser).</summary>
public static class DesktopUrlOpener
{
    /// <summary>For <see cref="Device.urlOpener"/>: the address goes as one argument, never through a shell.</summary>
    public static void Open(string url)
    {
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            Process.Start(psi)?.Dispose();
            Log.Info($"Opened {url}");
        }
        catch (Exception e) // whatever the handler does, a link never takes the game down
        {
            Log.Warning($"Could not open {url}: {e.Message}");
        }
    }
}
