/*
 * Hides all three variants at Start, then shows the one for the current colour design; a design
 * change after that is not picked up, as nothing here runs again.
 */
using Platform;

namespace StandardAssets;

/// <summary>Shows the look of a bar that matches the colour design.</summary>
public sealed class LevelBarScript : Component
{
    public GameObject? mono, inner, outer;

    protected override void Start()
    {
        mono?.SetActive(false); inner?.SetActive(false); outer?.SetActive(false);
        switch (Config.DesignSettings.uiColorDesign)
        {
            case UIColorDesign.mono: mono?.SetActive(true); break;
            case UIColorDesign.inner: inner?.SetActive(true); break;
            case UIColorDesign.outer: outer?.SetActive(true); break;
        }
    }
}
