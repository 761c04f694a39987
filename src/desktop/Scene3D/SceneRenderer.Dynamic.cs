using System.Numerics;
using Platform;
using PMaterial = Platform.Material;
using PMesh = Platform.Mesh;

namespace Desktop.Scene3D;

public sealed partial class SceneRenderer
{
    /// <summary>The moving renderers from <paramref name="from"/> up to <paramref name="to"/> (list positions), into the share.</summary>
    void CollectMeshes(int mask, int from, int to, MeshShare share)
    {
        var list = RenderRegistry.meshRenderers;
        to = Math.Min(to, list.Count);
        // Counted here and handed over at the end: the other thread's counts may share a cache line.
        int culled = 0, drawn = 0;
        var view = _view;
        for (int i = from; i < to; i++)
        {
            var r = list[i];
            var st = State(r);
            if (st.batchBuild == _buildId) continue;
            var mesh = r.mesh;
            if (mesh == null || mesh.vertexCount == 0 || (mask & (1 << r.gameObject.layer)) == 0) continue;
            var mat = r.GetDrawMaterial(0) ?? DefaultMaterial;
            bool shadow = _shadowsOn && r.castShadows && !mat.transparent && !r.gameObject.isStatic;
            if (ModelOutOfSight(r, st, shadow))
            {
                // Left unplaced: what it would have found, out of view and no blob, without reading its transform.
                st.placedFrame = _frameId; st.placedBy = this; st.inView = false;
                culled++;
                continue;
            }
            // Only the shadow of a model out of view may show: its parts are read without being
            // kept worked out, so the guard walking on does not mark them all again; they are not
            // drawn, so they count no still frames either (their versions wait, like culled ones).
            bool shadowOnly = ModelMeshHidden(st.model);
            var world = shadowOnly ? r.transform.PeekLocalToWorld() : r.transform.localToWorldMatrix;
            var bounds = mesh.bounds.Transformed(world);
            bool inView = Visible(bounds);
            st.placedFrame = _frameId; st.placedBy = this; st.world = world; st.inView = inView;
            bool resting = IsResting(st);
            if (!resting && !shadowOnly) NoteStill(r, st, mesh, mat);
            if (shadow) share.AddBlob(bounds);
            // A bendable mesh has room for its bent copy from its first frame, in view or not: a
            // gate first seen in play finds it made.
            if (mesh.blendShapeCount > 0 && st.bent.Length != mesh.vertexCount) BentRoom(st, mesh.vertexCount);
            if (!inView) { culled++; continue; }
            if (mat.transparent)
            {
                if (mat.effectiveAlpha <= 0.002f) continue;
                share.AddItem(ItemKind.Mesh, r, Depth(bounds.center), r.sortingOrder);
                continue;
            }
            if (resting) continue; // drawn with the static geometry
            if (SmallOnScreen(bounds)) AppendRenderer(share.batch, r, st, mesh, world, mat, in _pixelView);
            else AppendRenderer(share.batch, r, st, mesh, world, mat, in view);
            drawn++;
        }
        share.culled = culled;
        share.dynamicRenderers = drawn;
    }

    /// <summary>
    /// Whether the renderer lies in a model whose bounds are out of view and, for a part that
    /// casts a shadow, whose parts' blobs cannot reach it either. The bounds are looked up again
    /// only after the tree changed, and tested once a frame.
    /// </summary>
    bool ModelOutOfSight(MeshRenderer r, RendererState st, bool shadow)
    {
        int changes = RenderRegistry.hierarchyChanges;
        if (st.modelSeen != changes)
        {
            st.model = ModelBounds.Above(r.transform);
            st.modelSeen = changes;
        }
        var model = st.model;
        if (model == null) return false;
        if (model.backendState is not ModelState ms) model.backendState = ms = new ModelState();
        // Both collecting threads may test one model: the frame is written last, after the answers
        // (which come out the same whoever works them out).
        if (Volatile.Read(ref ms.testedFrame) != _frameId || !ReferenceEquals(ms.testedBy, this))
        {
            model.InWorld(out var c, out float radius, out float widest);
            ms.meshMayShow = _volume.SphereInView(c, radius);
            ms.shadowMayShow = _shadowsOn && BlobReach.ModelMayShow(in _volume, _ground, c, radius, widest);
            ms.testedBy = this;
            Volatile.Write(ref ms.testedFrame, _frameId);
        }
        return !ms.meshMayShow && !(shadow && ms.shadowMayShow);
    }

    /// <summary>Whether the model was tested this frame and found with no part of its mesh in view.</summary>
    bool ModelMeshHidden(ModelBounds? model) =>
        model?.backendState is ModelState ms && Volatile.Read(ref ms.testedFrame) == _frameId && ReferenceEquals(ms.testedBy, this)
        && !ms.meshMayShow;

    void AppendRenderer(GeometryBatch batch, MeshRenderer r, RendererState st, PMesh mesh, in Matrix4x4 world, PMaterial mat, in CullView view)
    {
        if (r.hasBlendWeights && mesh.blendShapeCount > 0)
        {
            if (!ReferenceEquals(st.bentMesh, mesh) || st.bentMeshVersion != mesh.version || st.bentBlendVersion != r.blendVersion)
            {
                int n = mesh.vertexCount;
                if (st.bent.Length != n) BentRoom(st, n);
                mesh.ApplyBlendShapes(r.blendShapeWeights, st.bent);
                PMesh.ComputeNormals(st.bent, mesh.triangles, st.bentNormals);
                st.bentMesh = mesh;
                st.bentMeshVersion = mesh.version;
                st.bentBlendVersion = r.blendVersion;
            }
            Append(batch, mesh, st.bent, world, mat, in view, st.bentNormals, r);
        }
        else Append(batch, mesh, mesh.vertices, world, mat, in view, default, r);
    }

    static void BentRoom(RendererState st, int vertices)
    {
        st.bent = new Vector3[vertices];
        st.bentNormals = new Vector3[vertices];
        st.bentMesh = null; // the copy is worked out again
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
}
