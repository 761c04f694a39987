using Platform;

namespace StandardAssets;

/// <summary>An icon image that shows the version's picture of its icon.</summary>
public sealed class IconScript : Component
{
    public UIIcon uiIcon;
    public UIShadow uiShadow = UIShadow.ShadowEnabled;
    public VectorGraphic? image;

    bool initialised;

    protected override void Start() => Prepare();

    /// <summary>Sets the icon up now unless it already is: a scene does it ahead for the icons play shows later.</summary>
    public void Prepare() { if (!initialised) Init(uiIcon, true); }

    public void Init(UIIcon icon, bool withShadow = false)
    {
        var r = Resources.scr;
        if (r == null) return;
        initialised = true;
        image = gameObject.GetComponent<VectorGraphic>();
        if (image != null) image.shape = r.GetIcon(icon);
        uiIcon = icon;
        if (withShadow && image != null) Resources.SetShadow(image.gameObject, uiShadow);
    }
}
