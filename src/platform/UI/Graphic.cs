using System.Numerics;

namespace Platform;

/// <summary>
/// Something drawn on a canvas: a colour (multiplied by the groups' alpha) and whether it
/// stops pointer rays. A graphic's object gets a RectTransform when it wakes.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Pointer rays stop here (and events go to this object or the nearest parent that handles them).</summary>
    public bool raycastTarget = true;

    RectTransform? _rt;

    public RectTransform rectTransform
    {
        get
        {
            if (_rt == null || _rt.isDestroyed) _rt = RectTransform.Of(gameObject);
            return _rt;
        }
    }

    /// <summary>The root canvas it is drawn in, or null.</summary>
    public Canvas? canvas => RectTransform.FindRootCanvas(transform);

    protected internal override void Awake() { _ = rectTransform; }

    /// <summary>Sets the alpha of <see cref="color"/>.</summary>
    public void SetAlpha(float a) => color.a = a;
}
