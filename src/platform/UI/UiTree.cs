using System.Numerics;

namespace Platform;

/// <summary>One graphic to draw or to hit, with everything the walk above it decided.</summary>
public struct UiElement
{
    public Graphic graphic;
    public Canvas canvas;
    /// <summary>From the element's space (origin at the pivot, canvas units) to screen pixels (origin bottom left, y up).</summary>
    public Matrix3x2 toScreen;
    /// <summary>The element's rectangle in its own space.</summary>
    public Rect rect;
    /// <summary>Product of the canvas groups' alpha above and on the element.</summary>
    public float groupAlpha;
    public bool blocksRaycasts;
    public bool interactable;
    /// <summary>The clip polygon the element is cut to (<see cref="UiTree.ClipPolygon"/>), or −1.</summary>
    public int clip;
}

/// <summary>
/// Walks the shown canvases in draw order and lists their graphics, back to front. The
/// renderer draws the list; pointer rays test it front to back. Allocation-free once the
/// buffers have grown.
/// </summary>
public static class UiTree
{
    static readonly List<Canvas> sorted = new();
    // Clip polygons of the last walk, in screen pixels (anticlockwise, convex); reused.
    static readonly List<Vector2[]> clipPolys = new();
    static readonly List<int> clipCounts = new();
    static int clipUsed;
    static Vector2[] clipScratch = new Vector2[64];

    /// <summary>Clip polygon <paramref name="index"/> of the last walk: convex, anticlockwise, screen pixels.</summary>
    public static ReadOnlySpan<Vector2> ClipPolygon(int index) => clipPolys[index].AsSpan(0, clipCounts[index]);

