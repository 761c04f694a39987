using System.Numerics;

namespace Platform;

/// <summary>
/// Triangle mesh data: vertices, normals, colours, texture coordinates, triangles and blend
/// shapes. Triangles are wound clockwise when seen from their front side (the usual order of
/// a left-handed, y-up world), so a triangle's normal is cross(b - a, c - a).
/// <para>The backend keeps its own copy on the GPU and refreshes it when <see cref="version"/>
/// changes. Every setter bumps it; code that fills its own arrays in place each frame (a
/// vision cone) calls <see cref="MarkChanged"/> instead and allocates nothing.</para>
/// <para>The shared primitives (<see cref="Box"/> and friends) are read-only; copy one with
/// <c>new Mesh(source)</c> to edit it.</para>
/// </summary>
public sealed class Mesh : IAsset
{
    public string name = "Mesh";

    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Color[] _colors = Array.Empty<Color>();
    Vector2[] _uv = Array.Empty<Vector2>();
    int[] _triangles = Array.Empty<int>();
    readonly List<BlendShape> _blendShapes = new();
    // First triangle index of each sub-mesh after the first (sub-mesh 0 starts at 0); empty: one sub-mesh.
    int[] _subMeshStarts = Array.Empty<int>();
    Bounds _bounds;
    int _boundsVersion = -1;

    /// <summary>Bumped by every change; the backend re-uploads only when it moved.</summary>
    public int version { get; private set; }

    /// <summary>Shared primitives refuse edits, so one stray write cannot reshape every box in a level.</summary>
    public bool isReadOnly { get; private set; }

    public Mesh() { }

    public Mesh(string name) { this.name = name; }

    /// <summary>A deep, editable copy.</summary>
    public Mesh(Mesh source)
    {
        name = source.name;
        _vertices = (Vector3[])source._vertices.Clone();
        _normals = (Vector3[])source._normals.Clone();
        _colors = (Color[])source._colors.Clone();
        _uv = (Vector2[])source._uv.Clone();
        _triangles = (int[])source._triangles.Clone();
        _subMeshStarts = (int[])source._subMeshStarts.Clone();
        foreach (var b in source._blendShapes)
            _blendShapes.Add(new BlendShape(b.name, (Vector3[])b.deltaVertices.Clone(), b.deltaNormals == null ? null : (Vector3[])b.deltaNormals.Clone()));
    }

    public int vertexCount => _vertices.Length;
    public int triangleIndexCount => _triangles.Length;

    public Vector3[] vertices { get => _vertices; set { Writable(); _vertices = value ?? Array.Empty<Vector3>(); MarkChanged(); } }
    /// <summary>Per-vertex normals; empty means "compute them" (the backend calls <see cref="RecalculateNormals"/> logic on its copy).</summary>
    public Vector3[] normals { get => _normals; set { Writable(); _normals = value ?? Array.Empty<Vector3>(); MarkChanged(); } }
    /// <summary>Per-vertex colours multiplied with the material colour; empty means white.</summary>
    public Color[] colors { get => _colors; set { Writable(); _colors = value ?? Array.Empty<Color>(); MarkChanged(); } }
    public Vector2[] uv { get => _uv; set { Writable(); _uv = value ?? Array.Empty<Vector2>(); MarkChanged(); } }
    /// <summary>Three vertex indices per triangle.</summary>
    public int[] triangles { get => _triangles; set { Writable(); _triangles = value ?? Array.Empty<int>(); MarkChanged(); } }

    /// <summary>Parts of the triangle list drawn with their own material slot (slot i draws sub-mesh i).</summary>
    public int subMeshCount => _subMeshStarts.Length + 1;

    /// <summary>
    /// Splits the triangle list into sub-meshes: <paramref name="starts"/> holds the first triangle index of
    /// sub-mesh 1, 2, ... (multiples of 3, increasing). An empty list makes the whole list one sub-mesh.
    /// </summary>
    public void SetSubMeshStarts(params int[] starts)
    {
        Writable();
        int prev = 0;
        foreach (int st in starts)
        {
            if (st % 3 != 0 || st < prev || st > _triangles.Length)
                throw new ArgumentException($"Mesh '{name}': sub-mesh start {st} is not a triangle boundary after {prev} within {_triangles.Length} indices.");
            prev = st;
        }
        _subMeshStarts = (int[])starts.Clone();
        MarkChanged();
    }

