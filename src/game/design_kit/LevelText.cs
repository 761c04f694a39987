/*
 * Writes SA.GetLevelText() into the Text on its own object once, at Start.
 */
using Platform;

namespace StandardAssets;

/// <summary>The level's name and number.</summary>
public sealed class LevelText : Component
{
    Text? text;

    protected override void Start()
    {
        text = gameObject.GetComponent<Text>();
        if (text != null) text.text = SA.GetLevelText();
    }
}