    /// <summary>The shown root canvases in draw order (bottom layer first). The list is reused.</summary>
    public static List<Canvas> SortedCanvases()
    {
        sorted.Clear();
        var live = Canvas.live;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (c.isActiveAndEnabled && c.isRootCanvas) sorted.Add(c);
        }
        // Insertion sort: stable, no allocation, and the list is nearly sorted already.
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && Before(c, sorted[j])) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
        return sorted;
    }

    static int ModeRank(Canvas c) => c.renderMode == RenderMode.ScreenSpaceCamera && c.worldCamera != null ? 0 : 1;

    static bool Before(Canvas a, Canvas b)
    {
        int ma = ModeRank(a), mb = ModeRank(b);
        if (ma != mb) return ma < mb;
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder;
        return a.showOrder < b.showOrder;
    }

    /// <summary>
    /// Fills <paramref name="output"/> with the graphics of every shown canvas, back to front.
    /// For drawing, groups at alpha 0 are skipped with everything below them; for rays, only
    /// ray targets inside groups that block rays are listed (alpha does not matter).
    /// </summary>
    public static void Collect(List<UiElement> output, bool forRaycast)
    {
        output.Clear();
        clipUsed = 0;
        var canvases = SortedCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            c.GetSpace(out var rect, out var m);
            Walk(c.transform, c, rect, m, 1f, true, true, forRaycast, output, true, -1);
        }
    }

    static void Walk(Transform t, Canvas canvas, Rect parentRect, Matrix3x2 parentM, float alpha, bool blocks, bool interactable,
                     bool forRaycast, List<UiElement> output, bool isCanvas, int clip)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        Rect rect; Matrix3x2 m;
        var rt = isCanvas ? null : go.GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.Layout(parentRect, out rect, out var local);
            m = local * parentM;
        }
        else { rect = parentRect; m = parentM; }

        var comps = go.GetAllComponents();
        Graphic? graphic = null;
        RectMask2D? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.isDestroyed || !comp.enabled) continue;
            if (comp is RectMask2D rm) { mask = rm; continue; }
            if (comp is CanvasGroup g)
            {
                if (g.ignoreParentGroups) { alpha = g.alpha; blocks = g.blocksRaycasts; interactable = g.interactable; }
                else { alpha *= g.alpha; blocks &= g.blocksRaycasts; interactable &= g.interactable; }
            }
            else if (graphic == null && comp is Graphic gr) graphic = gr;
        }
        if (forRaycast) { if (!blocks) return; }
        else if (alpha <= 0f) return;

        if (graphic != null && graphic.isActiveAndEnabled && (!forRaycast || graphic.raycastTarget))
        {
            output.Add(new UiElement
            {
                graphic = graphic, canvas = canvas, toScreen = m, rect = rect,
                groupAlpha = alpha, blocksRaycasts = blocks, interactable = interactable, clip = clip,
            });
        }
        if (t.childCount == 0) return;
        int childClip = mask != null ? AddClip(rect, m, mask.useImageCorners && graphic is Image im ? im.cornerRadius : 0f, clip) : clip;
        for (int i = 0; i < t.childCount; i++)
            Walk(t.GetChild(i), canvas, rect, m, alpha, blocks, interactable, forRaycast, output, false, childClip);
    }

    /// <summary>Adds the screen outline of a mask's rectangle, cut by the enclosing clip; returns its index.</summary>
    static int AddClip(Rect r, in Matrix3x2 m, float radius, int parent)
    {
        if (clipUsed == clipPolys.Count) { clipPolys.Add(new Vector2[64]); clipCounts.Add(0); }
        var buf = clipPolys[clipUsed];
        int n = 0;
        float rad = MathF.Min(MathF.Max(radius, 0f), MathF.Min(r.width, r.height) * 0.5f);
        if (rad <= 0.01f)
        {
            buf[n++] = new(r.xMin, r.yMin); buf[n++] = new(r.xMax, r.yMin); buf[n++] = new(r.xMax, r.yMax); buf[n++] = new(r.xMin, r.yMax);
        }
        else
        {
            const int seg = 8;
            for (int c = 0; c < 4; c++)
            {
                var centre = c switch
                {
                    0 => new Vector2(r.xMax - rad, r.yMin + rad), 1 => new Vector2(r.xMax - rad, r.yMax - rad),
                    2 => new Vector2(r.xMin + rad, r.yMax - rad), _ => new Vector2(r.xMin + rad, r.yMin + rad),
                };
                for (int k = 0; k <= seg; k++)
                {
                    float a = -MathF.PI / 2f + c * MathF.PI / 2f + MathF.PI / 2f * k / seg;
                    buf[n++] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
                }
            }
        }
        for (int i = 0; i < n; i++) buf[i] = Vector2.Transform(buf[i], m);
        if (SignedArea(buf, n) < 0) Array.Reverse(buf, 0, n);
        if (parent >= 0)
        {
            if (clipScratch.Length < n * 2 + 8) clipScratch = new Vector2[n * 2 + 8];
            n = ClipConvex(buf, n, clipPolys[parent].AsSpan(0, clipCounts[parent]), ref clipScratch);
            if (buf.Length < n) { buf = new Vector2[n * 2]; clipPolys[clipUsed] = buf; }
            clipScratch.AsSpan(0, n).CopyTo(buf);
        }
        clipCounts[clipUsed] = n;
        return clipUsed++;
    }

    public static float SignedArea(ReadOnlySpan<Vector2> p, int n)
    {
        float a = 0f;
        for (int i = 0; i < n; i++) { var p0 = p[i]; var p1 = p[(i + 1) % n]; a += p0.X * p1.Y - p1.X * p0.Y; }
        return a * 0.5f;
    }

    static Vector2[] clipTemp = new Vector2[64];

    /// <summary>
    /// Cuts a polygon by a convex anticlockwise clip polygon (Sutherland–Hodgman); the result goes
    /// to <paramref name="output"/> (grown when needed) and its point count is returned.
    /// </summary>
    public static int ClipConvex(ReadOnlySpan<Vector2> subject, int n, ReadOnlySpan<Vector2> clipPoly, ref Vector2[] output)
    {
        int cap = n + clipPoly.Length + 8;
        if (output.Length < cap) output = new Vector2[cap * 2];
        if (clipTemp.Length < cap) clipTemp = new Vector2[cap * 2];
        subject.Slice(0, n).CopyTo(output);
        int count = n;
        for (int e = 0; e < clipPoly.Length && count > 0; e++)
        {
            var a = clipPoly[e]; var b = clipPoly[(e + 1) % clipPoly.Length];
            var edge = b - a;
            output.AsSpan(0, count).CopyTo(clipTemp);
            int m = 0;
            for (int i = 0; i < count; i++)
            {
                var p = clipTemp[i]; var q = clipTemp[(i + 1) % count];
                float dp = edge.X * (p.Y - a.Y) - edge.Y * (p.X - a.X);
                float dq = edge.X * (q.Y - a.Y) - edge.Y * (q.X - a.X);
                if (dp >= 0) output[m++] = p;
                if ((dp >= 0) != (dq >= 0)) output[m++] = p + (q - p) * (dp / (dp - dq));
            }
            count = m;
        }
        return count;
    }

    /// <summary>Whether a screen point lies inside a convex anticlockwise polygon.</summary>
    public static bool InsideConvex(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        if (poly.Length < 3) return false;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % poly.Length];
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < -1e-3f) return false;
        }
        return true;
    }

    /// <summary>Whether a screen point lies inside an element's rectangle.</summary>
    public static bool Hits(in UiElement e, Vector2 screenPoint)
    {
        if (e.rect.width <= 0 || e.rect.height <= 0) return false;
        if (e.clip >= 0 && !InsideConvex(ClipPolygon(e.clip), screenPoint)) return false;
        if (!Matrix3x2.Invert(e.toScreen, out var inv)) return false;
        return e.rect.Contains(Vector2.Transform(screenPoint, inv));
    }
}