    /// <summary>The triangle indices of one sub-mesh.</summary>
    public ReadOnlySpan<int> GetSubMeshTriangles(int subMesh)
    {
        if ((uint)subMesh >= (uint)subMeshCount) return ReadOnlySpan<int>.Empty;
        int start = subMesh == 0 ? 0 : _subMeshStarts[subMesh - 1];
        int end = subMesh < _subMeshStarts.Length ? _subMeshStarts[subMesh] : _triangles.Length;
        start = Math.Min(start, _triangles.Length);
        end = Math.Clamp(end, start, _triangles.Length);
        return _triangles.AsSpan(start, end - start);
    }

    public void SetVertices(Vector3[] v) => vertices = v;
    public void SetNormals(Vector3[] n) => normals = n;
    public void SetColors(Color[] c) => colors = c;
    public void SetUVs(Vector2[] u) => uv = u;
    public void SetTriangles(int[] t) => triangles = t;

    /// <summary>Copies from a list into this mesh's own array, reusing it when the length matches.</summary>
    public void SetVertices(List<Vector3> v) { Writable(); CopyInto(ref _vertices, v); MarkChanged(); }
    public void SetNormals(List<Vector3> n) { Writable(); CopyInto(ref _normals, n); MarkChanged(); }
    public void SetColors(List<Color> c) { Writable(); CopyInto(ref _colors, c); MarkChanged(); }
    public void SetUVs(List<Vector2> u) { Writable(); CopyInto(ref _uv, u); MarkChanged(); }
    public void SetTriangles(List<int> t) { Writable(); CopyInto(ref _triangles, t); MarkChanged(); }

    static void CopyInto<T>(ref T[] dst, List<T> src)
    {
        if (dst.Length != src.Count) dst = src.Count == 0 ? Array.Empty<T>() : new T[src.Count];
        src.CopyTo(dst);
    }

    /// <summary>Tells the backend the arrays were changed in place.</summary>
    public void MarkChanged()
    {
        Writable();
        version++;
    }

    /// <summary>Empties the mesh (arrays and blend shapes).</summary>
    public void Clear()
    {
        Writable();
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _colors = Array.Empty<Color>();
        _uv = Array.Empty<Vector2>();
        _triangles = Array.Empty<int>();
        _subMeshStarts = Array.Empty<int>();
        _blendShapes.Clear();
        MarkChanged();
    }

    void Writable()
    {
        if (isReadOnly) throw new InvalidOperationException($"Mesh '{name}' is a shared primitive; copy it with new Mesh(source) before changing it.");
    }

    /// <summary>
    /// Smooth normals from the triangles: each vertex gets the area-weighted average of its
    /// faces. Reuses the normals array when it already has the right length.
    /// </summary>
    public void RecalculateNormals()
    {
        Writable();
        if (_normals.Length != _vertices.Length) _normals = _vertices.Length == 0 ? Array.Empty<Vector3>() : new Vector3[_vertices.Length];
        ComputeNormals(_vertices, _triangles, _normals);
        MarkChanged();
    }

