using System.Numerics;
using Platform;

namespace StandardAssets;

/// <summary>
/// Builds the kit's pieces as node trees in code, the way a designer lays them out: buttons
/// with their layers and colour-design variants, bars, stage rows, labels and backgrounds.
/// Everything takes its look from the design switches when it is created.
/// </summary>
public static class KitFactory
{
    static readonly Vector2 Mid = new(0.5f, 0.5f);

    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var g = new GameObject(name, parent);
        var rt = g.AddComponent<RectTransform>();
        rt.Place(anchor, size, pos, pivot ?? anchor);
        return rt;
    }

    public static RectTransform Stretch(string name, Transform parent, float inset = 0f)
    {
        var g = new GameObject(name, parent);
        var rt = g.AddComponent<RectTransform>();
        rt.Stretch(inset, inset, inset, inset);
        return rt;
    }

    public static Image Img(string name, Transform parent, Vector2 pos, Vector2 size, Color color, float radius = 0f, bool ray = false, Vector2? anchor = null)
    {
        var rt = Node(name, parent, anchor ?? Mid, pos, size, Mid);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.raycastTarget = ray;
        return img;
    }

    /// <summary>A label in the design's font (upper case; shadow by the design's switch).</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string text, float fontSize, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, UIShadow shadow = UIShadow.ShadowEnabled, bool bestFit = true)
    {
        var rt = Node(name, parent, anchor, pos, size);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = align;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.resizeTextForBestFit = bestFit;
        t.resizeTextMinSize = Math.Max(10f, fontSize * 0.4f);
        t.resizeTextMaxSize = fontSize;
        t.font = Resources.GetFont();
        var ts = rt.gameObject.AddComponent<TextScript>();
        ts.textShadow = shadow;
        ts.text = t;
        if (IsLight(color)) Edge(t);
        return t;
    }

    static readonly VectorShape slashEdge = new VectorShape { name = "slash edge" }.Line(new(0.14f, 0.86f), new(0.86f, 0.14f), 0.24f, true);
    static readonly VectorShape slash = new VectorShape { name = "slash" }.Line(new(0.14f, 0.86f), new(0.86f, 0.14f), 0.12f, true);

    /// <summary>A slash across the button's icon, shown while its switch is off.</summary>
    public static SwitchMark OffSlash(ButtonScript b)
    {
        var mark = b.gameObject.AddComponent<SwitchMark>();
        var icon = b.button.icons is { Length: > 0 } icons ? icons[0] : null;
        if (icon == null) return mark;
        var rt = Node("OffSlash", icon.transform, Mid, Vector2.Zero, new Vector2(60, 60));
        var under = rt.gameObject.AddComponent<VectorGraphic>();
        under.shape = slashEdge; under.color = EdgeInk; under.raycastTarget = false;
        var top = Node("Slash", rt.transform, Mid, Vector2.Zero, new Vector2(60, 60)).gameObject.AddComponent<VectorGraphic>();
        top.shape = slash; top.color = Color.white; top.raycastTarget = false;
        mark.offMark = rt.gameObject;
        rt.gameObject.SetActive(false);
        return mark;
    }

    /// <summary>Ink of the edge that keeps light text readable on bright buttons, pale skies and the 3D world.</summary>
    public static readonly Color EdgeInk = new(0.07f, 0.09f, 0.17f, 0.92f);

    /// <summary>
    /// A thin dark edge around a light text: white on the kit's bright palette colours, on a
    /// pale sky or over the floor does not read on its own.
    /// </summary>
    public static Outline Edge(Text t)
    {
        var o = t.gameObject.GetComponent<Outline>() ?? t.gameObject.AddComponent<Outline>();
        o.effectColor = EdgeInk;
        float d = MathF.Max(2f, t.fontSize * 0.05f);
        o.effectDistance = new Vector2(d, d);
        o.useGraphicAlpha = true;
        return o;
    }

    /// <summary>Light enough that white on it does not read: text there goes dark.</summary>
    public static bool IsLight(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b > 0.6f;

    /// <summary>An icon of the version's set, shown as a vector shape.</summary>
    public static VectorGraphic Icon(string name, Transform parent, Vector2 pos, float size, UIIcon icon, Color color, UIShadow shadow = UIShadow.ShadowEnabled)
    {
        var rt = Node(name, parent, Mid, pos, new Vector2(size, size));
        var vg = rt.gameObject.AddComponent<VectorGraphic>();
        vg.color = color;
        vg.raycastTarget = false;
        vg.shape = Resources.scr?.GetIcon(icon);
        var s = rt.gameObject.AddComponent<IconScript>();
        s.uiIcon = icon;
        s.uiShadow = shadow;
        return vg;
    }

    public sealed class ButtonSpec
    {
        public string name = "Button";
        public UIButtonSize size = UIButtonSize.Medium;
        public UIColors color = UIColors.blue;
        public UIVFX vfx = UIVFX.none;
        public string text = "";
        public bool iconOn;
        public UIIcon icon;
        public bool iconBack = true;
        public bool transparent;
        public Action? onClick;
        public float fontSize = 46f;
    }

    /// <summary>
    /// A kit button: glow halo, then one set of layers per colour design (outline, back, front
    /// with its clipped gloss), the icon on its backing and the label; the record is applied
    /// when the button is shown for the first time.
    /// </summary>
    public static ButtonScript Button(Transform parent, Vector2 anchor, Vector2 pos, ButtonSpec spec)
    {
        bool round = spec.size == UIButtonSize.Round;
        float h = round ? 90f : 110f;
        var ownerRt = Node(spec.name, parent, anchor, pos, new Vector2(round ? 90f : 320f, h), Mid);
        var owner = ownerRt.gameObject;
        owner.SetActive(false);
        var b = new Button
        {
            uiButtonSize = spec.size, uiColor = spec.color, uiVFX = spec.vfx, iconOn = spec.iconOn, uiIcon = spec.icon,
            transparentButton = spec.transparent, iconBack = spec.iconBack, text = spec.text,
        };
        var scaling = Stretch("Scaling", owner.transform);
        var bgs = new List<Image?>(); var backs = new List<Image?>(); var fronts = new List<Image?>();
        var glosses = new List<vfxGloss?>();

        // The glow halo pulses behind everything.
        var halo = Img("Glow", scaling.transform, Vector2.Zero, new Vector2(320f, h + 28f), Color.white, 100f);
        halo.rectTransform.anchorMin = new Vector2(0, 0.5f); halo.rectTransform.anchorMax = new Vector2(1, 0.5f);
        halo.rectTransform.sizeDelta = new Vector2(28f, h + 28f);
        halo.enabled = false;
        var glow = halo.gameObject.AddComponent<vfxGlow>();
        glow.glowAlpha = 0.45f;
        glow.enabled = false;
        // A wider, fainter ring round the halo softens its edge.
        var soft = Stretch("Soft", halo.transform, -9f).gameObject.AddComponent<Image>();
        soft.cornerRadius = 100f;
        soft.raycastTarget = false;
        soft.enabled = false;
        soft.gameObject.AddComponent<GlowFalloff>().source = halo;

        float backH = round ? 75f : h - 15f;
        for (int v = 0; v < 3; v++)
        {
            var design = (UIColorDesign)v;
            var variant = Stretch(design.ToString(), scaling.transform);
            variant.gameObject.AddComponent<ButtonChild>().uiColorDesign = design;
            var bg = Img("Background", variant.transform, Vector2.Zero, new Vector2(320f, h), Color.white, 0, true);
            bgs.Add(bg);
            Image front;
            switch (design)
            {
                case UIColorDesign.mono:
                    front = Img("Front", variant.transform, Vector2.Zero, new Vector2(305f, backH), Color.white, 0, true);
                    break;
                case UIColorDesign.inner:
                    // A candy button: the darker back shows as a lip under the front.
                    backs.Add(Img("Back", variant.transform, Vector2.Zero, new Vector2(305f, backH), Color.white, 0, true));
                    front = Img("Front", variant.transform, new Vector2(0, round ? 4f : 6f), new Vector2(305f, backH - (round ? 8f : 12f)), Color.white, 0, true);
                    break;
                default:
                    // A ring of the back colour round the front, inside the outline: the back is as wide as
                    // the background under this design, so it is lower, or it would cover the outline.
                    backs.Add(Img("Back", variant.transform, Vector2.Zero, new Vector2(320f, h - 10f), Color.white, 0, true));
                    front = Img("Front", variant.transform, Vector2.Zero, new Vector2(305f, backH - 18f), Color.white, 0, true);
                    break;
            }
            fronts.Add(front);
            front.gameObject.AddComponent<RectMask2D>();
            var glossRt = Node("Gloss", front.transform, Mid, Vector2.Zero, new Vector2(round ? 22f : 34f, h * 2.2f));
            var gImg = glossRt.gameObject.AddComponent<Image>();
            gImg.color = new Color(1, 1, 1, 0.38f);
            gImg.raycastTarget = false;
            glossRt.transform.localRotation = MathX.Euler(0, 0, -22f);
            var thin = Img("Thin", glossRt.transform, new Vector2(round ? 20f : 30f, 0), new Vector2(round ? 7f : 10f, h * 2.2f), new Color(1, 1, 1, 0.3f));
            _ = thin;
            glosses.Add(glossRt.gameObject.AddComponent<vfxGloss>());
            glossRt.gameObject.SetActive(false);
        }

        var iconBack = Img("IconBack", scaling.transform, new Vector2(round ? 0 : -115f, 0), new Vector2(round ? 75f : 78f, round ? 75f : 78f), Color.white, 0);
        var iconSize = round ? 52f : 56f;
        var icon = Icon("Icon", iconBack.transform, Vector2.Zero, iconSize, spec.icon, Color.white, UIShadow.None);
        var label = Label("Label", scaling.transform, Mid, Vector2.Zero, new Vector2(275f, backH), spec.text, spec.fontSize, Color.white, shadow: UIShadow.None);
        if (spec.transparent) label.color = Color.white;

        b.background = bgs.ToArray(); b.back = backs.ToArray(); b.front = fronts.ToArray();
        b.icon = new Image?[] { iconBack };
        b.icons = new GameObject?[] { icon.gameObject };
        b.buttonText = label;
        b.vfxGloss = glosses.ToArray();
        b.vfxGlow = new vfxGlow?[] { glow };

        var script = owner.AddComponent<ButtonScript>();
        script.button = b;
        var click = owner.AddComponent<ButtonClick>();
        if (spec.onClick != null) click.onClick.Add(spec.onClick);
        owner.SetActive(true);
        // The owner's own rectangle follows the background, so the whole button takes presses.
        ownerRt.sizeDelta = new Vector2(b.sizes.a, h);
        return script;
    }

    /// <summary>A full-screen background: the gradient sky (drawn under everything of its layer).</summary>
    public static UIGradient Background(Transform parent, UIGradient.SkyColor sky)
    {
        var rt = Stretch("Background", parent);
        var raw = rt.gameObject.AddComponent<RawImage>();
        raw.raycastTarget = false;
        var g = rt.gameObject.AddComponent<UIGradient>();
        g.skyColor = sky;
        g.Refresh();
        return g;
    }

    /// <summary>A see-through backdrop over the whole layer that fades in each time it is shown.</summary>
    public static ImageFadeIn Backdrop(Transform parent, bool blocks = true)
    {
        var rt = Node("Backdrop", parent, Mid, Vector2.Zero, new Vector2(100, 100));
        var img = rt.gameObject.AddComponent<Image>();
        img.color = Resources.GetTransparentImageColor();
        img.raycastTarget = blocks;
        rt.gameObject.AddComponent<TransparentImageColor>();
        return rt.gameObject.AddComponent<ImageFadeIn>();
    }

    /// <summary>A bar (or panel) in one palette colour: outline, body and a lighter top, corners by the shape design.</summary>
    public static SetColor Bar(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, UIColors color, float lip = 8f, float fixedRadius = -1f)
    {
        bool byShape = fixedRadius < 0f;
        var bg = Img(name, parent, pos, size, Color.white, byShape ? 0 : fixedRadius, false, anchor);
        bg.rectTransform.pivot = Mid;
        var back = Img("Back", bg.transform, Vector2.Zero, size - new Vector2(10, 10), Color.white, byShape ? 0 : fixedRadius - 5f);
        var front = Img("Front", bg.transform, new Vector2(0, lip * 0.5f), size - new Vector2(10, 10 + lip), Color.white, byShape ? 0 : fixedRadius - 5f);
        if (byShape)
        {
            bg.gameObject.AddComponent<BarDesign>();
            back.gameObject.AddComponent<BarDesign>();
            front.gameObject.AddComponent<BarDesign>();
        }
        var sc = bg.gameObject.AddComponent<SetColor>();
        sc.color = color;
        sc.background = new Graphic?[] { bg };
        sc.back = new Graphic?[] { back };
        sc.front = new Graphic?[] { front };
        sc.SetColors();
        return sc;
    }

    /// <summary>Corner radius of a large card by the shape design (a card is never an oval).</summary>
    public static float CardRadius() => Config.DesignSettings.uiShapeDesign switch
    {
        UIShapeDesign.round => 56f,
        UIShapeDesign.rounded => 34f,
        _ => 14f,
    };

    /// <summary>A card (a large panel) in one palette colour: outline, body and a lighter top, with card corners.</summary>
    public static SetColor Card(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, UIColors color) =>
        Bar(name, parent, anchor, pos, size, color, 14f, CardRadius());

    /// <summary>A see-through card with card corners.</summary>
    public static Image GlassCard(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var img = Img(name, parent, pos, size, Resources.GetTransparentImageColor(), CardRadius(), false, anchor);
        img.gameObject.AddComponent<TransparentImageColor>();
        return img;
    }

    /// <summary>A see-through plate in the transparent colour, corners by the shape design.</summary>
    public static Image Plate(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var img = Img(name, parent, pos, size, Resources.GetTransparentImageColor(), 0, false, anchor);
        img.gameObject.AddComponent<BarDesign>();
        img.gameObject.AddComponent<TransparentImageColor>();
        return img;
    }

    /// <summary>The level's progress fill inside a bar frame; hidden until the level flow shows it.</summary>
    public static LevelFillBar FillBar(Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, UIColors color)
    {
        var frame = Plate("FillFrame", parent, anchor, pos, size);
        frame.gameObject.SetActive(false);
        var p = Resources.GetColors(color);
        var fillRt = Stretch("Fill", frame.transform, 6f);
        var img = fillRt.gameObject.AddComponent<Image>();
        img.color = p[2];
        img.raycastTarget = false;
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillAmount = 0f;
        img.gameObject.AddComponent<BarDesign>();
        var bar = frame.gameObject.AddComponent<LevelFillBar>();
        bar.image = img;
        // Shown once so it registers itself; it hides itself until the level flow shows it.
        frame.gameObject.SetActive(true);
        return bar;
    }

    /// <summary>A stage-point template: a holder whose first child is the point with its off and on looks.</summary>
    public static GameObject StagePointTemplate(Transform parent, string name, UIColors on, float size)
    {
        var holder = Node(name, parent, Mid, Vector2.Zero, new Vector2(size + 14, size + 14));
        var point = Node("Point", holder.transform, Mid, Vector2.Zero, new Vector2(size, size));
        var frame = point.gameObject.AddComponent<Image>();
        frame.color = Resources.GetTransparentImageColor();
        frame.raycastTarget = false;
        var p = Resources.GetColors(on);
        var off = Img("Off", point.transform, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f), new Color(1, 1, 1, 0.55f));
        var onImg = Img("On", point.transform, Vector2.Zero, new Vector2(size * 0.78f, size * 0.78f), p[2]);
        var sp = point.gameObject.AddComponent<StagePointScript>();
        sp.stageON = onImg.gameObject;
        sp.stageOFF = off.gameObject;
        onImg.gameObject.SetActive(false);
        point.gameObject.AddComponent<AnimationPopup>();
        holder.gameObject.SetActive(false);
        return holder.gameObject;
    }

    /// <summary>A row of stage points, laid out left to right as they are built.</summary>
    public static StageScript StageRow(Transform parent, Vector2 anchor, Vector2 pos, UIColors on)
    {
        var row = Node("Stages", parent, anchor, pos, new Vector2(420, 60));
        row.gameObject.SetActive(false);
        row.gameObject.AddComponent<StageRowLayout>();
        var list = row.gameObject.AddComponent<AnimationPopupList>();
        _ = list;
        var templates = Node("Templates", row.transform, Mid, Vector2.Zero, Vector2.Zero);
        var stage = row.gameObject.AddComponent<StageScript>();
        stage.stagePointB = StagePointTemplate(templates.transform, "PointB", on, 40f);
        stage.stagePointK = StagePointTemplate(templates.transform, "PointK", on, 44f);
        stage.stagePointL = StagePointTemplate(templates.transform, "PointL", on, 36f);
        stage.stagePointV = StagePointTemplate(templates.transform, "PointV", on, 38f);
        row.gameObject.SetActive(true);
        return stage;
    }

    /// <summary>The end panel's bar: the end-panel design's look, the outcome's words and colour.</summary>
    public static LevelBarDesign EndBar(Transform parent, Vector2 anchor, Vector2 pos, EndOutcome outcome)
    {
        var holder = Node("EndBar", parent, anchor, pos, new Vector2(620, 120));
        holder.gameObject.SetActive(false);
        var texts = new List<Text?>();
        // Round: a pill of its own colour.
        var round = Bar("Round", holder.transform, Mid, Vector2.Zero, new Vector2(560, 110), UIColors.blue);
        texts.Add(Label("Text", round.transform, Mid, new Vector2(0, 3), new Vector2(500, 90), "", 54, Color.white));
        // Bar: a full-width ribbon.
        var bar = Bar("Bar", holder.transform, Mid, Vector2.Zero, new Vector2(680, 120), UIColors.blue, 10f, 0f);
        texts.Add(Label("Text", bar.transform, Mid, new Vector2(0, 4), new Vector2(640, 96), "", 60, Color.white));
        // Without: the words alone.
        var without = Node("Without", holder.transform, Mid, Vector2.Zero, new Vector2(620, 120));
        texts.Add(Label("Text", without.transform, Mid, Vector2.Zero, new Vector2(620, 120), "", 66, Color.white));
        var lb = holder.gameObject.AddComponent<LevelBarDesign>();
        lb.endOutcome = outcome;
        lb.round = round.gameObject; lb.bar = bar.gameObject; lb.without = without.gameObject;
        lb.endBarText = texts.ToArray();
        holder.gameObject.SetActive(true);
        return lb;
    }

    /// <summary>The start prompt: on a see-through plate in Amur, as text alone in the other versions.</summary>
    public static StartCondition StartPrompt(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var plate = Plate("StartCondition", parent, anchor, pos, new Vector2(560, 96));
        plate.gameObject.SetActive(false);
        var t = Label("Text", plate.transform, Mid, Vector2.Zero, new Vector2(540, 90), Config.GameSettings.startCondition, 54, Color.white);
        var sc = plate.gameObject.AddComponent<StartCondition>();
        sc.text = t;
        sc.image = plate;
        plate.gameObject.AddComponent<StartPulse>();
        plate.gameObject.SetActive(true);
        return sc;
    }
}
