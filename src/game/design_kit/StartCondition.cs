/*
 * Writes the configured prompt text once in Start, then turns the plate image on for Amur and off
 * for Koala, Cat and Viper, while the text is enabled in all four.
 */
using Platform;

namespace StandardAssets;

/// <summary>The start prompt; Amur shows it on a plate, the other versions as text alone.</summary>
public sealed class StartCondition : Component
{
    public Text? text;
    public Image? image;

    protected override void Start()
    {
        if (text != null) text.text = Config.GameSettings.startCondition;
        switch (Config.DesignSettings.version)
        {
            case Version.Amur:
                gameObject.SetActive(true);
                if (image != null) image.enabled = true;
                if (text != null) text.enabled = true;
                break;
            case Version.Koala: case Version.Cat: case Version.Viper:
                gameObject.SetActive(true);
                // Disables only the Image component, so its object stays active.
                if (image != null) image.enabled = false;
                if (text != null) text.enabled = true;
                break;
        }
    }
}
