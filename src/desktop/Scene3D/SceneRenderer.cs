using System.Numerics;
using Platform;
using Raylib_cs;
using PColor = Platform.Color;
using PMaterial = Platform.Material;
using PMesh = Platform.Mesh;
using PCamera = Platform.Camera;
using RColor = Raylib_cs.Color;

namespace Desktop.Scene3D;

/// <summary>What the last frame cost the 3D pass.</summary>
public struct SceneFrameInfo
{
    public int drawCalls, staticChunks, dynamicChunks, transparentChunks;
    public int staticRenderers, dynamicRenderers, transparentItems, culled, blobs, particles;
    public int vertices, triangles, staticTriangles, dynamicTriangles;
    public int staticRebuilds;
    /// <summary>Hidden triangles (touching faces) dropped by the last static merge.</summary>
    public int hiddenRemoved;
}

/// <summary>
/// Draws the scene the components describe with the main camera, in a handful of draw calls
/// (each costs about 60 µs of software GL, and every triangle counts):
/// <list type="number">
/// <item>static opaque geometry, merged per scene change into world-space chunks with material
/// colour and light baked into the vertices, touching hidden faces dropped, and each frame cut
/// down to the triangles of visible objects that face the camera;</item>
/// <item>every other opaque mesh, merged into chunks each frame after frustum and back-face
/// culling (blend shapes applied);</item>
/// <item>one transparent pass, far to near: blob shadows, transparent meshes, lines, trails
/// and particles.</item>
/// </list>
/// The game's world is left-handed (+z forward). The view mirrors z into GL's right-handed eye
/// space, so +x stays on the right; the mirror keeps the game's clockwise front faces clockwise
/// on screen, which GL calls back faces, so the opaque passes cull GL's front faces.
/// Steady-state frames allocate nothing.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    const int MaxBlobs = 512;
    const float ShadowLift = 0.02f;
    const float BlobMaxHeight = 8f;
    const float MaxBlobFootprint = 3f;

    readonly SceneShaders _shaders;
    readonly SceneLighting _lighting = new();
    int _lightingSeen;
    readonly GeometryBatch _static = new("static"), _dynamic = new("dynamic"), _transparent = new("transparent");
    readonly GroundHeights _ground = new();
    // Weak keys: meshes of levels that are gone take their computed normals with them.
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<PMesh, NormalCache> _normals = new();
    static readonly PMaterial DefaultMaterial = new(new PColor(0.85f, 0.85f, 0.85f, 1f)) { name = "Default" };

    int _buildId = 1;
    int _staticChangesSeen = int.MinValue;
    int _staticMaskSeen;
    int _staticCount;

    Item[] _items = new Item[256];
    int _itemCount;
    static readonly Comparison<Item> _compare = CompareItems;
    Blob[] _blobs = new Blob[64];
    int _blobCount;
    Vector3[] _strip = new Vector3[64];
    RColor[] _stripColors = new RColor[64];
    float[] _stripWidths = new float[64];

    // This frame's camera.
    Vector3 _camPos, _camFwd, _camRight, _camUp;
    Quaternion _camInvRot;
    float _tanH, _aspect, _near, _far;
    bool _ortho;
    float _orthoSize;
    Vector3 _pr, _pl, _pt, _pb; // side planes in camera space
    bool _shadowsOn;
    float _shadowStrength;
    readonly HashSet<PMesh> _badMeshes = new(ReferenceEqualityComparer.Instance);

    public SceneFrameInfo last;
    int _hiddenRemoved;

    sealed class NormalCache { public int version = -1; public Vector3[] normals = Array.Empty<Vector3>(); }

    /// <summary>Per-renderer bookkeeping kept in <see cref="Renderer.backendState"/>.</summary>
    sealed class RendererState
    {
        public int batchBuild;
        public bool volatileStatic;
        public int transformVersion, meshVersion, materialVersion;
        public PMesh? mesh;
        public PMaterial? material;
        // Bent (blend-shaped) vertices.
        public PMesh? bentMesh;
        public int bentMeshVersion = -1, bentBlendVersion = -1;
        public Vector3[] bent = Array.Empty<Vector3>();
        public Vector3[] bentNormals = Array.Empty<Vector3>();
    }

    enum ItemKind : byte { Mesh, Line, Trail, Particles }

    struct Item
    {
        public float depth;
        public int order, seq;
        public ItemKind kind;
        public object obj;
    }

    // Far first; among equals, lower sorting order first, then the order they were found in (the sort is not stable).
    static int CompareItems(Item a, Item b)
    {
        int c = b.depth.CompareTo(a.depth);
        if (c != 0) return c;
        c = a.order.CompareTo(b.order);
        return c != 0 ? c : a.seq.CompareTo(b.seq);
    }

    struct Blob { public float minX, maxX, minZ, maxZ, bottom, top, y; }

    public SceneRenderer()
    {
        _shaders = new SceneShaders();
        _visibleFn = b => Visible(b);
    }

    readonly Func<Bounds, bool> _visibleFn;
    CullView _view;

    /// <summary>Draws the main camera's view into the current target (the game's virtual screen).</summary>
    public void Draw()
    {
        last = default;
        var cam = PCamera.main;
        if (cam == null)
        {
            Raylib.ClearBackground(new RColor(24, 26, 32, 255));
            return;
        }
        Raylib.ClearBackground(MeshWriter.ToBytes(cam.backgroundColor.WithAlpha(1f)));
        SetupCamera(cam);
        SetupLights();

        CheckStatic(cam.cullingMask);
        if (_staticDirty) RebuildStatic(cam.cullingMask);
        _static.Cull(_camPos, _ortho, _camFwd, _visibleFn);
        last.staticRenderers = _staticCount;
        last.hiddenRemoved = _hiddenRemoved;

        _dynamic.Begin();
        _transparent.Begin();
        _itemCount = 0;
        _blobCount = 0;
        CollectMeshes(cam.cullingMask);
        CollectEffects(cam.cullingMask);
        WriteTransparent();

        _static.Upload();
        _dynamic.Upload();
        _transparent.Upload();
        last.staticChunks = _static.UsedChunks;
        last.dynamicChunks = _dynamic.UsedChunks;
        last.transparentChunks = _transparent.UsedChunks;
        last.triangles = _static.TriangleCount + _dynamic.TriangleCount + _transparent.TriangleCount;
        last.dynamicTriangles = _dynamic.TriangleCount; last.staticTriangles = _static.TriangleCount;
        last.vertices = _static.VertexCount + _dynamic.VertexCount + _transparent.VertexCount;
        Submit();
    }

    // ---- camera ----
    Matrix4x4 _viewMatrix, _proj;

    void SetupCamera(PCamera cam)
    {
        var t = cam.transform;
        var rot = t.rotation;
        _camPos = t.position;
        _camFwd = Vector3.Transform(MathX.Forward, rot);
        _camRight = Vector3.Transform(MathX.Right, rot);
        _camUp = Vector3.Transform(MathX.Up, rot);
        _camInvRot = Quaternion.Inverse(rot);
        _aspect = cam.aspect;
        _near = MathF.Max(cam.nearClipPlane, 1e-3f);
        _far = MathF.Max(cam.farClipPlane, _near + 1e-2f);
        _ortho = cam.orthographic;
        _orthoSize = cam.orthographicSize;
        _tanH = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad);
        _pr = Vector3.Normalize(new Vector3(1, 0, -_tanH * _aspect));
        _pl = Vector3.Normalize(new Vector3(-1, 0, -_tanH * _aspect));
        _pt = Vector3.Normalize(new Vector3(0, 1, -_tanH));
        _pb = Vector3.Normalize(new Vector3(0, -1, -_tanH));
        _view = new CullView(_camPos, _camFwd, _ortho);

        // View: world to the camera's left-handed space, then z mirrored into GL's right-handed eye space.
        var w2c = cam.worldToCameraMatrix;
        _viewMatrix = w2c * Matrix4x4.CreateScale(1, 1, -1);
        float n = _near, f = _far;
        if (_ortho)
        {
            float h = MathF.Max(_orthoSize, 1e-3f), w = h * _aspect;
            _proj = new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        else
        {
            float fy = 1f / _tanH;
            _proj = new Matrix4x4(
                fy / _aspect, 0, 0, 0,
                0, fy, 0, 0,
                0, 0, (f + n) / (n - f), -1,
                0, 0, 2f * f * n / (n - f), 0);
        }
    }

    Vector3 ToCamera(Vector3 world) => Vector3.Transform(world - _camPos, _camInvRot);

    bool Visible(in Bounds b)
    {
        Vector3 p = ToCamera(b.center);
        float r = b.extents.Length();
        if (p.Z + r < _near || p.Z - r > _far) return false;
        if (_ortho)
        {
            return MathF.Abs(p.X) - r <= _orthoSize * _aspect && MathF.Abs(p.Y) - r <= _orthoSize;
        }
        return Vector3.Dot(_pr, p) <= r && Vector3.Dot(_pl, p) <= r && Vector3.Dot(_pt, p) <= r && Vector3.Dot(_pb, p) <= r;
    }

    float Depth(Vector3 world) => Vector3.Dot(world - _camPos, _camFwd);

    // ---- lights ----
    void SetupLights()
    {
        _lighting.Gather();
        // Merged static geometry has its light baked in: a change of lights re-merges it.
        if (_lighting.signature != _lightingSeen) { _lightingSeen = _lighting.signature; _staticDirty = true; }
        _shadowsOn = false;
        _shadowStrength = 0f;
        var lights = RenderRegistry.lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.shadows == LightShadows.None) continue;
            _shadowsOn = true;
            _shadowStrength = MathF.Max(_shadowStrength, Math.Clamp(l.shadowStrength, 0f, 1f));
        }
    }

    // ---- static geometry ----
    bool _staticDirty = true;

    static RendererState State(Renderer r)
    {
        if (r.backendState is RendererState s) return s;
        s = new RendererState();
        r.backendState = s;
        return s;
    }

    static float LitAmount(PMaterial m) => m.unlit ? 0f : 1f - Math.Clamp(m.GetFloat("_Emission"), 0f, 1f);

    bool StaticEligible(MeshRenderer r, RendererState st, int mask, out PMaterial mat)
    {
        mat = r.GetDrawMaterial(0) ?? DefaultMaterial;
        return r.gameObject.isStatic && !st.volatileStatic && r.mesh != null && !mat.transparent && !r.hasBlendWeights
               && (mask & (1 << r.gameObject.layer)) != 0;
    }

    void CheckStatic(int mask)
    {
        if (RenderRegistry.staticChanges != _staticChangesSeen || mask != _staticMaskSeen) _staticDirty = true;
        var list = RenderRegistry.meshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var st = State(r);
            bool inBatch = st.batchBuild == _buildId;
            if (!StaticEligible(r, st, mask, out var mat))
            {
                if (inBatch) _staticDirty = true;
                continue;
            }
            if (!inBatch) { _staticDirty = true; continue; }
            var mesh = r.mesh!;
            if (st.transformVersion != r.transform.version || !ReferenceEquals(st.mesh, mesh) || st.meshVersion != mesh.version
                || !ReferenceEquals(st.material, mat) || st.materialVersion != mat.version)
            {
                // It changes after all: draw it with the moving things from now on.
                st.volatileStatic = true;
                _staticDirty = true;
            }
        }
    }

    void RebuildStatic(int mask)
    {
        _staticDirty = false;
        _staticChangesSeen = RenderRegistry.staticChanges;
        _staticMaskSeen = mask;
        _buildId++;
        _static.Begin();
        _ground.Clear();
        _staticCount = 0;
        var list = RenderRegistry.meshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var st = State(r);
            if (!StaticEligible(r, st, mask, out var mat)) continue;
            var mesh = r.mesh!;
            var world = r.transform.localToWorldMatrix;
            var bounds = mesh.bounds.Transformed(world);
            var chunk = _static.Reserve(0, 0);
            int firstIndex = chunk.indexCount;
            if (!Append(_static, mesh, mesh.vertices, world, mat, CullView.None)) continue;
            // Append may have moved on to a fresh chunk.
            var used = _static.Reserve(0, 0);
            _static.MarkObject(used, ReferenceEquals(used, chunk) ? firstIndex : 0, bounds);
            st.batchBuild = _buildId;
            st.transformVersion = r.transform.version;
            st.mesh = mesh;
            st.meshVersion = mesh.version;
            st.material = mat;
            st.materialVersion = mat.version;
            _ground.Add(bounds);
            _staticCount++;
        }
        _hiddenRemoved = _static.Freeze();
        _ground.Build();
        last.staticRebuilds++;
    }

    bool Append(GeometryBatch batch, PMesh mesh, ReadOnlySpan<Vector3> verts, in Matrix4x4 world, PMaterial mat, in CullView view, ReadOnlySpan<Vector3> bentNormals = default)
    {
        if (_badMeshes.Contains(mesh)) return false;
        ReadOnlySpan<Vector3> normals = bentNormals.Length > 0 ? bentNormals : NormalsOf(mesh);
        var tint = mat.color;
        tint.a = mat.transparent ? mat.effectiveAlpha : 1f;
        int copies = mat.doubleSided && !mat.transparent ? 2 : 1;
        if (verts.Length * copies > GeometryBatch.MaxChunkVertices)
        {
            _badMeshes.Add(mesh);
            Log.Error($"Mesh '{mesh.name}' has {verts.Length} vertices; the renderer draws meshes of at most {GeometryBatch.MaxChunkVertices / copies}.");
            return false;
        }
        if (!MeshWriter.AppendMesh(batch, verts, normals, mesh.colors, mesh.triangles, world, tint, LitAmount(mat), copies == 2, _lighting, in view))
        {
            _badMeshes.Add(mesh);
            Log.Error($"Mesh '{mesh.name}' has triangles that point past its {mesh.vertexCount} vertices; it is not drawn.");
            return false;
        }
        return true;
    }

    ReadOnlySpan<Vector3> NormalsOf(PMesh mesh)
    {
        var n = mesh.normals;
        if (n.Length == mesh.vertexCount) return n;
        if (!_normals.TryGetValue(mesh, out var cache)) { cache = new NormalCache(); _normals.AddOrUpdate(mesh, cache); }
        if (cache.version != mesh.version || cache.normals.Length != mesh.vertexCount)
        {
            if (cache.normals.Length != mesh.vertexCount) cache.normals = new Vector3[mesh.vertexCount];
            PMesh.ComputeNormals(mesh.vertices, mesh.triangles, cache.normals);
            cache.version = mesh.version;
        }
        return cache.normals;
    }

    // ---- moving and transparent meshes ----
    void CollectMeshes(int mask)
    {
        var list = RenderRegistry.meshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var st = State(r);
            if (st.batchBuild == _buildId) continue;
            var mesh = r.mesh;
            if (mesh == null || mesh.vertexCount == 0 || (mask & (1 << r.gameObject.layer)) == 0) continue;
            var mat = r.GetDrawMaterial(0) ?? DefaultMaterial;
            var world = r.transform.localToWorldMatrix;
            var bounds = mesh.bounds.Transformed(world);
            bool shadow = _shadowsOn && r.castShadows && !mat.transparent && !r.gameObject.isStatic;
            if (shadow) AddBlob(bounds);
            if (!Visible(bounds)) { last.culled++; continue; }
            if (mat.transparent)
            {
                if (mat.effectiveAlpha <= 0.002f) continue;
                AddItem(ItemKind.Mesh, r, Depth(bounds.center), r.sortingOrder);
                continue;
            }
            AppendRenderer(_dynamic, r, st, mesh, world, mat, in _view);
            last.dynamicRenderers++;
        }
    }

    void AppendRenderer(GeometryBatch batch, MeshRenderer r, RendererState st, PMesh mesh, in Matrix4x4 world, PMaterial mat, in CullView view)
    {
        if (r.hasBlendWeights && mesh.blendShapeCount > 0)
        {
            if (!ReferenceEquals(st.bentMesh, mesh) || st.bentMeshVersion != mesh.version || st.bentBlendVersion != r.blendVersion)
            {
                int n = mesh.vertexCount;
                if (st.bent.Length != n) { st.bent = new Vector3[n]; st.bentNormals = new Vector3[n]; }
                mesh.ApplyBlendShapes(r.blendShapeWeights, st.bent);
                PMesh.ComputeNormals(st.bent, mesh.triangles, st.bentNormals);
                st.bentMesh = mesh;
                st.bentMeshVersion = mesh.version;
                st.bentBlendVersion = r.blendVersion;
            }
            Append(batch, mesh, st.bent, world, mat, in view, st.bentNormals);
        }
        else Append(batch, mesh, mesh.vertices, world, mat, in view);
    }

    void AddItem(ItemKind kind, object obj, float depth, int order)
    {
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_itemCount] = new Item { kind = kind, obj = obj, depth = depth, order = order, seq = _itemCount };
        _itemCount++;
    }

    void CollectEffects(int mask)
    {
        var lines = RenderRegistry.lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (l.positionCount < 2 || (mask & (1 << l.gameObject.layer)) == 0) continue;
            var mid = (l.GetWorldPosition(0) + l.GetWorldPosition(l.positionCount - 1)) * 0.5f;
            AddItem(ItemKind.Line, l, Depth(mid), l.sortingOrder);
        }
        var trails = RenderRegistry.trails;
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            if (t.positionCount < 2 || (mask & (1 << t.gameObject.layer)) == 0) continue;
            AddItem(ItemKind.Trail, t, Depth(t.transform.position), t.sortingOrder);
        }
        var systems = RenderRegistry.particleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var p = systems[i];
            if (p.particleCount == 0 || (mask & (1 << p.gameObject.layer)) == 0) continue;
            AddItem(ItemKind.Particles, p, Depth(p.transform.position), 0);
        }
    }

    // ---- blob shadows ----
    /// <summary>
    /// A soft shadow on the ground under a moving object. Parts of one model overlap, so a part
    /// whose middle lies over another part's footprint (on the same ground) joins its blob
    /// instead of darkening the same spot twice.
    /// </summary>
    void AddBlob(in Bounds b)
    {
        var min = b.min; var max = b.max;
        // Specks add noise; for big moving blocks (a lift) a blob would sit mostly inside them.
        float foot = MathF.Max(max.X - min.X, max.Z - min.Z);
        if (foot < 0.1f || foot > MaxBlobFootprint) return;
        float cx = b.center.X, cz = b.center.Z;
        if (!_ground.TryGround(cx, cz, min.Y + 0.1f, out float gy))
        {
            if (min.Y < -0.1f) return;
            gy = 0f;
        }
        if (min.Y - gy > BlobMaxHeight) return;
        for (int i = 0; i < _blobCount; i++)
        {
            ref var o = ref _blobs[i];
            if (MathF.Abs(o.y - gy) > 0.05f) continue;
            bool newOverOld = cx >= o.minX && cx <= o.maxX && cz >= o.minZ && cz <= o.maxZ;
            float ox = (o.minX + o.maxX) * 0.5f, oz = (o.minZ + o.maxZ) * 0.5f;
            bool oldOverNew = ox >= min.X && ox <= max.X && oz >= min.Z && oz <= max.Z;
            if (!newOverOld && !oldOverNew) continue;
            o.minX = MathF.Min(o.minX, min.X); o.maxX = MathF.Max(o.maxX, max.X);
            o.minZ = MathF.Min(o.minZ, min.Z); o.maxZ = MathF.Max(o.maxZ, max.Z);
            o.bottom = MathF.Min(o.bottom, min.Y); o.top = MathF.Max(o.top, max.Y);
            return;
        }
        if (_blobCount >= MaxBlobs) return;
        if (_blobCount == _blobs.Length) Array.Resize(ref _blobs, _blobs.Length * 2);
        _blobs[_blobCount++] = new Blob { minX = min.X, maxX = max.X, minZ = min.Z, maxZ = max.Z, bottom = min.Y, top = max.Y, y = gy };
    }

    void WriteBlobs()
    {
        var d = _lighting.mainDirection;
        for (int i = 0; i < _blobCount; i++)
        {
            ref var o = ref _blobs[i];
            float h = MathF.Max(0f, o.bottom - o.y);
            float strength = _shadowStrength * (1f - h / BlobMaxHeight);
            float grow = (1f + h * 0.08f) * 0.575f; // half size, a little wider than the footprint
            float rx = (o.maxX - o.minX) * grow, rz = (o.maxZ - o.minZ) * grow;
            float cx = (o.minX + o.maxX) * 0.5f, cz = (o.minZ + o.maxZ) * 0.5f;
            // Lean away from the sun: towards where the light through the object's middle meets the ground.
            if (d.Y < -0.2f)
            {
                float mid = (o.bottom + o.top) * 0.5f - o.y;
                float ox = d.X / -d.Y * mid, oz = d.Z / -d.Y * mid;
                float ol = MathF.Sqrt(ox * ox + oz * oz), cap = MathF.Max(rx, rz) * 0.8f;
                if (ol > cap) { ox *= cap / ol; oz *= cap / ol; }
                cx += ox; cz += oz;
            }
            float y = o.y + ShadowLift;
            var c = new RColor((byte)24, (byte)30, (byte)52, (byte)(Math.Clamp(0.55f * strength, 0f, 1f) * 255f));
            MeshWriter.Quad(_transparent,
                new Vector3(cx - rx, y, cz - rz), new Vector3(cx - rx, y, cz + rz),
                new Vector3(cx + rx, y, cz + rz), new Vector3(cx + rx, y, cz - rz),
                Vector3.UnitY, c, soft: true);
        }
        last.blobs = _blobCount;
    }

    // ---- the transparent pass ----
    void WriteTransparent()
    {
        WriteBlobs();
        // A cached Comparison: sorting through an IComparer would wrap it in a new delegate each call.
        if (_itemCount > 1) _items.AsSpan(0, _itemCount).Sort(_compare);
        last.transparentItems = _itemCount;
        for (int i = 0; i < _itemCount; i++)
        {
            ref var it = ref _items[i];
            switch (it.kind)
            {
                case ItemKind.Mesh:
                {
                    var r = (MeshRenderer)it.obj;
                    var mat = r.GetDrawMaterial(0) ?? DefaultMaterial;
                    AppendRenderer(_transparent, r, State(r), r.mesh!, r.transform.localToWorldMatrix, mat, CullView.None);
                    break;
                }
                case ItemKind.Line: WriteLine((LineRenderer)it.obj); break;
                case ItemKind.Trail: WriteTrail((TrailRenderer)it.obj); break;
                case ItemKind.Particles: WriteParticles((ParticleSystem)it.obj); break;
            }
            it.obj = null!;
        }
    }

    static PColor TintOf(Renderer r)
    {
        var m = r.GetDrawMaterial(0);
        if (m == null) return PColor.white;
        var c = m.color;
        c.a = m.effectiveAlpha;
        return c;
    }

    void EnsureStrip(int n)
    {
        if (_strip.Length >= n) return;
        int m = Math.Max(n, _strip.Length * 2);
        Array.Resize(ref _strip, m);
        Array.Resize(ref _stripColors, m);
        Array.Resize(ref _stripWidths, m);
    }

    void WriteLine(LineRenderer l)
    {
        int n = l.positionCount;
        int total = l.loop ? n + 1 : n;
        EnsureStrip(total);
        var tint = TintOf(l);
        for (int i = 0; i < total; i++)
        {
            int k = i % n;
            float f = total > 1 ? (float)i / (total - 1) : 0f;
            _strip[i] = l.GetWorldPosition(k);
            _stripWidths[i] = MathX.Lerp(l.startWidth, l.endWidth, f) * l.widthMultiplier;
            _stripColors[i] = MeshWriter.ToBytes(PColor.Lerp(l.startColor, l.endColor, f) * tint);
        }
        WriteStrip(total);
    }

    void WriteTrail(TrailRenderer t)
    {
        int n = t.positionCount;
        EnsureStrip(n);
        var tint = TintOf(t);
        for (int i = 0; i < n; i++)
        {
            float age = t.GetPointAge(i);
            _strip[i] = t.GetPosition(i);
            _stripWidths[i] = MathX.Lerp(t.startWidth, t.endWidth, age) * t.widthMultiplier;
            _stripColors[i] = MeshWriter.ToBytes(PColor.Lerp(t.startColor, t.endColor, age) * tint);
        }
        WriteStrip(n);
    }

    // A camera-facing ribbon through the strip points, each point as wide as its width.
    void WriteStrip(int n)
    {
        if (n < 2) return;
        var chunk = _transparent.Reserve(n * 2, (n - 1) * 6);
        int b = chunk.vertexCount;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = _strip[i];
            Vector3 t = _strip[Math.Min(i + 1, n - 1)] - _strip[Math.Max(i - 1, 0)];
            if (t.LengthSquared() < 1e-12f) t = _camRight;
            Vector3 toCam = _ortho ? -_camFwd : _camPos - p;
            Vector3 side = Vector3.Cross(t, toCam);
            float sl = side.Length();
            side = sl > 1e-9f ? side * (0.5f * _stripWidths[i] / sl) : _camUp * (0.5f * _stripWidths[i]);
            int v = b + i * 2;
            chunk.pos[v] = p - side; chunk.pos[v + 1] = p + side;
            chunk.col[v] = chunk.col[v + 1] = _stripColors[i];
            chunk.uv[v] = chunk.uv[v + 1] = MeshWriter.NoSprite;
        }
        var idx = chunk.idx;
        int w = chunk.indexCount;
        for (int i = 0; i < n - 1; i++)
        {
            int v = b + i * 2;
            idx[w++] = (ushort)v; idx[w++] = (ushort)(v + 1); idx[w++] = (ushort)(v + 3);
            idx[w++] = (ushort)v; idx[w++] = (ushort)(v + 3); idx[w++] = (ushort)(v + 2);
        }
        _transparent.Commit(chunk, n * 2, (n - 1) * 6);
    }

    void WriteParticles(ParticleSystem ps)
    {
        var parts = ps.particles;
        var tint = ps.material != null ? ps.material.color.WithAlpha(ps.material.effectiveAlpha) : PColor.white;
        bool local = ps.simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
        Vector3 r = _camRight, u = _camUp;
        int i = 0;
        while (i < parts.Length)
        {
            int n = Math.Min(parts.Length - i, GeometryBatch.MaxChunkVertices / 4);
            var chunk = _transparent.Reserve(n * 4, n * 6);
            int b = chunk.vertexCount;
            var idx = chunk.idx;
            int w = chunk.indexCount;
            for (int k = 0; k < n; k++)
            {
                ref readonly var p = ref parts[i + k];
                Vector3 c = local ? Vector3.Transform(p.position, m) : p.position;
                float h = 0.5f * ps.EvaluateSize(in p);
                var col = MeshWriter.ToBytes(ps.EvaluateColor(in p) * tint);
                Vector3 hr = r * h, hu = u * h;
                int v = b + k * 4;
                chunk.pos[v] = c - hr - hu; chunk.pos[v + 1] = c - hr + hu; chunk.pos[v + 2] = c + hr + hu; chunk.pos[v + 3] = c + hr - hu;
                chunk.uv[v] = new Vector2(0, 0); chunk.uv[v + 1] = new Vector2(0, 1); chunk.uv[v + 2] = new Vector2(1, 1); chunk.uv[v + 3] = new Vector2(1, 0);
                chunk.col[v] = chunk.col[v + 1] = chunk.col[v + 2] = chunk.col[v + 3] = col;
                idx[w++] = (ushort)v; idx[w++] = (ushort)(v + 1); idx[w++] = (ushort)(v + 2);
                idx[w++] = (ushort)v; idx[w++] = (ushort)(v + 2); idx[w++] = (ushort)(v + 3);
            }
            _transparent.Commit(chunk, n * 4, n * 6);
            i += n;
        }
        last.particles += parts.Length;
    }

    // ---- submission ----
    /// <summary>
    /// GL state for the pass. The mirrored view keeps the screen winding of the game's clockwise
    /// front faces clockwise, which GL calls back faces; so the opaque passes cull GL's front faces.
    /// </summary>
    void Submit()
    {
        Rlgl.DrawRenderBatchActive();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_viewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // RL_CULL_FACE_FRONT
        Rlgl.DisableColorBlend();
        int calls = _static.Draw(_shaders.OpaqueMaterial);
        calls += _dynamic.Draw(_shaders.OpaqueMaterial);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        calls += _transparent.Draw(_shaders.TransparentMaterial);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1); // RL_CULL_FACE_BACK
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        last.drawCalls = calls;
    }

    public void Dispose()
    {
        _static.Dispose();
        _dynamic.Dispose();
        _transparent.Dispose();
        _shaders.Dispose();
    }
}
