/*
 * Draws the icons from lines, arcs, circles and polygons placed in a unit square, with x to the
 * right and y upward. Set builds a style's icons on first request and keeps them in sets; Build
 * turns the style into a stroke width and two flags, which the drawing methods use to pick radii
 * and branches. The shapes are given no colour of their own, so detail inside a solid area could
 * not be seen. A caller that alters a returned shape alters it for later callers of that style.
 */
using System.Numerics;
using Platform;

namespace StandardAssets;

/// <summary>
/// The kit's ten icons in three drawing styles, as vector shapes (crisp at any size): Amur's
/// heavy and filled, Koala's soft and round-ended, Cat's thin and outlined. Each set is built
/// once per process and shared.
/// </summary>
public static class IconShapes
{
    public enum Style { Amur = 0, Koala = 1, Cat = 2 }

    /// <summary>
    /// Indexed by the Style value, so a new style needs a longer array.
    /// </summary>
    static readonly Resources.Icons?[] sets = new Resources.Icons?[3];

    public static Resources.Icons Set(Style style) => sets[(int)style] ??= Build(style);

    static Vector2 V(float x, float y) => new(x, y);

    static Resources.Icons Build(Style style)
    {
        // Koala alone is round and Amur alone filled; Cat is neither and takes its width from the
        // default arm.
        float w = style switch { Style.Amur => 0.15f, Style.Koala => 0.115f, _ => 0.075f };
        bool round = style == Style.Koala;
        bool filled = style == Style.Amur;
        return new Resources.Icons
        {
            @lock = Lock(w, round, filled),
            ad = Ad(w, round, filled),
            shop = Shop(w, round, filled),
            settings = Gear(w, filled, style),
            sound = Sound(w, round),
            haptic = Haptic(w, round),
            back = Back(w, round, filled),
            restart = Restart(w, round),
            alert = Alert(w, round, filled),
            x = Cross(w, round),
        };
    }

    static VectorShape Lock(float w, bool round, bool filled)
    {
        var s = new VectorShape { name = "lock" };
        // The half circle ends at x 0.3 and 0.7 (0.5 ± 0.2), where the two legs pick it up and run
        // down into the body.
        s.Arc(V(0.5f, 0.56f), 0.2f, w, 0, 180);
        s.Line(V(0.3f, 0.56f), V(0.3f, 0.46f), w);
        s.Line(V(0.7f, 0.56f), V(0.7f, 0.46f), w);
        if (filled) s.RoundRect(V(0.16f, 0.08f), V(0.68f, 0.44f), 0.08f);
        else
        {
            s.RoundRectOutline(V(0.2f, 0.1f), V(0.6f, 0.4f), round ? 0.1f : 0.03f, w);
            s.Circle(V(0.5f, 0.3f), w * 0.7f, 12);
        }
        return s;
    }

    static VectorShape Ad(float w, bool round, bool filled)
    {
        var s = new VectorShape { name = "ad" };
        s.RoundRectOutline(V(0.08f, 0.2f), V(0.84f, 0.6f), round ? 0.16f : filled ? 0.1f : 0.04f, w);
        float k = filled ? 1.15f : 1f;
        // In the filled style the triangle's half height grows from 0.14 to 0.161 and its tip
        // moves from x 0.64 to 0.676.
        s.Add(V(0.4f, 0.5f - 0.14f * k), V(0.4f + 0.24f * k, 0.5f), V(0.4f, 0.5f + 0.14f * k));
        return s;
    }

    static VectorShape Shop(float w, bool round, bool filled)
    {
        var s = new VectorShape { name = "shop" };
        s.Line(V(0.06f, 0.82f), V(0.22f, 0.82f), w, round);
        s.Line(V(0.2f, 0.84f), V(0.33f, 0.34f), w, round);
        if (filled) s.Add(V(0.24f, 0.72f), V(0.94f, 0.72f), V(0.84f, 0.36f), V(0.31f, 0.36f));
        else
        {
            // Three strokes suffice here, since the sloping handle stroke above closes the
            // basket's left side.
            s.Line(V(0.26f, 0.7f), V(0.92f, 0.7f), w, round);
            s.Line(V(0.92f, 0.7f), V(0.82f, 0.38f), w, round);
            s.Line(V(0.82f, 0.38f), V(0.32f, 0.38f), w, round);
        }
        float r = filled ? 0.09f : 0.07f;
        s.Circle(V(0.38f, 0.16f), r, 16);
        s.Circle(V(0.76f, 0.16f), r, 16);
        return s;
    }

    static VectorShape Gear(float w, bool filled, Style style)
    {
        var s = new VectorShape { name = "settings" };
        var c = V(0.5f, 0.5f);
        float ring = filled ? 0.2f : style == Style.Koala ? 0.22f : 0.24f;
        float rw = filled ? 0.2f : w * 1.3f;
        s.Arc(c, ring, rw, 0, 360);
        int teeth = style == Style.Cat ? 6 : 8;
        float tw = filled ? 0.16f : style == Style.Cat ? 0.09f : 0.13f;
        // Teeth start 0.3 of a stroke beyond the ring's radius, less than half a stroke, so their
        // roots overlap the ring. Filled gives r0 = 0.2 + 0.06 = 0.26 and r1 = 0.46.
        float r0 = ring + rw * 0.3f, r1 = filled ? 0.46f : 0.44f;
        for (int i = 0; i < teeth; i++)
        {
            float a = MathF.PI * 2f * i / teeth;
            // d points outward along the tooth and n across it: with eight teeth, i = 2 gives 90
            // degrees, d = (0, 1) and n = (-1, 0).
            var d = V(MathF.Cos(a), MathF.Sin(a)); var n = V(-d.Y, d.X);
            float top = style == Style.Koala ? tw * 0.42f : tw * 0.5f;
            s.Add(c + d * r0 - n * tw * 0.5f, c + d * r1 - n * top, c + d * r1 + n * top, c + d * r0 + n * tw * 0.5f);
            if (style == Style.Koala) s.Circle(c + d * r1, top, 8);
        }
        if (style == Style.Cat) s.Circle(c, 0.07f, 12);
        return s;
    }

