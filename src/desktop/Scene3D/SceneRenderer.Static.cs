/*
 * Merges the renderers that are marked static and do not change into one batch, and turns meshes
 * into lit triangles for that batch and others. CheckStatic compares each renderer with what its
 * state recorded at the last merge and only raises _staticDirty; RebuildStatic clears the flag,
 * merges again and records afresh. A renderer belongs to the batch while its batchBuild equals
 * _buildId. Append and AppendPart do the writing and answer false for a mesh that cannot be drawn.
 */
using System.Numerics;
using Platform;
using PMaterial = Platform.Material;
using PMesh = Platform.Mesh;

namespace Desktop.Scene3D;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// Starts true because nothing is merged yet.
    /// </summary>
    bool _staticDirty = true;

    /// <summary>
    /// Creates the record at the first request and keeps it on the renderer itself, so later calls
    /// get the same one without a lookup table.
    /// </summary>
    static RendererState State(Renderer r)
    {
        if (r.backendState is RendererState s) return s;
        s = new RendererState();
        r.backendState = s;
        return s;
    }

    /// <summary>
    /// Share of the scene's light the material takes: an emission of 0.25 leaves 0.75, while 1 or
    /// more, like unlit, leaves 0.
    /// </summary>
    static float LitAmount(PMaterial m) => m.unlit ? 0f : 1f - Math.Clamp(m.GetFloat("_Emission"), 0f, 1f);

    /// <summary>
    /// On true, the mesh is not null, which lets both callers use it unchecked. On the early false,
    /// mat is only the default material and says nothing about the renderer.
    /// </summary>
    static bool StaticEligible(MeshRenderer r, RendererState st, int mask, out PMaterial mat)
    {
        // Most renderers of a crowded level move: they are told apart before their material is looked up.
        if (!r.gameObject.isStatic || st.volatileStatic) { mat = DefaultMaterial; return false; }
        mat = r.GetDrawMaterial(0) ?? DefaultMaterial;
        // The mask holds one bit per layer: layer 3 passes when bit 8 is set.
        return r.mesh != null && !mat.transparent && !r.hasBlendWeights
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
                // Its triangles are still in the merged batch, so only a new merge takes them out.
                if (inBatch) _staticDirty = true;
                continue;
            }
            if (!inBatch) { _staticDirty = true; continue; }
            var mesh = r.mesh!;
            // The reference shows a mesh or material that was swapped, the version one that was
            // edited in place.
            if (st.transformVersion != r.transform.version || !ReferenceEquals(st.mesh, mesh) || st.meshVersion != mesh.version
                || !ReferenceEquals(st.material, mat) || st.materialVersion != mat.version)
            {
                // It changes after all: draw it with the moving things from now on.
                st.volatileStatic = true;
                // The next merge leaves it out, as StaticEligible refuses volatile renderers. It
                // thus costs one merge, not one for each further change.
                _staticDirty = true;
            }
        }
    }

    void RebuildStatic(int mask)
    {
        _staticDirty = false;
        _staticChangesSeen = RenderRegistry.staticChanges;
        _staticMaskSeen = mask;
        // A new number puts every renderer out of the batch at once, without a pass to unmark
        // them. CheckResting also compares it, so the resting batch is merged again too.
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
            // Asks for no room, just to get the current chunk and note where this mesh's triangles
            // will begin.
            var chunk = _static.Reserve(0, 0);
            int firstIndex = chunk.indexCount;
            if (!Append(_static, mesh, mesh.vertices, world, mat, CullView.None, default, r)) continue;
            // Append may have moved on to a fresh chunk.
            var used = _static.Reserve(0, 0);
            // If the chunk already held 300 indices and the mesh went into it, the object starts
            // at 300; in another chunk it starts at 0. Only the shared box mesh is marked as a
            // solid box.
            if (GeometryBatch.MarkObject(used, ReferenceEquals(used, chunk) ? firstIndex : 0, bounds) && ReferenceEquals(mesh, PMesh.Box()))
                _static.MarkSolidBox(used, world, bounds);
            // Recorded only once the mesh is in the batch; CheckStatic compares against these
            // values.
            st.batchBuild = _buildId;
            st.transformVersion = r.transform.version;
            st.mesh = mesh;
            st.meshVersion = mesh.version;
            st.material = mat;
            st.materialVersion = mat.version;
            // AddBlob finds the ground under moving things from these bounds.
            _ground.Add(bounds);
            _staticCount++;
        }
        _hiddenRemoved = _static.Freeze();
        _ground.Build();
        last.staticRebuilds++;
    }

    // Every sub-mesh is drawn with its own material slot; slot 0's material decides opaque or transparent.
    bool Append(GeometryBatch batch, PMesh mesh, ReadOnlySpan<Vector3> verts, in Matrix4x4 world, PMaterial mat, in CullView view, ReadOnlySpan<Vector3> bentNormals = default, Renderer? slots = null)
    {
        int subs = mesh.subMeshCount;
        if (subs == 1) return AppendPart(batch, mesh, verts, mesh.triangles, world, mat, in view, bentNormals);
        for (int s = 0; s < subs; s++)
        {
            // Without slots, or where a slot is empty, the part takes slot 0's material.
            var m = s == 0 || slots == null ? mat : slots.GetDrawMaterial(s) ?? mat;
            if (!AppendPart(batch, mesh, verts, mesh.GetSubMeshTriangles(s), world, m, in view, bentNormals)) return false;
        }
        return true;
    }

    /// <summary>
    /// A mesh that fails is remembered in _badMeshes, so later calls return early instead of
    /// logging it again.
    /// </summary>
    bool AppendPart(GeometryBatch batch, PMesh mesh, ReadOnlySpan<Vector3> verts, ReadOnlySpan<int> tris, in Matrix4x4 world, PMaterial mat, in CullView view, ReadOnlySpan<Vector3> bentNormals)
    {
        if (_badMeshes.Contains(mesh)) return false;
        ReadOnlySpan<Vector3> normals = bentNormals.Length > 0 ? bentNormals : NormalsOf(mesh);
        var tint = mat.color;
        // An opaque material is written with full alpha whatever its colour says.
        tint.a = mat.transparent ? mat.effectiveAlpha : 1f;
        // Opaque passes cull one side, so a double-sided mesh is written twice. The transparent
        // pass draws without culling and needs one copy.
        int copies = mat.doubleSided && !mat.transparent ? 2 : 1;
        // Both copies must fit in one chunk, so a double-sided mesh may have only half as many
        // vertices.
        if (verts.Length * copies > GeometryBatch.MaxChunkVertices)
        {
            _badMeshes.Add(mesh);
            Log.Error($"Mesh '{mesh.name}' has {verts.Length} vertices; the renderer draws meshes of at most {GeometryBatch.MaxChunkVertices / copies}.");
            return false;
        }
        if (!MeshWriter.AppendMesh(batch, verts, normals, mesh.colors, tris, world, tint, LitAmount(mat), copies == 2, _lighting, in view))
        {
            _badMeshes.Add(mesh);
            Log.Error($"Mesh '{mesh.name}' has triangles that point past its {mesh.vertexCount} vertices; it is not drawn.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Gives the mesh's own normals if there is one per vertex, otherwise computed ones, kept until
    /// the mesh's version changes.
    /// </summary>
    ReadOnlySpan<Vector3> NormalsOf(PMesh mesh)
    {
        var n = mesh.normals;
        if (n.Length == mesh.vertexCount) return n;
        var cache = _normals.GetValue(mesh, static _ => new NormalCache());
        // Needs no lock: the version is stored after the normals, so a matching version means they
        // are filled in.
        if (Volatile.Read(ref cache.version) == mesh.version && cache.normals.Length == mesh.vertexCount) return cache.normals;
        // Both collecting threads may draw one mesh: one works the normals out while the other waits.
        lock (cache)
        {
            // Checked again, as another thread may have done the work while this one waited for
            // the lock.
            if (cache.version != mesh.version || cache.normals.Length != mesh.vertexCount)
            {
                // The array is reused while the vertex count stays the same, so a mesh that keeps
                // changing shape allocates nothing here.
                var normals = cache.normals.Length == mesh.vertexCount ? cache.normals : new Vector3[mesh.vertexCount];
                PMesh.ComputeNormals(mesh.vertices, mesh.triangles, normals);
                cache.normals = normals;
                // Must stay last, or the check outside the lock could hand out unfinished normals.
                Volatile.Write(ref cache.version, mesh.version);
            }
            return cache.normals;
        }
    }
}
