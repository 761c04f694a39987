using System.Numerics;
using Platform;

namespace Desktop.Scene3D;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// Outlines as inverted hulls: each outlined mesh again, grown by the rim width on every
    /// side, unlit in the outline colour and turned inside out, so only its far side shows, as a
    /// rim around the model. Goes into the dynamic batch: no extra draw call.
    /// </summary>
    void CollectOutlines(int mask)
    {
        var list = RenderRegistry.outlines;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.isActiveAndEnabled || o.outlineWidth <= 0f) continue;
            var parts = PartsToLookAt(o);
            for (int k = 0; k < parts.Count; k++)
            {
                var r = parts[k];
                if (r == null) continue;
                // The mesh pass has placed and view-tested most parts already this frame (so they
                // are shown, with a mesh, in a drawn layer): one out of view is done with at once.
                var st = State(r);
                bool placed = st.placedFrame == _frameId && ReferenceEquals(st.placedBy, this);
                if (placed && !st.inView) continue;
                if (!r.isActiveAndEnabled) continue;
                var mesh = r.mesh;
                if (mesh == null || mesh.vertexCount == 0 || (mask & (1 << r.gameObject.layer)) == 0) continue;
                var mat = r.GetDrawMaterial(0);
                if (mat != null && mat.transparent) continue;
                Matrix4x4 world;
                var bounds = mesh.bounds;
                if (placed) world = st.world;
                else
                {
                    world = r.transform.localToWorldMatrix;
                    if (!Visible(bounds.Transformed(world))) continue;
                }
                if (!Grown(bounds, world, o.outlineWidth, o.minPartSize, out var grown)) continue;
                if (_badMeshes.Contains(mesh)) continue;
                MeshWriter.AppendMesh(_dynamic, mesh.vertices, default, default, mesh.triangles, grown, o.outlineColor.WithAlpha(1f),
                    0f, false, _lighting, in _view, inverted: true);
                last.outlinedRenderers++;
            }
        }
    }

    /// <summary>
    /// The outline's parts that may show this frame: when the model most of them lie in (a guard's
    /// body and guns) has bounds the mesh pass found out of view, only the few outside it (a
    /// guard's cone), instead of ~80 parts with the hidden bodies and guns. Which parts lie in the
    /// model is worked out again only after the tree changed.
    /// </summary>
    List<MeshRenderer> PartsToLookAt(ModelOutline o)
    {
        var parts = o.renderers;
        if (o.backendState is not OutlineState os) o.backendState = os = new OutlineState();
        int changes = RenderRegistry.hierarchyChanges;
        if (os.modelSeen != changes || os.partCount != parts.Count)
        {
            os.modelSeen = changes;
            os.partCount = parts.Count;
            Split(parts, os);
        }
        return ModelMeshHidden(os.model) ? os.outside : parts;
    }

    /// <summary>The model bounds the first part lies under, and the parts that do not lie under it.</summary>
    static void Split(List<MeshRenderer> parts, OutlineState os)
    {
        os.model = null;
        os.outside.Clear();
        for (int k = 0; k < parts.Count; k++)
        {
            var r = parts[k];
            if (r == null) continue;
            var m = ModelBounds.Above(r.transform);
            if (m != null && os.model == null) os.model = m;
            if (m == null || !ReferenceEquals(m, os.model)) os.outside.Add(r);
        }
    }

    /// <summary>An outline's split into its model and the parts outside it, kept in <see cref="ModelOutline.backendState"/>.</summary>
    sealed class OutlineState
    {
        public ModelBounds? model;
        public readonly List<MeshRenderer> outside = new();
        public int modelSeen = int.MinValue, partCount = -1;
    }

    /// <summary>
    /// The mesh's placement grown by <paramref name="width"/> metres on every side about its own
    /// centre; false for a part whose longest side is under <paramref name="minSize"/>.
    /// </summary>
    static bool Grown(in Bounds local, in Matrix4x4 world, float width, float minSize, out Matrix4x4 grown)
    {
        var e = local.extents;
        float lx = new Vector3(world.M11, world.M12, world.M13).Length() * e.X;
        float ly = new Vector3(world.M21, world.M22, world.M23).Length() * e.Y;
        float lz = new Vector3(world.M31, world.M32, world.M33).Length() * e.Z;
        grown = world;
        if (2f * MathF.Max(lx, MathF.Max(ly, lz)) < minSize) return false;
        var k = new Vector3(1f + width / MathF.Max(lx, 1e-3f), 1f + width / MathF.Max(ly, 1e-3f), 1f + width / MathF.Max(lz, 1e-3f));
        var c = local.center;
        grown = Matrix4x4.CreateTranslation(-c) * Matrix4x4.CreateScale(k) * Matrix4x4.CreateTranslation(c) * world;
        return true;
    }
}
