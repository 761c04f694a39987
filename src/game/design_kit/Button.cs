/*
 * Turns a button's fields into the state of its child images, label and effects. ButtonScript sets
 * the owner and calls Init, which runs the steps in a fixed order: corners, colours, icon and
 * label first, then SetSize, which fills the shared block d that the gloss and the label read
 * afterwards. Global choices come from Config.DesignSettings and palettes from Resources, so a
 * changed field or setting has no effect until the matching step runs again. Null image arrays and
 * null slots are skipped.
 */
using System.Numerics;
using Platform;

namespace StandardAssets;

/// <summary>
/// A button's own choices (size, colour, effect, icon, text, see-through) and its layered
/// images. <see cref="Init()"/> applies the whole design from the resources and the design
/// switches; call it again after changing a field.
/// </summary>
public sealed class Button
{
    public ButtonScript? buttonScript;
    Transform? buttonTransform;
    Transform? scalingTransform;
    public UIButtonSize uiButtonSize = UIButtonSize.Medium;
    public UIColors uiColor = UIColors.blue;
    public UIVFX uiVFX = UIVFX.none;
    public bool iconOn;
    public UIIcon uiIcon;
    public bool transparentButton;
    public bool iconBack = true;
    public string text = "";
    public Image?[]? background;
    public Image?[]? back;
    public Image?[]? front;
    public Image?[]? icon;
    public GameObject?[]? icons;
    public Text? buttonText;
    public vfxGloss?[]? vfxGloss;
    public vfxGlow?[]? vfxGlow;
    /// <summary>
    /// SetSize rewrites these for each size it knows; Gloss takes its start x from d.e and SetText
    /// may fall back on d.c, so both rely on SetSize having run.
    /// </summary>
    readonly DataBlock d = new();

    /// <summary>The computed sizes: background, back and front widths, icon x, gloss half travel.</summary>
    public DataBlock sizes => d;

    public void Init(ButtonScript owner)
    {
        buttonScript = owner;
        Init();
    }

    public void Init()
    {
        if (buttonScript == null) return;
        buttonTransform = buttonScript.transform;
        // The first child is the scaled layer that holds the ButtonChild parts; with no child,
        // SetButtonDesign and SetScaling do nothing.
        scalingTransform = buttonTransform.childCount > 0 ? buttonTransform.GetChild(0) : null;
        if (Resources.scr != null) SetCorners(Resources.scr.GetShape(UIType.Button));
        SetColors();
        SetIcon();
        PrepareLabel();
        SetSize();
        SetVFX(true);
        SetDesign();
        SetButtonDesign();
        SetText(text);
        SetScaling();
    }

    public void SetCorners(DataBlock shape)
    {
        Corners(background, shape.a);
        Corners(back, shape.b);
        Corners(front, shape.c);
        Corners(icon, shape.d);
    }

    static void Corners(Image?[]? images, float r)
    {
        if (images == null) return;
        for (int i = 0; i < images.Length; i++) if (images[i] != null) images[i]!.cornerRadius = r;
    }

    void SetColors()
    {
        // Entries 0 to 3 go to background, back, front and icon; Glow also reads entry 5, so a
        // palette needs at least six.
        var p = Resources.GetColors(uiColor);
        Paint(background, p[0]);
        Paint(back, p[1]);
        Paint(front, p[2]);
        Paint(icon, p[3]);
    }

    static void Paint(Image?[]? images, Color c)
    {
        if (images == null) return;
        for (int i = 0; i < images.Length; i++) if (images[i] != null) images[i]!.color = c;
    }

    void SetIcon()
    {
        if (icon != null)
            for (int i = 0; i < icon.Length; i++) icon[i]?.gameObject.SetActive(iconOn);
        if (icons == null) return;
        for (int i = 0; i < icons.Length; i++)
        {
            var s = icons[i]?.GetComponent<IconScript>();
            if (s == null) continue;
            s.uiShadow = UIShadow.None;
            // Passing false skips the shadow, and a successful Init marks the icon as set up, so
            // its own Start does not repeat it with a shadow.
            s.Init(uiIcon, false);
        }
    }

    void PrepareLabel()
    {
        // Upper case is stored back into the field and applied here only, so a label given
        // straight to SetText keeps its case.
        text = (text ?? "").ToUpperInvariant();
        var ts = buttonText?.GetComponent<TextScript>();
        if (ts != null) ts.textShadow = UIShadow.None;
    }

