using System.Numerics;
using Raylib_cs;
using Bounds = Platform.Bounds;

namespace Desktop.Scene3D;

/// <summary>
/// Merged triangles of many objects in world space, split into chunks of at most 65535
/// vertices (Raylib meshes have 16-bit indices). Each chunk is one draw call. CPU arrays and GPU
/// buffers only grow, so a batch refilled every frame stops allocating once warmed up.
/// Vertices carry position, lit colour and texture coordinates (soft sprites only).
/// <para>Triangles are written in the game's winding (clockwise seen from the front); the
/// renderer's mirrored view turns that into the winding GL expects.</para>
/// </summary>
public sealed unsafe class GeometryBatch : IDisposable
{
    public const int MaxChunkVertices = 65535;

    public sealed class Chunk
    {
        public Vector3[] pos;
        public Color[] col;
        public Vector2[] uv;
        public ushort[] idx;

        public Chunk(int vertices)
        {
            pos = new Vector3[vertices];
            col = new Color[vertices];
            uv = new Vector2[vertices];
            idx = new ushort[vertices * 3];
        }
        public int vertexCount, indexCount;
        // Frozen (static) chunks: every triangle once, its plane, and the objects' triangle ranges.
        public ushort[] srcIdx = Array.Empty<ushort>();
        public Vector4[] planes = Array.Empty<Vector4>();
        public int srcTriangles;
        public readonly List<(Bounds bounds, int firstTri, int triCount)> objects = new();
        public Mesh gpu;
        public bool hasGpu;
        public int gpuVertices, gpuIndices;
        /// <summary>Contents differ from what the GPU holds.</summary>
        public bool dirty;
        /// <summary>Only the triangle list differs (a frozen chunk after culling).</summary>
        public bool indicesDirty;

        public void EnsureCapacity(int vertices, int indices)
        {
            if (vertices > pos.Length)
            {
                int n = Math.Min(MaxChunkVertices, Math.Max(vertices, pos.Length * 2));
                Array.Resize(ref pos, n); Array.Resize(ref col, n); Array.Resize(ref uv, n);
            }
            if (indices > idx.Length) Array.Resize(ref idx, Math.Max(indices, idx.Length * 2));
        }
    }

    readonly List<Chunk> _chunks = new();
    int _current;
    readonly string _name;
    readonly int _room;

    /// <param name="roomVertices">Vertices a new chunk has room for. A batch refilled every frame
    /// gets room for a level's worth, so more moving things coming into view does not allocate.</param>
    /// <param name="keepsPieces">Remember each piece written (what its room asked for, what it
    /// wrote), so that <see cref="AppendFrom"/> can put them into another batch.</param>
    public GeometryBatch(string name, int roomVertices = 1024, bool keepsPieces = false)
    {
        _name = name;
        _room = Math.Clamp(roomVertices, 64, MaxChunkVertices);
        if (keepsPieces) _pieces = new Piece[1024];
    }

    // One Reserve and its Commit: where it went, what it asked room for, what it wrote.
    struct Piece { public int chunk, vertexStart, indexStart, askedVertices, askedIndices, vertices, indices; }
    Piece[]? _pieces;
    int _pieceCount, _askedVertices, _askedIndices;

    /// <summary>Every chunk made so far, the used ones first.</summary>
    public IReadOnlyList<Chunk> Chunks => _chunks;

    /// <summary>Chunks holding triangles after the last fill.</summary>
    public int UsedChunks { get; private set; }
    public int VertexCount { get; private set; }
    public int TriangleCount { get; private set; }

    /// <summary>Starts a refill; old contents are forgotten (GPU buffers are kept for reuse).</summary>
    public void Begin()
    {
        for (int i = 0; i < _chunks.Count; i++)
        {
            var c = _chunks[i];
            c.vertexCount = 0; c.indexCount = 0; c.dirty = true;
            c.srcTriangles = 0; c.objects.Clear();
        }
        _solids.Clear();
        Frozen = false;
        _current = 0;
        _pieceCount = 0;
        VertexCount = TriangleCount = 0;
    }

