using Platform;

namespace StandardAssets;

/// <summary>
/// Where every coloured, rounded or iconed element takes its look: the palette of the design
/// version, the outline switch, the corner radii of the shape design, the icon set of the
/// version, the font slot and the text shadow.
/// </summary>
public sealed class Resources : Component
{
    /// <summary>The icons of one design version.</summary>
    public sealed class Icons
    {
        public VectorShape? ad, shop, @lock, settings, haptic, sound, back, restart, alert, x;
    }

    // Name kept as spelled: other parts and data files use it exactly.
    public static Resources? scr;

    /// <summary>The shared palette: every <see cref="GetColors"/> call overwrites it and returns it.</summary>
    public static readonly Color[] colors = new Color[6];

    public Font[] fonts = { Font.Get(0), Font.Get(1), Font.Get(2), Font.Get(3), Font.Get(4) };
    public Icons Amur = IconShapes.Set(IconShapes.Style.Amur);
    public Icons Cat = IconShapes.Set(IconShapes.Style.Cat);
    public Icons Koala = IconShapes.Set(IconShapes.Style.Koala);

    static Resources() => Engine.RegisterReset(() => { scr = null; Array.Clear(colors); });

    protected override void Awake() => Init();

    public void Init() => scr = this;

    protected override void OnDestroy() { if (scr == this) scr = null; }

    static Color Hsv(float h, float s, float v) => Color.HSVToRGB(h / 360f, s / 100f, v / 100f);
    static Color Grey(float v) => new(v / 100f, v / 100f, v / 100f, 1f);
    static readonly Color White = Color.white, Black = new(0, 0, 0, 1);

    /// <summary>The palette of <paramref name="color"/> in the current design version, outline switch applied.</summary>
    public static Color[] GetColors(UIColors color)
    {
        var p = colors;
        switch (Config.DesignSettings.version)
        {
            case Version.Amur: case Version.Viper: Bright(p, color, Config.DesignSettings.version == Version.Viper); break;
            case Version.Koala: KoalaPalette(p, color); break;
            case Version.Cat: CatPalette(p, color); break;
        }
        ApplyOutline(p);
        return p;
    }

    static void Set(Color[] p, Color c0, Color c1, Color c2, Color c3, Color c4) { p[0] = c0; p[1] = c1; p[2] = c2; p[3] = c3; p[4] = c4; }

    // The glow ends that no colour of the original table wrote are completed here, so a red,
    // purple, orange or pink glow no longer pulses towards whatever colour was fetched before.
    static void Bright(Color[] p, UIColors c, bool viper)
    {
        switch (c)
        {
            case UIColors.blue: case UIColors.dark when !viper:
                Set(p, Hsv(218, 100, 100), Hsv(210, 100, 100), Hsv(202, 100, 100), Hsv(210, 100, 100), Hsv(190, 25, 100)); p[5] = Hsv(170, 100, 100); break;
            case UIColors.gold: Set(p, Hsv(22, 100, 100), Hsv(30, 100, 100), Hsv(38, 100, 100), Hsv(30, 100, 100), Hsv(46, 25, 100)); p[5] = Hsv(54, 100, 100); break;
            case UIColors.green: Set(p, Hsv(150, 100, 62.5f), Hsv(135, 100, 75), Hsv(100, 100, 100), Hsv(135, 100, 75), Hsv(80, 100, 100)); p[5] = Hsv(70, 100, 100); break;
            case UIColors.red: Set(p, Hsv(340, 100, 75), Hsv(345, 100, 87.5f), Hsv(0, 75, 100), Hsv(345, 100, 87.5f), Hsv(10, 100, 100)); p[5] = Hsv(20, 100, 100); break;
            case UIColors.purple: Set(p, Hsv(280, 100, 100), Hsv(290, 100, 100), Hsv(300, 100, 100), Hsv(290, 100, 100), Hsv(345, 100, 100)); p[5] = Hsv(320, 100, 100); break;
            case UIColors.orange: Set(p, Hsv(10, 100, 100), Hsv(20, 100, 100), Hsv(25, 100, 100), Hsv(20, 100, 100), Hsv(35, 100, 100)); p[5] = Hsv(45, 100, 100); break;
            case UIColors.pink: Set(p, Black, Black, Black, Black, Black); p[5] = Black; break;
            case UIColors.grey: Set(p, Grey(50), Grey(62.5f), Grey(75), Grey(62.5f), White); p[5] = White; break;
            case UIColors.dark:
                // Viper's dark had no outline and back: a deeper navy of its own front.
                Set(p, Hsv(215, 92.5f, 20), Hsv(215, 92.5f, 27.5f), Hsv(215, 92.5f, 35), Grey(62.5f), White); p[5] = White; break;
        }
    }

