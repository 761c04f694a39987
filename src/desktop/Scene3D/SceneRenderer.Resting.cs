using Platform;
using PMaterial = Platform.Material;
using PMesh = Platform.Mesh;

namespace Desktop.Scene3D;

/// <summary>
/// Moving things that stand still (a breakable wall's bricks until it is hit, a door that is
/// shut, the pieces of a wall once they lie on the ground) are merged, lit, into a batch of their
/// own like the static geometry and drawn with it, culled each frame without lighting or
/// uploading a vertex. Once one moves or changes, the batch is merged again without it and it is
/// drawn with the moving things from the same frame on. Written exactly as the moving path
/// writes it (same placement and light), so the picture does not change.
/// </summary>
public sealed partial class SceneRenderer
{
    /// <summary>Frames a thing must stand still before it joins (a thing that stops for a moment stays where it is).</summary>
    const int RestFrames = 30;
    const int RestingRoomVertices = 8192, RestingRoomObjects = 1024;

    readonly GeometryBatch _resting = PreparedResting();
    readonly List<MeshRenderer> _restMembers = new(RestingRoomObjects);
    int _restingBuild = 1;
    int _restingLighting, _restingMask = int.MinValue, _restingStaticBuild = -1;
    int _lightingStillFrames;
    // Set by the collecting (on the side thread) when something has stood still long enough; read next frame.
    bool _restingWanted;

    // Arrays for a level's worth of resting things, so that merging again in play allocates nothing.
    static GeometryBatch PreparedResting()
    {
        var b = new GeometryBatch("resting", RestingRoomVertices);
        b.Prepare(RestingRoomObjects);
        return b;
    }

    static bool RestingKind(MeshRenderer r, PMesh mesh, PMaterial mat) =>
        !mat.transparent && !r.hasBlendWeights && mesh.subMeshCount == 1;

    /// <summary>Counts the frames the renderer kept its placement, mesh and material; called with its placement just read.</summary>
    void NoteStill(MeshRenderer r, RendererState st, PMesh mesh, PMaterial mat)
    {
        if (SameAsNoted(r, st, mesh, mat))
        {
            if (st.stillFrames < RestFrames && ++st.stillFrames == RestFrames && RestingKind(r, mesh, mat)) _restingWanted = true;
            return;
        }
        st.stillFrames = 0;
        st.stillTransform = r.transform.version;
        st.stillMesh = mesh; st.stillMeshVersion = mesh.version;
        st.stillMaterial = mat; st.stillMaterialVersion = mat.version;
    }

    static bool SameAsNoted(MeshRenderer r, RendererState st, PMesh mesh, PMaterial mat) =>
        r.transform.version == st.stillTransform && ReferenceEquals(mesh, st.stillMesh) && mesh.version == st.stillMeshVersion
        && ReferenceEquals(mat, st.stillMaterial) && mat.version == st.stillMaterialVersion;

    bool IsResting(RendererState st) => st.restingBuild == _restingBuild;

    /// <summary>Before the collecting starts: merges again when a member changed, went, or something new stood still.</summary>
    void CheckResting(int mask)
    {
        _lightingStillFrames = _lighting.signature == _restingLighting ? _lightingStillFrames + 1 : 0;
        bool dirty = _restingWanted || mask != _restingMask || _restingStaticBuild != _buildId
                     || (_lighting.signature != _restingLighting && _restMembers.Count > 0) || _lightingStillFrames == RestFrames;
        for (int i = 0; !dirty && i < _restMembers.Count; i++)
        {
            var r = _restMembers[i];
            var st = State(r);
            var mesh = r.mesh;
            dirty = !r.isActiveAndEnabled || mesh == null || (mask & (1 << r.gameObject.layer)) == 0
                    || !SameAsNoted(r, st, mesh, r.GetDrawMaterial(0) ?? DefaultMaterial);
        }
        if (_lighting.signature != _restingLighting) _restingLighting = _lighting.signature;
        if (dirty) RebuildResting(mask);
    }

    void RebuildResting(int mask)
    {
        _restingWanted = false;
        _restingMask = mask;
        _restingStaticBuild = _buildId;
        _restingBuild++;
        _restMembers.Clear();
        _resting.Begin();
        // Lights that keep changing would merge it every frame: the moving path lights them anyway.
        if (_lightingStillFrames >= RestFrames)
        {
            var list = RenderRegistry.meshRenderers;
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                var st = State(r);
                if (st.stillFrames < RestFrames || st.batchBuild == _buildId) continue;
                var mesh = r.mesh;
                if (mesh == null || mesh.vertexCount == 0 || (mask & (1 << r.gameObject.layer)) == 0) continue;
                var mat = r.GetDrawMaterial(0) ?? DefaultMaterial;
                if (!RestingKind(r, mesh, mat)) continue;
                var world = r.transform.localToWorldMatrix;
                if (!SameAsNoted(r, st, mesh, mat)) { st.stillFrames = 0; continue; }
                var chunk = _resting.Reserve(0, 0);
                // Within the room made at start (the rest keep being drawn with the moving things).
                if (chunk.vertexCount + mesh.vertexCount * 2 > chunk.pos.Length || chunk.indexCount + mesh.triangles.Length * 2 > chunk.idx.Length
                    || _restMembers.Count == RestingRoomObjects) break;
                int firstIndex = chunk.indexCount;
                if (!Append(_resting, mesh, mesh.vertices, world, mat, CullView.None, default, r)) continue;
                var used = _resting.Reserve(0, 0);
                GeometryBatch.MarkObject(used, ReferenceEquals(used, chunk) ? firstIndex : 0, mesh.bounds.Transformed(world));
                st.restingBuild = _restingBuild;
                _restMembers.Add(r);
            }
        }
        _resting.FreezeAsIs();
    }
}
