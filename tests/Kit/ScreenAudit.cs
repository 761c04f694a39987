/*
 * Check takes the list of elements that UiTree.Collect returns in drawing order and turns it into
 * a list of problem texts; an empty list means nothing was found. It first groups graphics into
 * blocks by owner, such as a whole button, then tests the blocks against the screen edge and each
 * other. Last it rebuilds the colour behind each text by blending the elements drawn before it.
 * Nothing is kept between calls, and the scene is read as it stands, so a caller must have stepped
 * the engine to the state it wants examined.
 */
using System.Numerics;
using Game.Setup;
using Platform;
using StandardAssets;

namespace Tests.Kit;

/// <summary>
/// Looks at what the interface draws right now, as a player would: every button, bar, badge,
/// icon and text must lie on the screen and keep clear of the others, and every text must stand
/// out from what is drawn behind it (a contrast ratio of 4.5, 3 for large text).
/// </summary>
static class ScreenAudit
{
    /// <summary>What the 3D world may show behind the interface: the pale floor, the cream walls, the sky.</summary>
    static readonly Color[] World = { new(0.63f, 0.85f, 0.6f, 1f), new(0.98f, 0.95f, 0.86f, 1f), new(0.55f, 0.78f, 0.93f, 1f) };

    /// <summary>
    /// One thing as the player sees it, with the smallest rectangle around the graphics that belong
    /// to its owner.
    /// </summary>
    sealed class Block
    {
        public required GameObject owner;
        public required Canvas canvas;
        public Rect box;
        public bool any;
        public void Add(Rect r)
        {
            // The first rectangle is taken as it is; merging it with the default one would stretch
            // the box to the point (0, 0).
            if (!any) { box = r; any = true; return; }
            float x0 = MathF.Min(box.xMin, r.xMin), y0 = MathF.Min(box.yMin, r.yMin);
            float x1 = MathF.Max(box.xMax, r.xMax), y1 = MathF.Max(box.yMax, r.yMax);
            box = new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>
    /// Transforms the four corners and takes their extremes, so a rotated element gets the upright
    /// box around it: a 10x10 square turned by 45 degrees gives about 14.1x14.1.
    /// </summary>
    static Rect Bounds(in Matrix3x2 m, Rect r)
    {
        Span<Vector2> c = stackalloc Vector2[] { new(r.xMin, r.yMin), new(r.xMax, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax) };
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in c)
        {
            var q = Vector2.Transform(p, m);
            x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The square root of the area factor: a scale of 2 both ways has determinant 4 and gives 2.
    /// Rotation does not change it, and Abs covers mirrored elements.
    /// </summary>
    static float Scale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    /// <summary>The size the text is drawn at (best fit picks the largest that fits), in canvas units.</summary>
    static float DrawnSize(Text t, Rect r)
    {
        if (!t.resizeTextForBestFit) return t.fontSize;
        // Tries whole steps down from the maximum and returns the first size that fits, with half
        // a unit of tolerance. If none fits, the minimum is used even when the text spills over.
        for (float s = MathF.Floor(t.resizeTextMaxSize); s > t.resizeTextMinSize; s -= 1f)
        {
            // Text that does not wrap is measured without a width limit, so its full length counts
            // against the rectangle.
            var m = t.Measure(s, t.horizontalOverflow == HorizontalWrapMode.Wrap ? r.width : float.PositiveInfinity);
            if (m.X <= r.width + 0.5f && m.Y <= r.height + 0.5f) return s;
        }
        return t.resizeTextMinSize;
    }

    /// <summary>The box the glyphs take inside the text's rectangle, by its alignment.</summary>
    static Rect GlyphBox(Text t, Rect r)
    {
        float size = DrawnSize(t, r);
        var m = t.Measure(size, t.horizontalOverflow == HorizontalWrapMode.Wrap ? r.width : float.PositiveInfinity);
        // Relies on the alignment values running row by row from upper left: 5 gives column 2 and
        // row 1, middle right. y grows upwards, so the upper row hangs from yMax.
        int a = (int)t.alignment;
        int col = a % 3, row = a / 3; // Upper/Middle/Lower × Left/Center/Right
        float x = col == 0 ? r.xMin : col == 1 ? r.center.X - m.X / 2 : r.xMax - m.X;
        float y = row == 0 ? r.yMax - m.Y : row == 1 ? r.center.Y - m.Y / 2 : r.yMin;
        return new Rect(x, y, m.X, m.Y);
    }

    /// <summary>
    /// Checks the graphic and its ancestors, so whatever sits inside a skipped object is left out
    /// too. These are full-screen layers, effects and things that follow the world, which overlap
    /// others by design.
    /// </summary>
    static bool Skipped(Graphic g)
    {
        for (var t = g.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.name is "HealthBar" or "Backdrop" or "WorldLabels" || go.GetComponent<FollowWorldPoint>() != null
                || go.GetComponent<vfxGlow>() != null || go.GetComponent<vfxGloss>() != null || go.GetComponent<FloatingJoystick>() != null)
                return true;
        }
        return false;
    }

    static GameObject? OwnerOf(Graphic g)
    {
        // A button anywhere above wins, so its label, icon and layers form one block and do not
        // count as overlapping each other.
        for (var t = g.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<ButtonScript>() != null) return t.gameObject;
        // Text outside a button stands for itself, even on a panel that would be an owner below.
        if (g is Text) return g.gameObject;
        for (var t = g.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.GetComponent<SetColor>() != null || go.GetComponent<IconScript>() != null || go.GetComponent<VectorGraphic>() != null) return go;
            // Tested after the owner components, so a canvas object that carries one still counts,
            // but the search does not go beyond it. Null means the graphic takes no part in the
            // layout checks.
            if (go.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>
    /// An object counts as its own ancestor here, since the walk starts at b itself.
    /// </summary>
    static bool IsAncestor(GameObject a, GameObject b)
    {
        for (var t = b.transform; t != null; t = t.parent) if (t.gameObject == a) return true;
        return false;
    }

    static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        // Keeps the object and up to three parents, outermost first: enough to find it without a
        // long path.
        for (var t = go.transform; t != null && parts.Count < 4; t = t.parent) parts.Insert(0, t.gameObject.name);
        return string.Join("/", parts);
    }

    static float Alpha(in UiElement e) => e.graphic.color.a * e.groupAlpha;

    /// <summary>
    /// The where text is just a label put before each problem, so that a caller can tell which
    /// screen it came from.
    /// </summary>
    public static List<string> Check(string where)
    {
        var problems = new List<string>();
        var drawn = new List<UiElement>();
        UiTree.Collect(drawn, forRaycast: false);
        var blocks = new Dictionary<GameObject, Block>();
        var backdropCanvases = new HashSet<Canvas>();
        var textBoxes = new Dictionary<int, Rect>();
        for (int i = 0; i < drawn.Count; i++)
        {
            var e = drawn[i];
            // Must come before the skip test, because Backdrop is among the skipped names. A
            // canvas with a visible backdrop is remembered as a modal layer.
            if (e.graphic.gameObject.name == "Backdrop" && Alpha(e) > 0.2f) backdropCanvases.Add(e.canvas);
            if (Alpha(e) < 0.05f || Skipped(e.graphic)) continue;
            // Text is boxed by its glyphs, since its rectangle is often much larger than what is
            // drawn. Blank text gets an empty box and drops out at the next line.
            Rect box = e.graphic is Text t ? (string.IsNullOrWhiteSpace(t.text) ? default : Bounds(e.toScreen, GlyphBox(t, e.rect))) : Bounds(e.toScreen, e.rect);
            if (box.width <= 0.5f || box.height <= 0.5f) continue;
            // Keyed by the position in the drawing order, which later tells Behind where to stop.
            // Stored before the owner is looked up, so labels inside buttons get their contrast
            // check too.
            if (e.graphic is Text) textBoxes[i] = box;
            var owner = OwnerOf(e.graphic);
            if (owner == null) continue;
            if (!blocks.TryGetValue(owner, out var b)) blocks[owner] = b = new Block { owner = owner, canvas = e.canvas };
            b.Add(box);
        }

        float w = Screen.width, h = Screen.height;
        var list = blocks.Values.ToList();
        foreach (var b in list)
            if (b.box.xMin < -1 || b.box.yMin < -1 || b.box.xMax > w + 1 || b.box.yMax > h + 1)
                problems.Add($"{where}: {PathOf(b.owner)} leaves the screen ({Fmt(b.box)} on {w}x{h})");
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
            {
                var a = list[i]; var b = list[j];
                // A thing placed on its own parent, such as an icon inside a larger icon's object,
                // is meant to overlap it.
                if (IsAncestor(a.owner, b.owner) || IsAncestor(b.owner, a.owner)) continue;
                if (a.canvas != b.canvas)
                {
                    // The canvas with the higher sorting order is on top. If that one has a
                    // backdrop, the overlap is with something the player sees dimmed.
                    var top = a.canvas.sortingOrder >= b.canvas.sortingOrder ? a.canvas : b.canvas;
                    if (backdropCanvases.Contains(top)) continue; // a dimmed modal layer covers what is below it
                }
                // Width and height of the shared area, negative when there is a gap: spans 0 to
                // 100 and 90 to 150 share 10. Both must exceed one pixel, so touching edges pass.
                float ox = MathF.Min(a.box.xMax, b.box.xMax) - MathF.Max(a.box.xMin, b.box.xMin);
                float oy = MathF.Min(a.box.yMax, b.box.yMax) - MathF.Max(a.box.yMin, b.box.yMin);
                if (ox > 1 && oy > 1) problems.Add($"{where}: {PathOf(a.owner)} {Fmt(a.box)} overlaps {PathOf(b.owner)} {Fmt(b.box)}");
            }

        foreach (var (index, box) in textBoxes)
        {
            var e = drawn[index];
            var t = (Text)e.graphic;
            // The limits are in screen pixels, so the drawn size is multiplied by the element's
            // scale: size 30 at scale 0.5 is 15 px and not large.
            float px = DrawnSize(t, e.rect) * Scale(e.toScreen);
            bool large = px >= 24f || (px >= 18.66f && (t.fontOrDefault.isHeavy || t.fontStyle != FontStyle.Normal));
            float need = large ? 3f : 4.5f;
            float worst = float.MaxValue;
            // Nine samples: three world colours, and three points at a quarter, half and three
            // quarters of the text's width along its middle line. The worst one decides.
            foreach (var world in World)
                for (int k = 1; k <= 3; k++)
                {
                    var p = new Vector2(box.xMin + box.width * k / 4f, box.center.Y);
                    var bg = Behind(drawn, index, p, world);
                    // A text's own edge (an outline) is what its glyphs stand on.
                    if (t.gameObject.GetComponent<Outline>() is { enabled: true } o && MathF.Abs(o.effectDistance.X) * Scale(e.toScreen) >= 0.75f)
                        bg = Mix(bg, o.effectColor, o.effectColor.a * (o.useGraphicAlpha ? Alpha(e) : 1f));
                    float a = Alpha(e);
                    // The text colour is blended by its alpha first, so faded text loses contrast
                    // as it does on the screen.
                    var fg = Mix(bg, t.color, a);
                    worst = MathF.Min(worst, Ratio(fg, bg));
                }
            if (worst < need)
                problems.Add($"{where}: text '{t.text}' at {PathOf(t.gameObject)} has contrast {worst:0.00} (needs {need}, {px:0} px)");
        }
        return problems;
    }

    // What is drawn under point p before element `index`: images and raw images, blended in order.
    static Color Behind(List<UiElement> drawn, int index, Vector2 p, Color world)
    {
        // Starts from the world colour and paints the earlier elements over it in order. Other
        // texts and vector icons are passed over because their rectangles are mostly empty and
        // would give a false background.
        var c = world;
        for (int i = 0; i < index; i++)
        {
            var e = drawn[i];
            if (e.graphic is Text || e.graphic is VectorGraphic) continue;
            float a = Alpha(e);
            if (a < 0.01f || !Covers(e, p)) continue;
            var col = e.graphic.color;
            // A textured image differs from place to place, so the pixel under p is looked up:
            // back into the element's own space, then to 0..1 across its rectangle, then through
            // uvRect. In a 256 pixel wide texture u = 0.5 reads column 128. The tint multiplies
            // the pixel, and alpha is worked out again from both.
            if (e.graphic is RawImage { texture: { } tex } ri && Matrix3x2.Invert(e.toScreen, out var inv))
            {
                var local = Vector2.Transform(p, inv);
                float u = (local.X - e.rect.xMin) / Math.Max(1e-3f, e.rect.width), v = (local.Y - e.rect.yMin) / Math.Max(1e-3f, e.rect.height);
                u = ri.uvRect.x + u * ri.uvRect.width; v = ri.uvRect.y + v * ri.uvRect.height;
                // The clamp keeps u = 1, which would give a column one past the end, inside the
                // texture.
                var px = tex.GetPixel(Math.Clamp((int)(u * tex.width), 0, tex.width - 1), Math.Clamp((int)(v * tex.height), 0, tex.height - 1));
                col = new Color(col.r * px.r, col.g * px.g, col.b * px.b, col.a * px.a);
                a = col.a * e.groupAlpha;
            }
            c = Mix(c, col, a);
        }
        return c;
    }

    static bool Covers(in UiElement e, Vector2 p)
    {
        // A matrix without an inverse belongs to an element squeezed to nothing, which covers no
        // point.
        if (!Matrix3x2.Invert(e.toScreen, out var inv)) return false;
        var l = Vector2.Transform(p, inv);
        var r = e.rect;
        if (e.graphic is Image img)
        {
            r = img.GetDrawRect(r);
            // A partly filled bar covers just its filled part, measured from the left or the
            // bottom. Other fill methods are treated as covering the full rectangle.
            if (img.type == Image.Type.Filled && img.fillAmount < 0.999f)
            {
                if (img.fillMethod == Image.FillMethod.Horizontal) r = new Rect(r.xMin, r.yMin, r.width * img.fillAmount, r.height);
                else if (img.fillMethod == Image.FillMethod.Vertical) r = new Rect(r.xMin, r.yMin, r.width, r.height * img.fillAmount);
            }
            if (!r.Contains(l)) return false;
            // dx and dy say how far the point reaches into a corner zone and are 0 along the
            // straight sides. In a 100x100 image with radius 20, the point (2, 2) gives 18 and 18;
            // 648 is more than 400, so it lies outside the rounded corner.
            float rad = MathF.Min(img.cornerRadius, MathF.Min(r.width, r.height) / 2);
            float dx = MathF.Max(0, MathF.Max(r.xMin + rad - l.X, l.X - (r.xMax - rad)));
            float dy = MathF.Max(0, MathF.Max(r.yMin + rad - l.Y, l.Y - (r.yMax - rad)));
            return dx * dx + dy * dy <= rad * rad + 0.01f;
        }
        return r.Contains(l);
    }

    /// <summary>
    /// Linear blend: a = 0 keeps the lower colour and a = 1 takes the upper one. The result is
    /// opaque, because the world behind is.
    /// </summary>
    static Color Mix(Color under, Color over, float a) =>
        new(under.r + (over.r - under.r) * a, under.g + (over.g - under.g) * a, under.b + (over.b - under.b) * a, 1f);

    static float Lum(Color c)
    {
        // Undoes the sRGB curve, since luminance has to be summed from linear light; the small
        // values follow the curve's straight part.
        static float Ch(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Ch(c.r) + 0.7152f * Ch(c.g) + 0.0722f * Ch(c.b);
    }

    /// <summary>
    /// The order of the arguments does not matter, as the lighter one goes on top. White on black
    /// gives 1.05 / 0.05 = 21, and equal colours give 1.
    /// </summary>
    public static float Ratio(Color a, Color b)
    {
        float la = Lum(a), lb = Lum(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    static string Fmt(Rect r) => $"[{r.xMin:0},{r.yMin:0} {r.width:0}x{r.height:0}]";
}