    /// <summary>Normals of <paramref name="v"/> into <paramref name="n"/> (same length); allocation-free.</summary>
    public static void ComputeNormals(ReadOnlySpan<Vector3> v, ReadOnlySpan<int> tris, Span<Vector3> n)
    {
        n.Clear();
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            Vector3 f = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float l = n[i].Length();
            n[i] = l > 1e-12f ? n[i] / l : MathX.Up;
        }
    }

    /// <summary>Box around the vertices in the mesh's own space (recomputed when the mesh changed).</summary>
    public Bounds bounds
    {
        get
        {
            if (_boundsVersion != version) RecalculateBounds();
            return _bounds;
        }
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) _bounds = default;
        else
        {
            Vector3 min = _vertices[0], max = _vertices[0];
            for (int i = 1; i < _vertices.Length; i++) { min = Vector3.Min(min, _vertices[i]); max = Vector3.Max(max, _vertices[i]); }
            _bounds.SetMinMax(min, max);
        }
        _boundsVersion = version;
    }

    // ---- blend shapes ----
    public readonly record struct BlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals);

    public int blendShapeCount => _blendShapes.Count;

    /// <summary>Adds a shape: per-vertex offsets reached at weight 100.</summary>
    public void AddBlendShape(string shapeName, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        Writable();
        if (deltaVertices.Length != _vertices.Length)
            throw new ArgumentException($"Blend shape '{shapeName}' of mesh '{name}' has {deltaVertices.Length} offsets for {_vertices.Length} vertices.");
        if (deltaNormals != null && deltaNormals.Length != _vertices.Length)
            throw new ArgumentException($"Blend shape '{shapeName}' of mesh '{name}' has {deltaNormals.Length} normal offsets for {_vertices.Length} vertices.");
        _blendShapes.Add(new BlendShape(shapeName, deltaVertices, deltaNormals));
        MarkChanged();
    }

    /// <summary>
    /// Vertices with the weighted shapes applied (weights 0..100 per shape) into
    /// <paramref name="dst"/> (length = vertexCount); allocation-free.
    /// </summary>
    public void ApplyBlendShapes(ReadOnlySpan<float> weights, Span<Vector3> dst)
    {
        _vertices.AsSpan().CopyTo(dst);
        int n = Math.Min(weights.Length, _blendShapes.Count);
        for (int s = 0; s < n; s++)
        {
            float w = weights[s] * 0.01f;
            if (w == 0f) continue;
            var d = _blendShapes[s].deltaVertices;
            for (int i = 0; i < dst.Length; i++) dst[i] += d[i] * w;
        }
    }

    public override string ToString() => $"Mesh({name}, {vertexCount} vertices, {_triangles.Length / 3} triangles)";

    // ---- shared primitives ----
    static Mesh? _box, _plane, _quad;
    static readonly Dictionary<int, Mesh> _spheres = new(), _cylinders = new(), _capsules = new();
    static readonly object _primLock = new();

    /// <summary>A 1 x 1 x 1 cube centred on the origin, hard edges.</summary>
    public static Mesh Box() { lock (_primLock) return _box ??= Seal(MeshShapes.Box()); }

    /// <summary>A sphere of diameter 1 centred on the origin; <paramref name="segments"/> around, half as many rings.</summary>
    public static Mesh Sphere(int segments = 16) => Cached(_spheres, Math.Max(segments, 4), MeshShapes.Sphere);

    /// <summary>A cylinder along y, diameter 1 and height 1, centred, with flat caps.</summary>
    public static Mesh Cylinder(int segments = 16) => Cached(_cylinders, Math.Max(segments, 3), MeshShapes.Cylinder);

    /// <summary>
    /// A capsule along y of diameter 1 and height 2 (tip to tip), centred: the same shape as a
    /// default CapsuleCollider (radius 0.5, height 2).
    /// </summary>
    public static Mesh Capsule(int segments = 16) => Cached(_capsules, Math.Max(segments, 4), MeshShapes.Capsule);

    /// <summary>A 1 x 1 square on the xz plane facing up (+y), centred.</summary>
    public static Mesh Plane() { lock (_primLock) return _plane ??= Seal(MeshShapes.Plane()); }

    /// <summary>A 1 x 1 square on the xy plane facing the viewer (-z), centred.</summary>
    public static Mesh Quad() { lock (_primLock) return _quad ??= Seal(MeshShapes.Quad()); }

    static Mesh Cached(Dictionary<int, Mesh> cache, int segments, Func<int, Mesh> make)
    {
        lock (_primLock)
        {
            if (!cache.TryGetValue(segments, out var m)) cache[segments] = m = Seal(make(segments));
            return m;
        }
    }

    static Mesh Seal(Mesh m) { m.isReadOnly = true; return m; }
}
