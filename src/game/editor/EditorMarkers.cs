using System.Numerics;
using Platform;

namespace Game.Editor;

/// <summary>
/// The editor's own marks in the scene, drawn as lines just above the floor: the tile grid, a box
/// around each selected object, and the handles of point lists (patrols, a tower's line, water entry
/// points, a jump's landing and the bot's route).
/// </summary>
public sealed class EditorMarkers
{
    public const float HandleSize = 0.35f;
    static readonly Color GridColour = new(1f, 1f, 1f, 0.22f);
    public static readonly Color SelectionColour = new(1f, 0.82f, 0.2f, 1f);
    public static readonly Color RouteColour = new(0.25f, 0.6f, 1f, 1f);
    public static readonly Color PointsColour = new(1f, 0.45f, 0.85f, 1f);
    public static readonly Color PlannedColour = new(0.25f, 0.6f, 1f, 0.45f);
    public static readonly Color ThreatColour = new(1f, 0.35f, 0.25f, 0.85f);

    readonly Transform root;
    readonly List<LineRenderer> pool = new();
    readonly List<LineRenderer> grid = new();
    int used;
    // Widths are in metres; a line thinner than a pixel drops out where it falls between pixels.
    float pixel = 0.03f;

    public EditorMarkers(Transform parent, float tile, float reach)
    {
        root = new GameObject("Editor marks", parent).transform;
        var gridRoot = new GameObject("Grid", root);
        // Tile edges sit half a tile from the tile centres, which stand on multiples of the tile.
        int n = (int)(reach / tile);
        for (int i = -n; i <= n + 1; i++)
        {
            float at = (i - 0.5f) * tile;
            grid.Add(Line(gridRoot.transform, GridColour, 0.03f, new Vector3(at, 0.02f, -reach), new Vector3(at, 0.02f, reach)));
            grid.Add(Line(gridRoot.transform, GridColour, 0.03f, new Vector3(-reach, 0.02f, at), new Vector3(reach, 0.02f, at)));
        }
    }

    static LineRenderer Line(Transform parent, Color c, float width, params Vector3[] points)
    {
        var l = new GameObject("Line", parent).AddComponent<LineRenderer>();
        l.startColor = l.endColor = c;
        l.startWidth = l.endWidth = width;
        l.castShadows = false;
        l.SetPositions(points);
        return l;
    }

    /// <summary>How many metres a screen pixel covers now: every line stays at least a pixel or so wide.</summary>
    /// <returns>Whether it changed, so the other marks are drawn again at their new widths.</returns>
    public bool SetPixelSizeChanged(float metres)
    {
        if (MathF.Abs(metres - pixel) < pixel * 0.02f) return false;
        pixel = metres;
        foreach (var l in grid) l.startWidth = l.endWidth = Width(0.03f);
        return true;
    }

    float Width(float metres) => MathF.Max(metres, pixel * 1.3f);

    /// <summary>Starts a new set of marks; the ones not drawn again are hidden.</summary>
    public void Begin() => used = 0;

    public void End()
    {
        for (int i = used; i < pool.Count; i++) pool[i].gameObject.SetActive(false);
    }

    LineRenderer Next(Color c, float width)
    {
        if (used == pool.Count) pool.Add(Line(root, c, width, Vector3.Zero, Vector3.Zero));
        var l = pool[used++];
        l.gameObject.SetActive(true);
        l.startColor = l.endColor = c;
        l.startWidth = l.endWidth = Width(width);
        return l;
    }

    public void Box(Vector3 min, Vector3 max, Color c)
    {
        var l = Next(c, 0.08f);
        float y = 0.06f;
        l.loop = true;
        l.SetPositions(new[] { new Vector3(min.X, y, min.Z), new Vector3(max.X, y, min.Z), new Vector3(max.X, y, max.Z), new Vector3(min.X, y, max.Z) });
    }

    public void Handle(Vector3 at, Color c) =>
        Box(at - new Vector3(HandleSize, 0, HandleSize), at + new Vector3(HandleSize, 0, HandleSize), c);

    /// <summary>A guard's cone as the floor shows it: its two edges and the arc of its reach.</summary>
    public void Cone(Vector3 at, float yawDegrees, float angle, float radius, Color c)
    {
        const int Arc = 16;
        var pts = new Vector3[Arc + 3];
        pts[0] = at;
        for (int i = 0; i <= Arc; i++)
        {
            float a = (yawDegrees - angle / 2 + angle * i / Arc) * MathF.PI / 180f;
            pts[i + 1] = at + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius;
        }
        pts[^1] = at;
        Path(pts, c, false);
    }

    /// <summary>A circle on the floor (a tower's spot at the ends of its sweep).</summary>
    public void Circle(Vector3 at, float radius, Color c)
    {
        const int N = 20;
        var pts = new Vector3[N];
        for (int i = 0; i < N; i++)
        {
            float a = i * MathF.PI * 2 / N;
            pts[i] = at + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius;
        }
        Path(pts, c, true);
    }

    public void Path(IReadOnlyList<Vector3> points, Color c, bool loop)
    {
        if (points.Count < 2) return;
        var l = Next(c, 0.06f);
        l.loop = loop;
        var lifted = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++) lifted[i] = new Vector3(points[i].X, 0.08f, points[i].Z);
        l.SetPositions(lifted);
    }
}
