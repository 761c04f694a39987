/*
 * Sets the display variables for this process, asks DesktopWindow.DisplayProblem for its reason
 * and checks that it names the trouble and the --headless way out.
 */
using Desktop.Window;
using Xunit;

namespace Tests.Desktop;

/// <summary>Without a display the window is not attempted: the reason comes back as a sentence.</summary>
public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":97", "cannot connect to the display ':97'")]
    public void NoDisplay_IsDescribed(string? display, string expected)
    {
        // On other systems the case passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string? oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        string? oldWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            string? problem = DesktopWindow.DisplayProblem();
            Assert.NotNull(problem);
            Assert.Contains(expected, problem);
            Assert.Contains("--headless", problem);
        }
        finally
        {
            // Environment variables belong to the whole process, so the old values return even
            // when an assert fails; a null removes the variable.
            Environment.SetEnvironmentVariable("DISPLAY", oldDisplay);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", oldWayland);
        }
    }
}
