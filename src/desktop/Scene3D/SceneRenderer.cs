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
    public int staticRenderers, dynamicRenderers, outlinedRenderers, transparentItems, culled, blobs, particles;
    public int vertices, triangles, staticTriangles, dynamicTriangles;
    public int staticRebuilds;
    /// <summary>Moving renderers standing still, drawn with the static geometry.</summary>
    public int restingRenderers;
    /// <summary>Hidden triangles (touching faces, faces inside a solid box) dropped by the last static merge.</summary>
    public int hiddenRemoved;
}

/// <summary>
/// Draws the scene the components describe with the main camera, in a handful of draw calls
/// (each costs about 60 µs of software GL, and every triangle counts):
/// <list type="number">
/// <item>static opaque geometry, merged per scene change into world-space chunks with material
/// colour and light baked into the vertices, hidden faces (touching, or inside a box) dropped, and each frame cut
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
public sealed partial class SceneRenderer : IDisposable
{
    const int MaxBlobs = 512;
    const float ShadowLift = 0.02f;

    readonly SceneShaders _shaders;
    readonly SceneLighting _lighting = new();
    int _lightingSeen;
    readonly GeometryBatch _static = new("static"), _dynamic = new("dynamic", 16384), _transparent = new("transparent", 8192);
    readonly GroundHeights _ground = new();
    // Weak keys: meshes of levels that are gone take their computed normals with them.
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<PMesh, NormalCache> _normals = new();
    static readonly PMaterial DefaultMaterial = new(new PColor(0.85f, 0.85f, 0.85f, 1f)) { name = "Default" };

    int _buildId = 1;
    int _frameId;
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
    ViewVolume _volume;
    bool _shadowsOn;
    float _shadowStrength;
    readonly MeshSet _badMeshes = new();