    /// <summary>
    /// Room for <paramref name="vertices"/> more vertices and <paramref name="indices"/> more
    /// indices in one chunk; returns it with its vertex count as the base index.
    /// </summary>
    public Chunk Reserve(int vertices, int indices)
    {
        if (vertices > MaxChunkVertices) throw new ArgumentException($"{_name}: one piece has {vertices} vertices, more than a chunk holds ({MaxChunkVertices}).");
        _askedVertices = vertices; _askedIndices = indices;
        while (true)
        {
            if (_current == _chunks.Count) _chunks.Add(new Chunk(_room) { dirty = true });
            var c = _chunks[_current];
            if (c.vertexCount + vertices <= MaxChunkVertices)
            {
                c.EnsureCapacity(c.vertexCount + vertices, c.indexCount + indices);
                return c;
            }
            _current++;
        }
    }

    Vector3[] _placed = Array.Empty<Vector3>(), _screen = Array.Empty<Vector3>();
    int[] _front = Array.Empty<int>(), _back = Array.Empty<int>(), _source = Array.Empty<int>();

    /// <summary>
    /// Working room for writing one mesh of <paramref name="vertices"/> vertices: placed
    /// positions, each side's written vertex per source vertex, the written vertices' sources,
    /// and where the placed positions land on the screen.
    /// Grows only for a bigger mesh than any before (room for the usual models from the start).
    /// </summary>
    public Vector3[] Scratch(int vertices, out int[] front, out int[] back, out int[] source, out Vector3[] screen)
    {
        if (_placed.Length < vertices)
        {
            int n = Math.Max(vertices, 4096);
            _placed = new Vector3[n]; _screen = new Vector3[n]; _front = new int[n]; _back = new int[n]; _source = new int[2 * n];
        }
        front = _front; back = _back; source = _source; screen = _screen;
        return _placed;
    }

    /// <summary>Bookkeeping after writing into a reserved chunk.</summary>
    public void Commit(Chunk c, int vertices, int indices)
    {
        if (_pieces != null)
        {
            if (_pieceCount == _pieces.Length) Array.Resize(ref _pieces, _pieces.Length * 2);
            _pieces[_pieceCount++] = new Piece
            {
                chunk = _current, vertexStart = c.vertexCount, indexStart = c.indexCount,
                askedVertices = _askedVertices, askedIndices = _askedIndices, vertices = vertices, indices = indices,
            };
        }
        c.vertexCount += vertices;
        c.indexCount += indices;
        VertexCount += vertices;
        TriangleCount += indices / 3;
    }

    /// <summary>
    /// Writes the pieces of <paramref name="source"/> (made with keepsPieces) after this batch's
    /// own, exactly as if each had been written here: the same chunks, vertices and triangles in
    /// the same order. A source chunk that fits whole where it lands is copied in one go.
    /// </summary>
    public void AppendFrom(GeometryBatch source)
    {
        var pieces = source._pieces ?? throw new InvalidOperationException($"{source._name} does not keep its pieces.");
        int p = 0;
        while (p < source._pieceCount)
        {
            int sc = pieces[p].chunk, end = p, reach = 0;
            while (end < source._pieceCount && pieces[end].chunk == sc)
            {
                reach = Math.Max(reach, pieces[end].vertexStart + pieces[end].askedVertices);
                end++;
            }
            var s = source._chunks[sc];
            var d = Reserve(0, 0);
            // Every piece of the source chunk finds room in this chunk as it comes: one copy.
            if (d.vertexCount + reach <= MaxChunkVertices)
            {
                d.EnsureCapacity(d.vertexCount + s.vertexCount, d.indexCount + s.indexCount);
                CopyPart(s, 0, 0, d, s.vertexCount, s.indexCount);
                Commit(d, s.vertexCount, s.indexCount);
                p = end;
                continue;
            }
            for (; p < end; p++)
            {
                ref readonly var pc = ref pieces[p];
                d = Reserve(pc.askedVertices, pc.askedIndices);
                CopyPart(s, pc.vertexStart, pc.indexStart, d, pc.vertices, pc.indices);
                Commit(d, pc.vertices, pc.indices);
            }
        }
    }

