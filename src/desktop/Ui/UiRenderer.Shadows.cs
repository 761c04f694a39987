using System.Numerics;
using Platform;
using Color = Platform.Color;

namespace Desktop.Ui;

// Shadows and outlines of images, shapes and texts: copies of the graphic, offset and tinted,
// drawn before it.
public sealed partial class UiRenderer
{
    readonly List<Shadow> _shadows = new(4);

    /// <summary>The enabled shadows (outlines too) of <paramref name="go"/> into <see cref="_shadows"/>.</summary>
    void GetShadows(GameObject go)
    {
        _shadows.Clear();
        var comps = go.GetAllComponents();
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Shadow s && s.enabled && !s.isDestroyed) _shadows.Add(s);
    }

    // An outline is its shadow drawn four times, once towards each diagonal.
    static int ShadowCopies(Shadow s) => s is Outline ? 4 : 1;

    static Vector2 ShadowOffset(Shadow s, int k) => s is Outline ? OutlineOffset(s.effectDistance, k) : s.effectDistance;

    /// <summary>Copy <paramref name="k"/> (0..3) of an outline at <paramref name="d"/>: one towards each diagonal.</summary>
    static Vector2 OutlineOffset(Vector2 d, int k) => new((k & 1) == 0 ? d.X : -d.X, (k & 2) == 0 ? d.Y : -d.Y);

    static Color ShadowColor(Shadow s, in Color main, float groupAlpha)
    {
        var c = s.effectColor;
        c.a *= groupAlpha * (s.useGraphicAlpha ? main.a : 1f);
        return c;
    }
}
