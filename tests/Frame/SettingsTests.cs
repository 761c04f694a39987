using Platform;
using StandardAssets;
using Xunit;

namespace Tests.Frame;

public class SettingsTests
{
    [Fact]
    public void First_settings_measures_the_screen_once()
    {
        Engine.Reset();
        Screen.SetSize(360, 640);
        new GameObject("first").AddComponent<Settings>();
        Assert.Equal(0.025f, Settings.sens);
        Assert.Equal(2f, Settings.mulX);
        Assert.Equal(2f, Settings.mulY);

        // A later instance on another screen size changes nothing.
        Screen.SetSize(1440, 1280);
        new GameObject("second").AddComponent<Settings>();
        Assert.Equal(2f, Settings.mulX);
        Assert.Equal(2f, Settings.mulY);

        // A hidden one measures when it first wakes, not when it is added.
        Engine.Reset();
        Screen.SetSize(1440, 1280);
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        hidden.AddComponent<Settings>();
        Assert.Equal(1f, Settings.mulX);
        hidden.SetActive(true);
        Assert.Equal(0.5f, Settings.mulX);
        Assert.Equal(1f, Settings.mulY);
    }
}
