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
}

/// <summary>
/// Walks the shown canvases in draw order and lists their graphics, back to front. The
/// renderer draws the list; pointer rays test it front to back. Allocation-free once the
/// buffers have grown.
/// </summary>
public static class UiTree
{
    static readonly List<Canvas> sorted = new();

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
        var canvases = SortedCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            c.GetSpace(out var rect, out var m);
            Walk(c.transform, c, rect, m, 1f, true, true, forRaycast, output, true);
        }
    }

    static void Walk(Transform t, Canvas canvas, Rect parentRect, Matrix3x2 parentM, float alpha, bool blocks, bool interactable,
                     bool forRaycast, List<UiElement> output, bool isCanvas)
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
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.isDestroyed || !comp.enabled) continue;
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
                groupAlpha = alpha, blocksRaycasts = blocks, interactable = interactable,
            });
        }
        for (int i = 0; i < t.childCount; i++)
            Walk(t.GetChild(i), canvas, rect, m, alpha, blocks, interactable, forRaycast, output, false);
    }

    /// <summary>Whether a screen point lies inside an element's rectangle.</summary>
    public static bool Hits(in UiElement e, Vector2 screenPoint)
    {
        if (e.rect.width <= 0 || e.rect.height <= 0) return false;
        if (!Matrix3x2.Invert(e.toScreen, out var inv)) return false;
        return e.rect.Contains(Vector2.Transform(screenPoint, inv));
    }
}
