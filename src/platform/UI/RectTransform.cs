using System.Numerics;

namespace Platform;

/// <summary>
/// The rectangle of an interface element, laid out in its parent's rectangle.
///
/// Layout rule: the anchors mark two points in the parent's rectangle (fractions of it); the
/// element's size is the distance between them plus <see cref="sizeDelta"/>; its pivot sits at
/// the anchors' point blended by <see cref="pivot"/>, moved by <see cref="anchoredPosition"/>.
/// The object's Transform adds only <c>localScale</c> (x, y) and <c>localRotation</c>, both about
/// the pivot (so pop-in and press animations scale an element in place); the Transform's
/// <c>localPosition</c> is not used for interface elements — move them with
/// <see cref="anchoredPosition"/>. Objects without a RectTransform inside a canvas pass their
/// parent's rectangle through unchanged.
///
/// Units are canvas units (screen pixels divided by the canvas's scale factor), y up.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    public enum Axis { Horizontal = 0, Vertical = 1 }

    /// <summary>The RectTransform of <paramref name="go"/>, added if missing.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>The element's rectangle in its own space (origin at the pivot), canvas units.</summary>
    public Rect rect { get { Resolve(transform, out var r, out _); return r; } }

    /// <summary>The root canvas this element is drawn in, or null.</summary>
    public Canvas? canvas => FindRootCanvas(transform);

    // ---- Unity-style edge offsets ----
    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set { var d = value - offsetMin; sizeDelta -= d; anchoredPosition += d * (Vector2.One - pivot); }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set { var d = value - offsetMax; sizeDelta += d; anchoredPosition += d * pivot; }
    }

    /// <summary>Sets width or height, keeping anchors and pivot.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().size;
        int i = (int)axis;
        float span = (i == 0 ? parentSize.X * (anchorMax.X - anchorMin.X) : parentSize.Y * (anchorMax.Y - anchorMin.Y));
        if (i == 0) sizeDelta.X = size - span; else sizeDelta.Y = size - span;
    }

    public void SetWidth(float w) => SetSizeWithCurrentAnchors(Axis.Horizontal, w);
    public void SetHeight(float h) => SetSizeWithCurrentAnchors(Axis.Vertical, h);

    /// <summary>Fills the parent with the given insets (canvas units).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>Anchors and pivot at one point of the parent, with a fixed size and offset.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        sizeDelta = size;
        anchoredPosition = position;
    }

    // ---- screen space ----
    /// <summary>Matrix from this element's space (origin at the pivot) to screen pixels (origin bottom left, y up).</summary>
    public Matrix3x2 localToScreenMatrix { get { Resolve(transform, out _, out var m); return m; } }

    /// <summary>Bounding box of the element on screen, in pixels (origin bottom left, y up).</summary>
    public Rect GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(c);
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (int i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
            y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Screen corners: bottom left, top left, top right, bottom right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        Resolve(transform, out var r, out var m);
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>The screen point (pixels, y up) in this element's space (origin at the pivot); false when it is scaled to nothing.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        Resolve(transform, out _, out var m);
        if (!Matrix3x2.Invert(m, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screenPoint, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Resolve(transform, out var r, out var m);
        return Matrix3x2.Invert(m, out var inv) && r.width > 0 && r.height > 0 && r.Contains(Vector2.Transform(screenPoint, inv));
    }

    /// <summary>
    /// Moves the element so its pivot lands on a screen point (pixels, y up), e.g. a camera's
    /// screen point of a world position for a bar that follows a character.
    /// </summary>
    public void SetScreenPosition(Vector2 screenPoint)
    {
        var parent = transform.parent;
        Rect pr; Matrix3x2 pm;
        if (parent == null || IsCanvasRoot(transform)) { pr = new Rect(0, 0, Screen.width, Screen.height); pm = Matrix3x2.Identity; }
        else Resolve(parent, out pr, out pm);
        if (!Matrix3x2.Invert(pm, out var inv)) return;
        var p = Vector2.Transform(screenPoint, inv);
        AnchorSpan(pr, out var aMin, out var aMax);
        anchoredPosition = p - (aMin + (aMax - aMin) * pivot);
    }

    // ---- layout ----
    Rect ParentRect()
    {
        var parent = transform.parent;
        if (parent == null || IsCanvasRoot(transform)) return new Rect(0, 0, Screen.width, Screen.height);
        Resolve(parent, out var r, out _);
        return r;
    }

    void AnchorSpan(Rect parentRect, out Vector2 aMin, out Vector2 aMax)
    {
        var pMin = parentRect.min; var pSize = parentRect.size;
        aMin = pMin + pSize * anchorMin;
        aMax = pMin + pSize * anchorMax;
    }

    /// <summary>Lays this element out in its parent's rectangle: its own rectangle and its matrix to the parent's space.</summary>
    public void Layout(Rect parentRect, out Rect ownRect, out Matrix3x2 toParent)
    {
        AnchorSpan(parentRect, out var aMin, out var aMax);
        var size = aMax - aMin + sizeDelta;
        var pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition;
        ownRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var t = transform;
        var s = t.localScale;
        var q = t.localRotation;
        if (q.X == 0f && q.Y == 0f && q.Z == 0f)
            toParent = new Matrix3x2(s.X, 0, 0, s.Y, pivotPos.X, pivotPos.Y);
        else
        {
            // A tilted element is drawn as its orthographic outline on the canvas plane.
            var m = Matrix4x4.CreateFromQuaternion(q);
            toParent = new Matrix3x2(m.M11 * s.X, m.M12 * s.X, m.M21 * s.Y, m.M22 * s.Y, pivotPos.X, pivotPos.Y);
        }
    }

    static bool IsCanvasRoot(Transform t)
    {
        var c = t.gameObject.GetComponent<Canvas>();
        return c != null && c.isRootCanvas;
    }

    internal static Canvas? FindRootCanvas(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p != null; p = p.parent)
        {
            var c = p.gameObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    /// <summary>
    /// Rectangle and to-screen matrix of any node: a root canvas gives its layer space; a node
    /// outside every canvas sits in plain screen pixels; a node without a RectTransform passes
    /// its parent's space through.
    /// </summary>
    internal static void Resolve(Transform t, out Rect rect, out Matrix3x2 toScreen)
    {
        var go = t.gameObject;
        var canvas = go.GetComponent<Canvas>();
        if (canvas != null && canvas.isRootCanvas) { canvas.GetSpace(out rect, out toScreen); return; }
        Rect parentRect; Matrix3x2 parentM;
        if (t.parent == null) { parentRect = new Rect(0, 0, Screen.width, Screen.height); parentM = Matrix3x2.Identity; }
        else Resolve(t.parent, out parentRect, out parentM);
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) { rect = parentRect; toScreen = parentM; return; }
        rt.Layout(parentRect, out rect, out var local);
        toScreen = local * parentM;
    }
}