    static VectorShape Sound(float w, bool round)
    {
        var s = new VectorShape { name = "sound" };
        s.Add(V(0.08f, 0.38f), V(0.26f, 0.38f), V(0.26f, 0.62f), V(0.08f, 0.62f));
        // Starts at x 0.24, inside the box that ends at 0.26, so no seam shows.
        s.Add(V(0.24f, 0.38f), V(0.48f, 0.16f), V(0.48f, 0.84f), V(0.24f, 0.62f));
        s.Arc(V(0.5f, 0.5f), 0.17f, w, -48, 48, round);
        s.Arc(V(0.5f, 0.5f), 0.33f, w, -52, 52, round);
        return s;
    }

    static VectorShape Haptic(float w, bool round)
    {
        var s = new VectorShape { name = "haptic" };
        s.RoundRectOutline(V(0.32f, 0.1f), V(0.36f, 0.8f), round ? 0.09f : 0.05f, w);
        s.Line(V(0.5f - 0.05f, 0.78f), V(0.5f + 0.05f, 0.78f), w * 0.7f, true);
        for (int side = -1; side <= 1; side += 2)
        {
            // Mirrors the marks: x0 is 0.2 then 0.8, x1 is 0.08 then 0.92.
            float x0 = 0.5f + side * 0.3f, x1 = 0.5f + side * 0.42f;
            s.Line(V(x0, 0.32f), V(x0, 0.68f), w, round);
            s.Line(V(x1, 0.4f), V(x1, 0.6f), w, round);
        }
        return s;
    }

    static VectorShape Back(float w, bool round, bool filled)
    {
        var s = new VectorShape { name = "back" };
        if (filled)
        {
            s.Add(V(0.1f, 0.5f), V(0.48f, 0.86f), V(0.48f, 0.14f));
            s.Add(V(0.44f, 0.4f), V(0.88f, 0.4f), V(0.88f, 0.6f), V(0.44f, 0.6f));
        }
        else
        {
            s.Line(V(0.2f, 0.5f), V(0.84f, 0.5f), w, round);
            s.Line(V(0.2f, 0.5f), V(0.46f, 0.76f), w, round);
            s.Line(V(0.2f, 0.5f), V(0.46f, 0.24f), w, round);
            // Flat stroke ends leave a notch where the three lines meet, so a small triangle
            // covers the tip.
            if (!round) s.Add(V(0.2f - w * 0.35f, 0.5f), V(0.2f + w * 0.4f, 0.5f + w * 0.75f), V(0.2f + w * 0.4f, 0.5f - w * 0.75f));
        }
        return s;
    }

    static VectorShape Restart(float w, bool round)
    {
        var s = new VectorShape { name = "restart" };
        var c = V(0.5f, 0.5f);
        const float r = 0.3f, start = 70f;
        s.Arc(c, r, w * 1.1f, start, 360, round);
        float a = start * MathF.PI / 180f;
        var radial = V(MathF.Cos(a), MathF.Sin(a));
        var p = c + radial * r;
        // The arc runs anticlockwise from 70 to 360 degrees, so the clockwise direction at its
        // start points the arrowhead into the gap.
        var dir = V(radial.Y, -radial.X); // clockwise along the arc
        float h = 0.13f + w * 0.4f;
        s.Add(p + dir * h, p + radial * h, p - radial * h);
        return s;
    }

    static VectorShape Alert(float w, bool round, bool filled)
    {
        var s = new VectorShape { name = "alert" };
        if (filled)
        {
            var a = V(0.5f, 0.9f); var b = V(0.06f, 0.12f); var c = V(0.94f, 0.12f);
            // Stroked rather than solid so that the bar and dot inside stay visible.
            s.Line(a, b, w, true); s.Line(b, c, w, true); s.Line(c, a, w, true);
            s.Line(V(0.5f, 0.64f), V(0.5f, 0.4f), w * 0.9f);
            s.Circle(V(0.5f, 0.27f), w * 0.55f, 12);
        }
        else
        {
            s.Arc(V(0.5f, 0.5f), 0.4f, w, 0, 360);
            s.Line(V(0.5f, 0.72f), V(0.5f, 0.44f), w * 1.1f, round);
            s.Circle(V(0.5f, 0.28f), w * 0.7f, 12);
        }
        return s;
    }

    static VectorShape Cross(float w, bool round)
    {
        var s = new VectorShape { name = "x" };
        // Amur's strokes, for example, become 0.15 * 1.25 = 0.1875 wide.
        float k = 1.25f;
        s.Line(V(0.22f, 0.22f), V(0.78f, 0.78f), w * k, round);
        s.Line(V(0.22f, 0.78f), V(0.78f, 0.22f), w * k, round);
        return s;
    }
}
