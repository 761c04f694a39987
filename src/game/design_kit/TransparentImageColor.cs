using Platform;

namespace StandardAssets;

/// <summary>Tints a see-through panel with the design's transparent colour.</summary>
public sealed class TransparentImageColor : Component
{
    public Graphic? thisImage;

    protected override void Start()
    {
        thisImage = gameObject.GetComponent<Graphic>();
        if (thisImage != null) thisImage.color = Resources.GetTransparentImageColor();
    }
}