    static void KoalaPalette(Color[] p, UIColors c)
    {
        switch (c)
        {
            case UIColors.blue: Set(p, Hsv(218, 100, 100), Hsv(207, 87, 75), Hsv(203, 80, 95), Hsv(210, 100, 100), Hsv(190, 25, 100)); p[5] = Hsv(170, 100, 100); break;
            case UIColors.gold: Set(p, Hsv(22, 100, 100), Hsv(30, 87, 75), Hsv(35, 80, 100), Hsv(30, 100, 100), Hsv(46, 25, 100)); p[5] = Hsv(54, 100, 100); break;
            case UIColors.green: Set(p, Hsv(150, 100, 62.5f), Hsv(153, 100, 72), Hsv(130, 80, 95), Hsv(135, 100, 75), Hsv(80, 100, 100)); p[5] = Hsv(70, 100, 100); break;
            case UIColors.red: Set(p, Hsv(340, 100, 75), Hsv(350, 87, 75), Hsv(5, 75, 95), Hsv(345, 100, 87.5f), Hsv(10, 100, 100)); p[5] = Hsv(20, 100, 100); break;
            case UIColors.purple: Set(p, Hsv(280, 100, 100), Hsv(285, 87, 75), Hsv(295, 80, 95), Hsv(290, 100, 100), Hsv(345, 100, 100)); p[5] = Hsv(320, 100, 100); break;
            case UIColors.orange: Set(p, Hsv(10, 100, 100), Hsv(20, 100, 100), Hsv(25, 100, 100), Hsv(20, 100, 100), Hsv(35, 100, 100)); p[5] = Hsv(45, 100, 100); break;
            case UIColors.pink: Set(p, Black, Black, Black, Black, Black); p[5] = Black; break;
            case UIColors.grey: Set(p, Hsv(220, 25, 50), Hsv(219, 25, 50), Hsv(219, 12, 75), Grey(62.5f), White); p[5] = White; break;
            case UIColors.dark: Set(p, Hsv(218, 100, 100), Hsv(210, 100, 100), Hsv(202, 100, 100), Hsv(210, 100, 100), Hsv(190, 25, 100)); p[5] = Hsv(170, 100, 100); break;
        }
    }

    static void CatPalette(Color[] p, UIColors c)
    {
        var outline = Hsv(223, 10, 87.5f);
        switch (c)
        {
            case UIColors.blue: Set(p, outline, White, Hsv(235, 75, 95), Hsv(210, 100, 100), Hsv(190, 25, 100)); p[5] = Hsv(170, 100, 100); break;
            case UIColors.gold: Set(p, outline, White, Hsv(15, 75, 95), Hsv(30, 100, 100), Hsv(46, 25, 100)); p[5] = Hsv(54, 100, 100); break;
            case UIColors.green: Set(p, outline, White, Hsv(150, 100, 82.5f), Hsv(135, 100, 75), Hsv(80, 100, 100)); p[5] = Hsv(70, 100, 100); break;
            case UIColors.red: Set(p, outline, White, Hsv(355, 75, 95), Hsv(345, 100, 87.5f), Hsv(10, 100, 100)); p[5] = Hsv(20, 100, 100); break;
            case UIColors.purple: Set(p, outline, White, Hsv(300, 100, 100), Hsv(290, 100, 100), Hsv(345, 100, 100)); p[5] = Hsv(320, 100, 100); break;
            case UIColors.orange: Set(p, outline, White, Hsv(25, 100, 100), Hsv(20, 100, 100), Hsv(35, 100, 100)); p[5] = Hsv(45, 100, 100); break;
            case UIColors.pink: Set(p, outline, White, Black, Black, Black); p[5] = Black; break;
            case UIColors.grey: Set(p, outline, White, Grey(75), Grey(62.5f), White); p[5] = White; break;
            case UIColors.dark: Set(p, outline, White, Hsv(215, 92.5f, 35), Grey(62.5f), White); p[5] = White; break;
        }
    }