    // Vertices and triangles from one chunk to the end of another, the indices moved to where the vertices land.
    static void CopyPart(Chunk s, int vertexStart, int indexStart, Chunk d, int vertices, int indices)
    {
        int vb = d.vertexCount;
        Array.Copy(s.pos, vertexStart, d.pos, vb, vertices);
        Array.Copy(s.col, vertexStart, d.col, vb, vertices);
        Array.Copy(s.uv, vertexStart, d.uv, vb, vertices);
        var from = new ReadOnlySpan<ushort>(s.idx, indexStart, indices);
        var to = new Span<ushort>(d.idx, d.indexCount, indices);
        ushort shift = (ushort)(vb - vertexStart); // wraps for a move down: the sums stay in range
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var add = new Vector<ushort>(shift);
            for (int n = Vector<ushort>.Count; i + n <= indices; i += n)
                (new Vector<ushort>(from.Slice(i)) + add).CopyTo(to.Slice(i));
        }
        for (; i < indices; i++) to[i] = (ushort)(from[i] + shift);
    }

    /// <summary>Sends changed chunks to the GPU.</summary>
    public void Upload()
    {
        UsedChunks = 0;
        for (int i = 0; i < _chunks.Count; i++)
        {
            var c = _chunks[i];
            if (c.indexCount == 0) { if (c.hasGpu) c.gpu.TriangleCount = 0; continue; }
            UsedChunks = i + 1;
            if (!c.dirty)
            {
                if (c.indicesDirty)
                {
                    c.indicesDirty = false;
                    Raylib.UpdateMeshBuffer(c.gpu, 6, new ReadOnlySpan<ushort>(c.idx, 0, c.indexCount), 0);
                    c.gpu.TriangleCount = c.indexCount / 3;
                }
                continue;
            }
            c.indicesDirty = false;
            c.dirty = false;
            if (!c.hasGpu || c.gpuVertices < c.vertexCount || c.gpuIndices < c.indexCount) Allocate(c);
            int n = c.vertexCount;
            Raylib.UpdateMeshBuffer(c.gpu, 0, new ReadOnlySpan<Vector3>(c.pos, 0, n), 0);
            Raylib.UpdateMeshBuffer(c.gpu, 1, new ReadOnlySpan<Vector2>(c.uv, 0, n), 0);
            Raylib.UpdateMeshBuffer(c.gpu, 3, new ReadOnlySpan<Color>(c.col, 0, n), 0);
            Raylib.UpdateMeshBuffer(c.gpu, 6, new ReadOnlySpan<ushort>(c.idx, 0, c.indexCount), 0);
            c.gpu.TriangleCount = c.indexCount / 3;
        }
    }

    static void Allocate(Chunk c)
    {
        if (c.hasGpu) Raylib.UnloadMesh(c.gpu);
        // As much room as the chunk's own arrays (and headroom beyond), so a batch that grows a
        // little each frame neither reallocates each frame nor in the middle of play.
        int verts = Math.Min(MaxChunkVertices, Math.Max(Math.Max(c.vertexCount, c.pos.Length), Math.Max(c.gpuVertices * 2, 1024)));
        int idx = Math.Max(Math.Max(c.indexCount, c.idx.Length), Math.Max(c.gpuIndices * 2, 3072));
        idx = (idx + 2) / 3 * 3;
        var m = new Mesh(verts, idx / 3);
        m.AllocVertices(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        // Raylib's allocator does not clear; unused room must not hold garbage.
        new Span<byte>(m.Vertices, verts * 12).Clear();
        new Span<byte>(m.TexCoords, verts * 8).Clear();
        new Span<byte>(m.Colors, verts * 4).Clear();
        new Span<ushort>(m.Indices, idx).Clear();
        Raylib.UploadMesh(ref m, true);
        c.gpu = m;
        c.hasGpu = true;
        c.gpuVertices = verts;
        c.gpuIndices = idx;
    }

    /// <summary>Notes that the triangles just committed to <paramref name="c"/> from <paramref name="firstIndex"/> belong to one object; false when there were none.</summary>
    public static bool MarkObject(Chunk c, int firstIndex, Bounds bounds)
    {
        int first = firstIndex / 3, count = (c.indexCount - firstIndex) / 3;
        if (count > 0) c.objects.Add((bounds, first, count));
        return count > 0;
    }

    // Closed opaque boxes among the objects: what lies inside one can never be seen.
    readonly List<(Matrix4x4 toLocal, Bounds bounds, Chunk chunk, int obj)> _solids = new();

    /// <summary>
    /// The object just marked in <paramref name="c"/> is a closed opaque box: the unit cube
    /// placed by <paramref name="world"/>. <see cref="Freeze"/> drops the triangles of other
    /// objects whose front lies inside it (a tile's skirt under its floor, a wall's top under its cap).
    /// </summary>
    public void MarkSolidBox(Chunk c, in Matrix4x4 world, Bounds bounds)
    {
        if (c.objects.Count == 0 || !Matrix4x4.Invert(world, out var toLocal)) return;
        _solids.Add((toLocal, bounds, c, c.objects.Count - 1));
    }

    public bool Frozen { get; private set; }

    /// <summary>
    /// Keeps the filled triangles as the source for <see cref="Cull"/>, after dropping pairs of
    /// triangles that lie on each other facing opposite ways (the touching sides of neighbouring
    /// floor tiles, a block's bottom on the floor) and triangles that face into a solid box:
    /// nobody can ever see them, and under software GL each would still cost its pixels.
    /// </summary>
    public int Freeze()
    {
        int removed = RemoveCoincidentPairs();
        removed += RemoveEnclosed();
        FreezeAsIs();
        return removed;
    }

    /// <summary>
    /// Keeps the filled triangles as they are as the source for <see cref="Cull"/> (no search
    /// for hidden ones): allocation-free while the chunks' arrays have room.
    /// </summary>
    public void FreezeAsIs()
    {
        for (int ci = 0; ci < _chunks.Count; ci++)
        {
            var c = _chunks[ci];
            int tris = c.indexCount / 3;
            // Room for as many triangles as the chunk's index array holds: a batch merged again with a little more stays put.
            if (c.srcIdx.Length < c.indexCount) c.srcIdx = new ushort[c.idx.Length];
            if (c.planes.Length < tris) c.planes = new Vector4[Math.Max(c.idx.Length / 3, 1)];
            Array.Copy(c.idx, c.srcIdx, c.indexCount);
            c.srcTriangles = tris;
            for (int t = 0; t < tris; t++)
            {
                Vector3 a = c.pos[c.idx[t * 3]], b = c.pos[c.idx[t * 3 + 1]], d = c.pos[c.idx[t * 3 + 2]];
                Vector3 n = Vector3.Cross(b - a, d - a);
                float l = n.Length();
                n = l > 1e-20f ? n / l : Vector3.Zero;
                c.planes[t] = new Vector4(n, -Vector3.Dot(n, a));
            }
        }
        Frozen = true;
    }

    /// <summary>
    /// Makes the first chunk and its frozen arrays now, with room for <paramref name="objects"/>
    /// objects: a batch merged in play then allocates nothing until it outgrows them.
    /// </summary>
    public void Prepare(int objects)
    {
        Begin();
        var c = Reserve(0, 0);
        if (c.objects.Capacity < objects) c.objects.Capacity = objects;
        c.srcIdx = new ushort[c.idx.Length];
        c.planes = new Vector4[c.idx.Length / 3];
        FreezeAsIs();
    }

    int RemoveCoincidentPairs()
    {
        var dead = new List<HashSet<int>>();
        int removed = 0;
        var seen = new Dictionary<(int, int, int), (int chunk, int obj, int tri)>();
        for (int ci = 0; ci < _chunks.Count; ci++)
        {
            var c = _chunks[ci];
            var deadHere = new HashSet<int>();
            dead.Add(deadHere);
            for (int oi = 0; oi < c.objects.Count; oi++)
            {
                var o = c.objects[oi];
                for (int t = o.firstTri; t < o.firstTri + o.triCount; t++)
                {
                    Vector3 a = c.pos[c.idx[t * 3]], b = c.pos[c.idx[t * 3 + 1]], d = c.pos[c.idx[t * 3 + 2]];
                    Vector3 m = (a + b + d) * (1f / 3f);
                    var key = ((int)MathF.Round(m.X * 512f), (int)MathF.Round(m.Y * 512f), (int)MathF.Round(m.Z * 512f));
                    // The two sides of one double-sided object are not a hidden pair.
                    if (seen.TryGetValue(key, out var other) && !(other.chunk == ci && other.obj == oi) && !dead[other.chunk].Contains(other.tri))
                    {
                        var oc = _chunks[other.chunk];
                        Vector3 oa = oc.pos[oc.idx[other.tri * 3]], ob = oc.pos[oc.idx[other.tri * 3 + 1]], od = oc.pos[oc.idx[other.tri * 3 + 2]];
                        Vector3 c1 = Vector3.Cross(b - a, d - a), c2 = Vector3.Cross(ob - oa, od - oa);
                        float area1 = c1.Length(), area2 = c2.Length();
                        if (area1 > 1e-9f && area2 > 1e-9f && Vector3.Dot(c1 / area1, c2 / area2) < -0.999f
                            && MathF.Abs(area1 - area2) < 1e-3f * area1)
                        {
                            deadHere.Add(t);
                            dead[other.chunk].Add(other.tri);
                            seen.Remove(key);
                            removed += 2;
                            continue;
                        }
                    }
                    seen[key] = (ci, oi, t);
                }
            }
        }
        DropTriangles(dead);
        return removed;
    }

    /// <summary>Drops the triangles whose front side lies inside one of the solid boxes; returns how many.</summary>
    int RemoveEnclosed()
    {
        if (_solids.Count == 0) return 0;
        // The boxes by 2 m cells of the ground plane: a box holding a triangle holds its middle.
        const float Cell = 2f;
        var cells = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < _solids.Count; i++)
        {
            var b = _solids[i].bounds;
            int x0 = (int)MathF.Floor(b.min.X / Cell), x1 = (int)MathF.Floor(b.max.X / Cell);
            int z0 = (int)MathF.Floor(b.min.Z / Cell), z1 = (int)MathF.Floor(b.max.Z / Cell);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!cells.TryGetValue((x, z), out var list)) cells[(x, z)] = list = new List<int>();
                    list.Add(i);
                }
        }
        var dead = new List<HashSet<int>>();
        int removed = 0;
        for (int ci = 0; ci < _chunks.Count; ci++)
        {
            var c = _chunks[ci];
            var deadHere = new HashSet<int>();
            dead.Add(deadHere);
            for (int oi = 0; oi < c.objects.Count; oi++)
            {
                var o = c.objects[oi];
                for (int t = o.firstTri; t < o.firstTri + o.triCount; t++)
                {
                    Vector3 a = c.pos[c.idx[t * 3]], b = c.pos[c.idx[t * 3 + 1]], d = c.pos[c.idx[t * 3 + 2]];
                    Vector3 m = (a + b + d) * (1f / 3f);
                    if (!cells.TryGetValue(((int)MathF.Floor(m.X / Cell), (int)MathF.Floor(m.Z / Cell)), out var near)) continue;
                    Vector3 n = Vector3.Cross(b - a, d - a);
                    float l = n.Length();
                    if (l < 1e-12f) continue;
                    // A point a centimetre in front of the triangle's middle (the front is where the
                    // eye must be to see it).
                    Vector3 front = m + n / l * 0.01f;
                    for (int k = 0; k < near.Count; k++)
                    {
                        var box = _solids[near[k]];
                        if (ReferenceEquals(box.chunk, c) && box.obj == oi) continue;
                        if (Inside(box.toLocal, front, -1e-4f) && Inside(box.toLocal, a, 1e-3f)
                            && Inside(box.toLocal, b, 1e-3f) && Inside(box.toLocal, d, 1e-3f))
                        {
                            deadHere.Add(t);
                            removed++;
                            break;
                        }
                    }
                }
            }
        }
        DropTriangles(dead);
        return removed;
    }

    // Whether a point lies within the unit cube a box's inverse placement maps it into, give or take the margin.
    static bool Inside(in Matrix4x4 toLocal, Vector3 p, float margin)
    {
        var q = Vector3.Transform(p, toLocal);
        float h = 0.5f + margin;
        return MathF.Abs(q.X) <= h && MathF.Abs(q.Y) <= h && MathF.Abs(q.Z) <= h;
    }

    // Compacts each chunk's triangle list and its object ranges without the dead triangles.
    void DropTriangles(List<HashSet<int>> dead)
    {
        for (int ci = 0; ci < _chunks.Count; ci++)
        {
            var c = _chunks[ci];
            var deadHere = dead[ci];
            if (deadHere.Count == 0) continue;
            int w = 0;
            for (int oi = 0; oi < c.objects.Count; oi++)
            {
                var o = c.objects[oi];
                int start = w;
                for (int t = o.firstTri; t < o.firstTri + o.triCount; t++)
                {
                    if (deadHere.Contains(t)) continue;
                    c.idx[w * 3] = c.idx[t * 3]; c.idx[w * 3 + 1] = c.idx[t * 3 + 1]; c.idx[w * 3 + 2] = c.idx[t * 3 + 2];
                    w++;
                }
                c.objects[oi] = (o.bounds, start, w - start);
            }
            TriangleCount -= c.indexCount / 3 - w;
            c.indexCount = w * 3;
        }
    }

    /// <summary>
    /// Rewrites a frozen batch's triangle lists to the triangles that face the eye, of objects
    /// the <paramref name="visible"/> test keeps. Orthographic views pass the view direction.
    /// </summary>
    public void Cull(Vector3 eye, bool orthographic, Vector3 viewDirection, Func<Bounds, bool> visible)
    {
        if (!Frozen) return;
        TriangleCount = 0;
        for (int ci = 0; ci < _chunks.Count; ci++)
        {
            var c = _chunks[ci];
            if (c.srcTriangles == 0) continue;
            int w = 0;
            var src = c.srcIdx; var dst = c.idx; var planes = c.planes;
            for (int oi = 0; oi < c.objects.Count; oi++)
            {
                var o = c.objects[oi];
                if (!visible(o.bounds)) continue;
                int end = o.firstTri + o.triCount;
                for (int t = o.firstTri; t < end; t++)
                {
                    var p = planes[t];
                    var n = new Vector3(p.X, p.Y, p.Z);
                    float side = orthographic ? -Vector3.Dot(n, viewDirection) : Vector3.Dot(n, eye) + p.W;
                    if (side <= 0f) continue;
                    int s = t * 3;
                    dst[w] = src[s]; dst[w + 1] = src[s + 1]; dst[w + 2] = src[s + 2];
                    w += 3;
                }
            }
            if (w != c.indexCount || w > 0) c.indicesDirty = true;
            c.indexCount = w;
            TriangleCount += w / 3;
        }
    }

    /// <summary>
    /// One draw call per used chunk with the program and uniforms already in place (see
    /// <see cref="SceneRenderer"/>'s pass); returns how many. Leaves no vertex array bound, so
    /// that a buffer update after it cannot rebind one's triangle list.
    /// </summary>
    public int Draw()
    {
        int calls = 0;
        for (int i = 0; i < UsedChunks; i++)
        {
            var c = _chunks[i];
            if (c.indexCount == 0 || !c.hasGpu) continue;
            if (!Rlgl.EnableVertexArray(c.gpu.VaoId)) continue; // made with one; not drawn without
            Rlgl.DrawVertexArrayElements(0, c.gpu.TriangleCount * 3, null);
            calls++;
        }
        if (calls > 0) Rlgl.DisableVertexArray();
        return calls;
    }

    public void Dispose()
    {
        foreach (var c in _chunks) if (c.hasGpu) { Raylib.UnloadMesh(c.gpu); c.hasGpu = false; }
        _chunks.Clear();
    }
}
