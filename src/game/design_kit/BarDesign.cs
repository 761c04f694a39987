using Platform;

namespace StandardAssets;

/// <summary>Rounds a bar's corners by the shape design: half, a quarter or an eighth of its height.</summary>
public sealed class BarDesign : Component
{
    protected override void Start() => Init();

    public void Init()
    {
        var img = gameObject.GetComponent<Image>();
        if (img == null) return;
        float h = img.rectTransform.rect.height;
        switch (Config.DesignSettings.uiShapeDesign)
        {
            case UIShapeDesign.round: img.cornerRadius = h * 0.5f; break;
            case UIShapeDesign.rounded: img.cornerRadius = h * 0.25f; break;
            case UIShapeDesign.edge: img.cornerRadius = h * 0.125f; break;
        }
    }
}
