using System.Numerics;
using Platform;

namespace Game.Setup;

/// <summary>
/// The game's icon, painted in code: the creature's round blue face on a sky-blue tile. The
/// window takes it at 64 pixels; the installable builds carry it at 256 as files in
/// assets/icon (a test keeps those the same as this painting).
/// </summary>
public static class AppIcon
{
    public static Texture2D Build(int size = 64)
    {
        var t = new Texture2D(size, size) { name = "Icon" };
        const int ss = 4; // samples per axis, for smooth edges
        var sky0 = new Color(0.33f, 0.62f, 0.98f, 1f);
        var sky1 = new Color(0.55f, 0.86f, 1f, 1f);
        var body = new Color(0.25f, 0.67f, 0.9f, 1f);
        var belly = new Color(0.78f, 0.93f, 1f, 1f);
        var eye = new Color(0.08f, 0.12f, 0.2f, 1f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                Vector4 acc = Vector4.Zero;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / ss) / size, (y + (sy + 0.5f) / ss) / size);
                        Color c = new(0, 0, 0, 0);
                        if (InRoundRect(p, 0.04f, 0.96f, 0.2f)) c = Color.Lerp(sky0, sky1, p.Y);
                        if (InEllipse(p, new(0.5f, 0.42f), new(0.34f, 0.28f))) c = body;
                        if (InEllipse(p, new(0.5f, 0.36f), new(0.18f, 0.13f))) c = belly;
                        if (InEllipse(p, new(0.37f, 0.58f), new(0.08f, 0.08f)) || InEllipse(p, new(0.63f, 0.58f), new(0.08f, 0.08f))) c = Color.white;
                        if (InEllipse(p, new(0.38f, 0.57f), new(0.04f, 0.045f)) || InEllipse(p, new(0.62f, 0.57f), new(0.04f, 0.045f))) c = eye;
                        acc += new Vector4(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
                    }
                acc /= ss * ss;
                t.SetPixel(x, y, acc.W > 0 ? new Color(acc.X / acc.W, acc.Y / acc.W, acc.Z / acc.W, acc.W) : new Color(0, 0, 0, 0));
            }
        t.Apply();
        return t;
    }

    static bool InEllipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var d = (p - c) / r;
        return d.LengthSquared() <= 1f;
    }

    static bool InRoundRect(Vector2 p, float min, float max, float r)
    {
        var q = Vector2.Clamp(p, new(min + r), new(max - r));
        return p.X >= min && p.X <= max && p.Y >= min && p.Y <= max && Vector2.DistanceSquared(p, q) <= r * r;
    }
}