    void SetSize()
    {
        float s = Config.DesignSettings.sideScaling;
        // With sideScaling 0, Medium gives a background of 320, back and front of 305, icon x of
        // -115 and gloss start of 205. In the four text sizes the icon sits 45 in from the
        // background's left edge: -160 + 45 = -115.
        switch (uiButtonSize)
        {
            case UIButtonSize.XSmall: d.a = s + 220; d.b = s + 205; d.c = s + 205; d.d = -0.5f * s - 65; d.e = s + 155; break;
            case UIButtonSize.Small: d.a = s + 270; d.b = s + 255; d.c = s + 255; d.d = -0.5f * s - 90; d.e = s + 180; break;
            case UIButtonSize.Medium: d.a = s + 320; d.b = s + 305; d.c = s + 305; d.d = -0.5f * s - 115; d.e = s + 205; break;
            case UIButtonSize.Large: d.a = s + 370; d.b = s + 355; d.c = s + 355; d.d = -0.5f * s - 140; d.e = s + 230; break;
            case UIButtonSize.Round: d.a = 90; d.b = 75; d.c = 75; d.d = 0; d.e = s + 50; break;
            case UIButtonSize.SmallIcon: d.a = s + 220; d.b = s + 205; d.c = s + 205; d.d = 0; d.e = s + 155; break;
        }
        // The back grows to the background's width, for example 305 + 15 = 320, while the front
        // stays narrower.
        if (Config.DesignSettings.uiColorDesign == UIColorDesign.outer) d.b += 15;
        Widths(background, d.a);
        Widths(back, d.b);
        Widths(front, d.c);
        // The owner's rectangle follows the background, so the glow halo stretched over it
        // surrounds the button, however late the button first wakes.
        buttonTransform?.gameObject.GetComponent<RectTransform>()?.SetWidth(d.a);
        if (icon != null)
            for (int i = 0; i < icon.Length; i++)
            {
                var img = icon[i];
                if (img == null) continue;
                var rt = img.rectTransform;
                rt.anchoredPosition = new Vector2(d.d, rt.anchoredPosition.Y);
            }
    }

    static void Widths(Image?[]? images, float w)
    {
        if (images == null) return;
        for (int i = 0; i < images.Length; i++) if (images[i] != null) images[i]!.rectTransform.SetWidth(w);
    }

    /// <summary>
    /// Switches both effects off first, so at most one is left on; passing false leaves both off.
    /// </summary>
    void SetVFX(bool empty = true)
    {
        Gloss(false);
        Glow(false);
        if (!empty) return;
        if (uiVFX == UIVFX.glow) Glow(true);
        else if (uiVFX == UIVFX.gloss) Gloss(true);
    }

    void Gloss(bool activate)
    {
        if (vfxGloss == null) return;
        for (int i = 0; i < vfxGloss.Length; i++)
        {
            var g = vfxGloss[i];
            if (g == null) continue;
            g.gameObject.SetActive(activate);
            var rt = g.gameObject.GetComponent<RectTransform>();
            float y = rt != null ? rt.anchoredPosition.Y : 0f;
            g.SetStart(d.e);
            if (rt != null) rt.anchoredPosition = new Vector2(d.e, y);
            g.startAnimate = true;
        }
    }

    void Glow(bool activate)
    {
        if (vfxGlow == null) return;
        var p = Resources.GetColors(uiColor);
        for (int i = 0; i < vfxGlow.Length; i++)
        {
            var g = vfxGlow[i];
            if (g == null) continue;
            g.enabled = activate;
            g.startColor = p[2];
            g.endColor = p[5];
            g.startAnimate = true;
        }
    }

    void SetDesign()
    {
        var ds = Config.DesignSettings.buttonBackground;
        Show(background, ds);
        // This call settles the background: visible only when the design uses one and the button
        // is not transparent.
        Show(background, !transparentButton && ds);
        Show(back, !transparentButton);
        // Repainting all layers in the other case gives the front its palette colour back after a
        // transparent spell.
        if (transparentButton) Paint(front, Resources.GetTransparentImageColor());
        else SetColors();
        SetVFX(!transparentButton);
        if (icon != null)
            for (int i = 0; i < icon.Length; i++) if (icon[i] != null) icon[i]!.enabled = iconBack;
    }

    static void Show(Image?[]? images, bool on)
    {
        if (images == null) return;
        for (int i = 0; i < images.Length; i++) images[i]?.gameObject.SetActive(on);
    }

    public void SetButtonDesign()
    {
        if (scalingTransform == null) return;
        var want = Config.DesignSettings.uiColorDesign;
        for (int i = 0; i < scalingTransform.childCount; i++)
        {
            var c = scalingTransform.GetChild(i);
            var bc = c.gameObject.GetComponent<ButtonChild>();
            // Children without a ButtonChild belong to no colour design and keep their state.
            if (bc != null) c.gameObject.SetActive(bc.uiColorDesign == want);
        }
    }

    public void SetText(string label)
    {
        if (buttonText == null) return;
        if (uiButtonSize is UIButtonSize.Round or UIButtonSize.SmallIcon) { buttonText.gameObject.SetActive(false); return; }
        buttonText.gameObject.SetActive(true);
        buttonText.text = label;
        var f = front != null && front.Length > 0 ? front[0] : null;
        var size = f != null ? f.rectTransform.rect.size : new Vector2(d.c, 90f);
        var rt = buttonText.rectTransform;
        // For a front 305 wide, the icon case gives a label 210 wide centred on 32.5, reaching
        // from -72.5 to 137.5; without an icon it is 275 wide, reaching from -137.5 to 137.5. Both
        // end 15 short of the front's right edge at 152.5.
        if (iconOn) { rt.anchoredPosition = new Vector2(32.5f, 0); rt.sizeDelta = new Vector2(size.X - 95, size.Y); }
        else { rt.anchoredPosition = Vector2.Zero; rt.sizeDelta = new Vector2(size.X - 30, size.Y); }
    }

    void SetScaling()
    {
        if (scalingTransform == null) return;
        float k = Config.DesignSettings.buttonScaling;
        scalingTransform.localScale = new Vector3(k, k, k);
    }
}