    static void ApplyOutline(Color[] p)
    {
        switch (Config.DesignSettings.uiOutline)
        {
            case UIDesignOutline.white: p[0] = White; break;
            case UIDesignOutline.colored: break;
            case UIDesignOutline.black: p[0] = Black; break;
            case UIDesignOutline.green: p[0] = Hsv(150, 100, 75); break;
            case UIDesignOutline.red: p[0] = Hsv(350, 100, 87.5f); break;
            case UIDesignOutline.blue: p[0] = Hsv(218, 100, 100); break;
            case UIDesignOutline.gold: p[0] = Hsv(35, 100, 100); break;
            case UIDesignOutline.custom: p[0] = Config.DesignSettings.customUIOutlineColor; break;
            case UIDesignOutline.bluegrey: p[0] = Hsv(220, 25, 37.5f); break;
        }
    }

    /// <summary>The see-through tint of panels and transparent buttons.</summary>
    public static Color GetTransparentImageColor() =>
        Config.DesignSettings.transparentColor.WithAlpha(Config.DesignSettings.transparentAlpha);

    /// <summary>A new block of corner radii: the button's by shape and colour design; a panel's all zero.</summary>
    public DataBlock GetShape(UIType uiType)
    {
        var d = new DataBlock();
        if (uiType != UIType.Button) return d;
        var cd = Config.DesignSettings.uiColorDesign;
        bool inner = cd == UIColorDesign.inner;
        if (cd is not (UIColorDesign.mono or UIColorDesign.inner or UIColorDesign.outer)) return d;
        switch (Config.DesignSettings.uiShapeDesign)
        {
            case UIShapeDesign.round: d.a = d.b = d.c = d.d = 100f; break;
            case UIShapeDesign.rounded:
                if (inner) { d.a = 37.5f; d.b = 32.5f; d.c = 32.5f; d.d = 27.5f; }
                else { d.a = 37.5f; d.b = 37.5f; d.c = 30f; d.d = 25f; }
                break;
            case UIShapeDesign.edge:
                if (inner) { d.a = 20f; d.b = 15f; d.c = 15f; d.d = 10f; }
                else { d.a = 20f; d.b = 20f; d.c = 15f; d.d = 12.5f; }
                break;
        }
        return d;
    }

    /// <summary>The icon of the version's set: Amur's, Cat's, or Koala's (also for Viper).</summary>
    public VectorShape? GetIcon(UIIcon uiIcon)
    {
        var set = Config.DesignSettings.version switch { Version.Amur => Amur, Version.Cat => Cat, _ => Koala };
        return uiIcon switch
        {
            UIIcon.Lock => set.@lock,
            UIIcon.Shop => set.shop,
            UIIcon.Settings => set.settings,
            UIIcon.Sound => set.sound,
            UIIcon.Haptic => set.haptic,
            UIIcon.Back => set.back,
            UIIcon.Restart => set.restart,
            UIIcon.Alert => set.alert,
            UIIcon.x => set.x,
            _ => set.ad,
        };
    }

    /// <summary>The font of the font switch (the first for an unknown value); null without resources.</summary>
    public static Font? GetFont()
    {
        var r = scr;
        if (r == null || r.fonts.Length == 0) return null;
        int i = (int)Config.DesignSettings.uiFont;
        return i >= 0 && i <= 4 && i < r.fonts.Length ? r.fonts[i] : r.fonts[0];
    }

    /// <summary>
    /// Gives a text or image its shadow by the text-shadow switch. Earlier shadows on the object
    /// are switched off and the first one is reused, so restyling never piles up components.
    /// </summary>
    public static void SetShadow(GameObject go, UIShadow uiShadow)
    {
        if (!Engine.isPlaying || go == null) return;
        Shadow? shadow = null;
        var comps = go.GetAllComponents();
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Shadow s || s is Outline || s.isDestroyed) continue;
            s.enabled = false;
            shadow ??= s;
        }
        shadow ??= go.AddComponent<Shadow>();
        if (!Config.DesignSettings.textShadow) { shadow.enabled = false; return; }
        shadow.enabled = uiShadow == UIShadow.ShadowEnabled;
        shadow.effectColor = Config.DesignSettings.Colors.shadowColor;
        shadow.effectDistance = Config.DesignSettings.shadowOffset;
    }
}
