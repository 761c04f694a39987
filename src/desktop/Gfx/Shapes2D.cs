using System.Numerics;
using Raylib_cs;

namespace Desktop.Gfx;

public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>Interface shapes in virtual-screen pixels: rounded panels, fill bars, gradients.</summary>
public static class Shapes2D
{
    /// <summary>Raylib's roundness ratio for a corner radius in pixels (Raylib: radius = roundness * shorter side / 2).</summary>
    public static float Roundness(float width, float height, float radiusPx)
    {
        float shorter = MathF.Min(width, height);
        if (shorter <= 0f || radiusPx <= 0f) return 0f;
        return MathF.Min(1f, 2f * radiusPx / shorter);
    }

    /// <summary>Corner segments for a smooth arc at this radius (enough for 1-pixel steps, cheap for small radii).</summary>
    public static int Segments(float radiusPx) => Math.Clamp((int)MathF.Ceiling(radiusPx * 0.5f), 4, 24);

    public static void RoundedRect(Rectangle rect, float radiusPx, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0) return;
        float r = Roundness(rect.Width, rect.Height, radiusPx);
        if (r <= 0f) Raylib.DrawRectangleRec(rect, color);
        else Raylib.DrawRectangleRounded(rect, r, Segments(radiusPx), color);
    }

    public static void RoundedRectOutline(Rectangle rect, float radiusPx, float thickness, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || thickness <= 0 || color.A == 0) return;
        float r = Roundness(rect.Width, rect.Height, radiusPx);
        if (r <= 0f) Raylib.DrawRectangleLinesEx(rect, thickness, color);
        else Raylib.DrawRectangleRoundedLinesEx(rect, r, Segments(radiusPx), thickness, color);
    }

    /// <summary>The part of <paramref name="full"/> covered by <paramref name="amount"/> (0..1) filling from <paramref name="origin"/>.</summary>
    public static Rectangle FillRect(Rectangle full, float amount, FillOrigin origin)
    {
        float a = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        return origin switch
        {
            FillOrigin.Left => new Rectangle(full.X, full.Y, full.Width * a, full.Height),
            FillOrigin.Right => new Rectangle(full.X + full.Width * (1 - a), full.Y, full.Width * a, full.Height),
            FillOrigin.Bottom => new Rectangle(full.X, full.Y + full.Height * (1 - a), full.Width, full.Height * a),
            _ => new Rectangle(full.X, full.Y, full.Width, full.Height * a),
        };
    }

    /// <summary>Solid bar filled to <paramref name="amount"/>; with a radius, the filled part keeps rounded ends.</summary>
    public static void FillBar(Rectangle full, float amount, Color color, FillOrigin origin = FillOrigin.Left, float radiusPx = 0f)
    {
        Rectangle r = FillRect(full, amount, origin);
        if (r.Width <= 0 || r.Height <= 0) return;
        RoundedRect(r, MathF.Min(radiusPx, MathF.Min(r.Width, r.Height) * 0.5f), color);
    }

    /// <summary>Texture (or atlas cell <paramref name="source"/>) cut to the filled part, like a filled bar image.</summary>
    public static void FillTexture(Texture2D texture, Rectangle source, Rectangle dest, float amount, Color tint, FillOrigin origin = FillOrigin.Left)
    {
        Rectangle d = FillRect(dest, amount, origin);
        if (d.Width <= 0 || d.Height <= 0) return;
        Rectangle s = FillRect(source, amount, origin);
        Raylib.DrawTexturePro(texture, s, d, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Pie or ring (with <paramref name="innerRadius"/> &gt; 0) filled to <paramref name="amount"/>, starting at
    /// <paramref name="startDegrees"/> (-90 = top; screen angles grow clockwise because y points down).
    /// </summary>
    public static void RadialFill(Vector2 center, float radius, float amount, Color color, float startDegrees = -90f, bool clockwise = true, float innerRadius = 0f)
    {
        float a = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        if (a <= 0f || radius <= 0f || color.A == 0) return;
        float sweep = 360f * a;
        float start = clockwise ? startDegrees : startDegrees - sweep;
        float end = start + sweep;
        int segments = Math.Max(4, (int)MathF.Ceiling(sweep / 6f));
        if (innerRadius > 0f) Raylib.DrawRing(center, innerRadius, radius, start, end, segments, color);
        else Raylib.DrawCircleSector(center, radius, start, end, segments, color);
    }

    /// <summary>Vertical two-colour gradient, <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static void GradientV(Rectangle rect, Color top, Color bottom)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        // Ex takes corners counter-clockwise from top-left: top-left, bottom-left, bottom-right, top-right.
        Raylib.DrawRectangleGradientEx(rect, top, bottom, bottom, top);
    }
}
