using Platform;

namespace StandardAssets;

/// <summary>"VERSION" and the app's version, set each time it is shown.</summary>
public sealed class VersionsText : Component
{
    protected override void OnEnable()
    {
        var t = gameObject.GetComponent<Text>();
        if (t != null) t.text = "VERSION " + Device.appVersion;
    }
}