    /// <summary>Meshes found undrawable: added to by whichever collecting thread finds one, read by both.</summary>
    sealed class MeshSet
    {
        readonly System.Collections.Concurrent.ConcurrentDictionary<PMesh, byte> _set = new(ReferenceEqualityComparer.Instance);
        public bool Contains(PMesh mesh) => _set.ContainsKey(mesh);
        public void Add(PMesh mesh) => _set.TryAdd(mesh, 0);
    }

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
        // This frame's placement and view test, kept for the outline pass.
        public int placedFrame = -1;
        public SceneRenderer? placedBy;
        public bool inView;
        public Matrix4x4 world;
        // The model bounds it falls under, as of a count of tree changes.
        public ModelBounds? model;
        public int modelSeen = int.MinValue;
        // How long it has kept its placement, mesh and material, and whether it is drawn with the resting things.
        public int stillFrames, stillTransform = -1, stillMeshVersion, stillMaterialVersion;
        public PMesh? stillMesh;
        public PMaterial? stillMaterial;
        public int restingBuild;
    }

    /// <summary>A model's view test, made once a frame, kept in <see cref="ModelBounds.backendState"/>.</summary>
    sealed class ModelState
    {
        public int testedFrame = -1;
        public SceneRenderer? testedBy;
        public bool meshMayShow, shadowMayShow;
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
        MakeShares();
        _collect = new SideWork("scene collect", CollectMoving);
        // Renderers made from now on carry their state from the start (it holds nothing of this instance).
        RenderRegistry.newBackendState ??= static () => new RendererState();
    }

    readonly SideWork _collect;

    readonly Func<Bounds, bool> _visibleFn;
    CullView _view, _pixelView;
    float _pixelsPerMetre;
    /// <summary>
    /// Parts whose bounds reach less far than this across the screen (pixels, from their middle)
    /// have their triangles tested against the pixel centres: most of those that fall between
    /// them are in such parts, and the test costs a projection of every corner.
    /// </summary>
    const float SmallPartPixels = 16f;

    // Whether bounds take up so few pixels that many of their triangles fall between pixel centres.
    bool SmallOnScreen(in Bounds b)
    {
        float r = b.extents.Length();
        if (_ortho) return r * _pixelsPerMetre < SmallPartPixels;
        float d = Depth(b.center);
        return d > r && r * _pixelsPerMetre < SmallPartPixels * d;
    }

    /// <summary>Draws the main camera's view into the current target (the game's virtual screen).</summary>
    public void Draw()
    {
        last = default;
        lastSideAllocatedBytes = 0;
        _frameId++;
        var cam = PCamera.main;
        if (cam == null)
        {
            Raylib.ClearBackground(new RColor(24, 26, 32, 255));
            return;
        }
        SetupCamera(cam);
        SetupLights();

        // The moving things are collected on the side while this thread hands the clear and the
        // static geometry (most of the pixels) to the rasteriser, whose threads fill them
        // meanwhile under software GL. Nothing below touches what the collecting reads or writes
        // until it is finished. The first side thread wakes the others: each wake-up costs the
        // waker some 30 µs, which this thread spends on GL instead.
        _collectMask = cam.cullingMask;
        SplitShares();
        Volatile.Write(ref _staticState, StaticPending);
        _collect.Start();
        bool collected = false, inPass = false;
        try
        {
            Raylib.ClearBackground(MeshWriter.ToBytes(cam.backgroundColor.WithAlpha(1f)));
            if (!SettleStatic())
            {
                // The side thread's fault comes out here.
                collected = true;
                _collect.Finish();
                return;
            }
            _static.Cull(_camPos, _ortho, _camFwd, _visibleFn);
            last.staticRenderers = _staticCount;
            last.hiddenRemoved = _hiddenRemoved;
            _static.Upload();
            last.staticChunks = _static.UsedChunks;
            _resting.Cull(_camPos, _ortho, _camFwd, _visibleFn);
            _resting.Upload();
            last.restingRenderers = _restMembers.Count;
            BeginPass();
            inPass = true;
            UseProgram(_shaders.OpaqueMaterial.Shader);
            int calls = _static.Draw();
            calls += _resting.Draw();
            if (calls > 0) Desktop.Window.GpuFlush.Now();

            collected = true;
            lastSideAllocatedBytes = _collect.Finish();
            lastSideAllocatedBytes += _sharesAllocatedBytes;
            _dynamic.Upload();
            _transparent.Upload();
            last.dynamicChunks = _dynamic.UsedChunks;
            last.transparentChunks = _transparent.UsedChunks;
            last.triangles = _static.TriangleCount + _resting.TriangleCount + _dynamic.TriangleCount + _transparent.TriangleCount;
            last.dynamicTriangles = _dynamic.TriangleCount; last.staticTriangles = _static.TriangleCount;
            last.vertices = _static.VertexCount + _resting.VertexCount + _dynamic.VertexCount + _transparent.VertexCount;
            last.drawCalls = calls + DrawMoving();
        }
        finally
        {
            // Never left writing while the crash screen draws.
            if (!collected) { _collect.Wait(); WaitShares(); }
            // Also after a fault in a component the collecting reads: the crash screen draws next.
            if (inPass) EndPass();
        }
    }

    // Who settles this frame's static and resting geometry (whether they are merged again, and
    // what the moving renderers then skip): the first side thread as it starts, while this
    // thread waits on the clear (under software GL the first GL call of a frame asks the X
    // server for the window's size), or this thread if it gets there first. Walking every
    // renderer for changes takes ~0.1 ms on a crowded level.
    const int StaticPending = 0, StaticClaimed = 1, StaticReady = 2, StaticFailed = 3;
    int _staticState;

    /// <summary>Settles the static and resting geometry, or waits for whoever does; false when that failed.</summary>
    bool SettleStatic()
    {
        if (Interlocked.CompareExchange(ref _staticState, StaticClaimed, StaticPending) == StaticPending)
        {
            bool settled = false;
            try
            {
                CheckStatic(_collectMask);
                if (_staticDirty) RebuildStatic(_collectMask);
                CheckResting(_collectMask);
                settled = true;
            }
            finally { Volatile.Write(ref _staticState, settled ? StaticReady : StaticFailed); }
            return true;
        }
        // Merging again (a level's start, a wall breaking) takes longer: no sleeping, only yielding.
        var spin = new SpinWait();
        int state;
        while ((state = Volatile.Read(ref _staticState)) == StaticClaimed) spin.SpinOnce(sleep1Threshold: -1);
        return state == StaticReady;
    }

    /// <summary>Bytes the side thread allocated while collecting the last frame (the frame's figure counts the main thread only).</summary>
    public long lastSideAllocatedBytes { get; private set; }

    int _collectMask;

    // The side threads' part of a frame: CPU work only, no GL.
    void CollectMoving()
    {
        if (!SettleStatic()) return; // this thread's own fault has left already; the main thread's comes out there
        _dynamic.Begin();
        _transparent.Begin();
        _itemCount = 0;
        _blobCount = 0;
        _sharesAllocatedBytes = 0;
        CollectShares();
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
        _volume = new ViewVolume(_camPos, _camInvRot, _tanH, _aspect, _near, _far, _ortho, _orthoSize);
        _view = new CullView(_camPos, _camFwd, _ortho);
        int screenHeight = Rlgl.GetFramebufferHeight();
        _pixelView = new CullView(_camPos, _camFwd, _ortho, _viewMatrix * _proj, Rlgl.GetFramebufferWidth(), screenHeight);
        // Pixels per metre at a metre's depth (per metre in an orthographic view).
        _pixelsPerMetre = screenHeight * 0.5f / (_ortho ? MathF.Max(_orthoSize, 1e-3f) : _tanH);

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

    bool Visible(in Bounds b) => _volume.SphereInView(b.center, b.extents.Length());

    float Depth(Vector3 world) => Vector3.Dot(world - _camPos, _camFwd);

    public void Dispose()
    {
        _collect.Dispose();
        foreach (var w in _shareWork) w.Dispose();
        _static.Dispose();
        _resting.Dispose();
        _dynamic.Dispose();
        _transparent.Dispose();
        _shaders.Dispose();
    }
}
