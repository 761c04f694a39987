using Platform;

namespace StandardAssets;

/// <summary>The game's title, set each time it is shown.</summary>
public sealed class GameTitleText : Component
{
    protected override void OnEnable()
    {
        var t = gameObject.GetComponent<Text>();
        if (t != null) t.text = Config.Settings.gameTitle;
    }
}
