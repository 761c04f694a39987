using System.Numerics;

namespace Platform;

/// <summary>
/// A rectangle with an optional sprite: plain or filled to an amount, with rounded corners of
/// one radius (canvas units; a radius of half the shorter side or more gives a pill or circle).
/// </summary>
public class Image : Graphic
{
    public enum Type { Simple = 0, Filled = 1 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial360 = 2 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    /// <summary>The picture; null draws the plain colour.</summary>
    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int fillOrigin;
    /// <summary>Radial fills grow clockwise (else anticlockwise).</summary>
    public bool fillClockwise = true;
    [SerializeField] float _fillAmount = 1f;
    /// <summary>Corner radius in canvas units, the same on all four corners.</summary>
    public float cornerRadius;
    /// <summary>Keeps the sprite's proportions inside the rectangle (centred).</summary>
    public bool preserveAspect;

    /// <summary>0..1; used when <see cref="type"/> is <see cref="Type.Filled"/>.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The rectangle actually drawn, in the element's space: the whole rectangle, or the sprite's proportions fitted inside.</summary>
    public Rect GetDrawRect(Rect r)
    {
        if (!preserveAspect || sprite == null || r.width <= 0 || r.height <= 0) return r;
        float a = sprite.aspect, ra = r.width / r.height;
        if (a > ra) { float h = r.width / a; return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h); }
        float w = r.height * a;
        return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
    }
}
