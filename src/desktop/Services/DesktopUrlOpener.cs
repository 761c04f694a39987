using System.Diagnostics;
using Platform;

namespace Desktop.Services;

/// <summary>Opens an address with the desktop's own handler (the browser).</summary>
public static class DesktopUrlOpener
{
    /// <summary>How long a handler that fails at once (xdg-open without a browser) is waited for.</summary>
    const int QuickFailureMs = 250;

    /// <summary>
    /// For <see cref="Device.urlOpener"/>: the address goes as one argument, never through a shell.
    /// False when no handler could be started or it gave up at once; a handler still running (a
    /// browser starting) counts as opened.
    /// </summary>
    public static bool Open(string url)
    {
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var handler = Process.Start(psi);
            if (handler == null) { Log.Warning($"Could not open {url}: no handler was started."); return false; }
            // Windows' explorer ends with 1 even when it has opened the page.
            if (!OperatingSystem.IsWindows() && handler.WaitForExit(QuickFailureMs) && handler.ExitCode != 0)
            {
                Log.Warning($"Could not open {url}: {psi.FileName} ended with code {handler.ExitCode}.");
                return false;
            }
            Log.Info($"Opened {url}");
            return true;
        }
        catch (Exception e) // whatever the handler does, a link never takes the game down
        {
            Log.Warning($"Could not open {url}: {e.Message}");
            return false;
        }
    }
}
