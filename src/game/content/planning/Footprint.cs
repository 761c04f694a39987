using System.Numerics;

namespace Game.Content.Planning;

/// <summary>A rectangle on the floor: its centre, half sizes along its own axes, turned by a yaw in degrees.</summary>
public readonly struct Footprint
{
    public readonly float cx, cz, hx, hz, cos, sin;

    public Footprint(float cx, float cz, float hx, float hz, float yawDegrees)
    {
        this.cx = cx; this.cz = cz; this.hx = MathF.Abs(hx); this.hz = MathF.Abs(hz);
        float a = yawDegrees * MathF.PI / 180f;
        cos = MathF.Cos(a);
        sin = MathF.Sin(a);
    }

    /// <summary>A rectangle at (lx, lz) in the frame of a piece placed at (px, pz) turned by yaw.</summary>
    public static Footprint InPiece(float px, float pz, float yaw, float lx, float lz, float hx, float hz, float extraYaw = 0f)
    {
        var f = new Footprint(px, pz, 0, 0, yaw);
        var w = f.ToWorld(lx, lz);
        return new Footprint(w.X, w.Y, hx, hz, yaw + extraYaw);
    }

    public Vector2 Centre => new(cx, cz);

    public Footprint Grown(float by) => new(cx, cz, hx + by, hz + by, MathF.Atan2(sin, cos) * 180f / MathF.PI);

    // Local +x runs along (cos, -sin) and local +z along (sin, cos), as a turn about the up axis does.
    public Vector2 ToWorld(float lx, float lz) => new(cx + lx * cos + lz * sin, cz - lx * sin + lz * cos);

    public Vector2 ToLocal(float x, float z)
    {
        float dx = x - cx, dz = z - cz;
        return new Vector2(cos * dx - sin * dz, sin * dx + cos * dz);
    }

    public bool Contains(float x, float z)
    {
        var l = ToLocal(x, z);
        return MathF.Abs(l.X) <= hx + 1e-4f && MathF.Abs(l.Y) <= hz + 1e-4f;
    }

    /// <summary>Whether the square of half size h centred at (x, z) overlaps the rectangle.</summary>
    public bool OverlapsSquare(float x, float z, float h)
    {
        float ex = hx * MathF.Abs(cos) + hz * MathF.Abs(sin), ez = hx * MathF.Abs(sin) + hz * MathF.Abs(cos);
        if (MathF.Abs(x - cx) >= ex + h || MathF.Abs(z - cz) >= ez + h) return false;
        var l = ToLocal(x, z);
        float reach = h * (MathF.Abs(cos) + MathF.Abs(sin));
        return MathF.Abs(l.X) < hx + reach && MathF.Abs(l.Y) < hz + reach;
    }

    public (float minX, float minZ, float maxX, float maxZ) Bounds
    {
        get
        {
            float ex = hx * MathF.Abs(cos) + hz * MathF.Abs(sin), ez = hx * MathF.Abs(sin) + hz * MathF.Abs(cos);
            return (cx - ex, cz - ez, cx + ex, cz + ez);
        }
    }

    /// <summary>Distance between the two rectangles' nearest points (0 when they touch or overlap), sampled on the edges.</summary>
    public float DistanceTo(Footprint o)
    {
        float best = float.MaxValue;
        for (int pass = 0; pass < 2; pass++)
        {
            var (a, b) = pass == 0 ? (this, o) : (o, this);
            const int n = 24;
            for (int i = 0; i <= n; i++)
            {
                float t = -1f + 2f * i / n;
                foreach (var (lx, lz) in new[] { (t * a.hx, a.hz), (t * a.hx, -a.hz), (a.hx, t * a.hz), (-a.hx, t * a.hz) })
                {
                    var w = a.ToWorld(lx, lz);
                    var l = b.ToLocal(w.X, w.Y);
                    float dx = MathF.Max(0, MathF.Abs(l.X) - b.hx), dz = MathF.Max(0, MathF.Abs(l.Y) - b.hz);
                    best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
                }
            }
        }
        return best;
    }
}
