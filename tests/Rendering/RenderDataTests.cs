/*
 * Checks the data that renderers hand to a backend: materials, meshes, blend shapes, trails and
 * lines. Much of it is about sharing, that is, when a renderer or a mesh has its own copy and when
 * an edit would reach others. Versions are compared before and after an edit, because a changed
 * version is how a change shows. Tests that need game objects reset the engine first, while the
 * pure material and mesh tests work without it.
 */
using System.Numerics;
using Platform;
using Xunit;

namespace Tests.Rendering;

public class RenderDataTests
{
    [Fact]
    public void A_pooled_renderer_has_its_own_backend_state_from_the_start_and_its_copies_theirs()
    {
        Engine.Reset();
        // The factory is static and outlives this test, so the old one is kept and put back in the
        // finally block even when an assertion fails.
        var before = RenderRegistry.newBackendState;
        RenderRegistry.newBackendState = static () => new object();
        try
        {
            // Made hidden, as a pool's bullets are: the backend never saw it, yet its state is there.
            var template = new GameObject("Bullet");
            // Hidden before the renderer is added, so the renderer is never active at any moment
            // of this test.
            template.SetActive(false);
            var r = template.AddComponent<MeshRenderer>();
            var copy = GameObject.Instantiate(template).GetComponent<MeshRenderer>()!;
            Assert.NotNull(r.backendState);
            Assert.NotNull(copy.backendState);
            Assert.NotSame(r.backendState, copy.backendState);
        }
        finally { RenderRegistry.newBackendState = before; }
    }

    [Fact]
    public void Material_reads_give_each_renderer_its_own_copy_once()
    {
        Engine.Reset();
        var shared = new Material(Color.red) { name = "Cone" };
        shared.SetFloat("_Intensity", 1f);
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        a.sharedMaterial = b.sharedMaterial = shared;

        // The first read of material copies the shared one and puts the copy in its place, which
        // is why sharedMaterial returns the copy from here on.
        var own = a.material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material); // made once
        Assert.Same(own, a.sharedMaterial);
        own.color = Color.green;
        own.SetFloat("_Intensity", 0.1f);
        Assert.Equal(Color.red, shared.color);
        Assert.Equal(1f, shared.GetFloat("_Intensity"));
        Assert.Same(shared, b.sharedMaterial);

        // A copy of the object shares the template's material until it asks for its own.
        var copy = GameObject.Instantiate(a.gameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(own, copy.sharedMaterial);
        // Reading material on the clone makes a further copy, taken from the green material it
        // shared and not from the red one at the start.
        Assert.NotSame(own, copy.material);
        Assert.Equal(Color.green, copy.material.color);

        // Every slot of a multi-material renderer.
        var c = new GameObject("C").AddComponent<MeshRenderer>();
        // Both slots hold the same material, so this also shows that copies are made per slot and
        // not per distinct material.
        c.sharedMaterials = new[] { shared, shared };
        var mats = c.materials;
        Assert.Equal(2, mats.Count);
        Assert.NotSame(mats[0], mats[1]);
        Assert.NotSame(shared, mats[1]);
    }

    [Fact]
    public void Copying_properties_takes_colour_switches_and_named_values()
    {
        var look = new Material(new Color(0.2f, 0.4f, 0.6f, 0.3f), transparent: true) { name = "Glass" };
        look.SetFloat("_Intensity", 0.25f);
        look.SetColor("_EmissionColor", Color.blue);
        var target = new Material(Color.white) { name = "Body" };
        // A value that the source lacks: it must be gone afterwards, since copying replaces the
        // named values instead of merging them.
        target.SetFloat("_Old", 5f);
        int v = target.version;

        target.CopyPropertiesFromMaterial(look);
        Assert.Equal("Body", target.name);
        Assert.Equal(look.color, target.color);
        Assert.True(target.transparent);
        Assert.Equal(0.25f, target.GetFloat("_Intensity"));
        Assert.Equal(Color.blue, target.GetColor("_EmissionColor"));
        Assert.False(target.HasFloat("_Old"));
        Assert.NotEqual(v, target.version);
        // The effective alpha is the colour's alpha times _Intensity: 0.3 * 0.25 = 0.075.
        Assert.Equal(0.3f * 0.25f, target.effectiveAlpha, 5);

        // Later changes to the source stay there; the copy constructor copies too.
        look.SetFloat("_Intensity", 1f);
        Assert.Equal(0.25f, target.GetFloat("_Intensity"));
        var twin = new Material(target);
        Assert.Equal(target.color, twin.color);
        Assert.Equal(0.25f, twin.GetFloat("_Intensity"));
        Assert.Equal(target.GetColor("_Color"), twin.color);
    }

    [Fact]
    public void Mesh_version_moves_on_every_change_and_primitives_refuse_edits()
    {
        var m = new Mesh();
        int v = m.version;
        var verts = new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX };
        m.vertices = verts;
        Assert.True(m.version > v);
        v = m.version;
        m.triangles = new[] { 0, 1, 2 };
        Assert.True(m.version > v);
        v = m.version;
        // The mesh keeps the caller's array, so this write reaches it but moves no version.
        // MarkChanged does that, and the bounds then show the new z of 2.
        verts[1] = new Vector3(0, 0, 2); // edited in place, as a vision cone does each frame
        m.MarkChanged();
        Assert.True(m.version > v);
        Assert.Equal(2f, m.bounds.max.Z);
        m.RecalculateNormals();
        Assert.Equal(Vector3.UnitY, m.normals[0]); // clockwise from above faces up

        // Mesh.Box hands out one shared instance, so an edit would change every user's box; it
        // throws instead. A copy made with the constructor can be edited.
        Assert.Throws<InvalidOperationException>(() => Mesh.Box().vertices = verts);
        Assert.Throws<InvalidOperationException>(() => Mesh.Sphere().MarkChanged());
        var editable = new Mesh(Mesh.Box());
        editable.MarkChanged();
        Assert.Same(Mesh.Box(), Mesh.Box());
    }

    public static TheoryData<string> Primitives => new() { "box", "sphere", "cylinder", "capsule", "plane" };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_are_unit_sized_centred_and_face_outwards(string which)
    {
        var m = which switch
        {
            "box" => Mesh.Box(), "sphere" => Mesh.Sphere(12), "cylinder" => Mesh.Cylinder(12),
            "capsule" => Mesh.Capsule(12), _ => Mesh.Plane(),
        };
        var b = m.bounds;
        Assert.True(b.center.Length() < 1e-4f);
        Assert.Equal(1f, b.size.X, 3);
        // The capsule is two units high, a unit wide like the rest, and the plane has no height.
        Assert.Equal(which == "capsule" ? 2f : which == "plane" ? 0f : 1f, b.size.Y, 3);
        var v = m.vertices; var t = m.triangles;
        Assert.Equal(0, t.Length % 3);
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], p = v[t[i + 1]], q = v[t[i + 2]];
            // The cross product of two edges gives the side the triangle faces. A triangle without
            // area gives zero and fails too, as the check below is strict.
            Vector3 n = Vector3.Cross(p - a, q - a);
            Vector3 centroid = (a + p + q) / 3f;
            // These solids are convex and centred on the origin, so a triangle's centroid points
            // outwards. The plane passes through the origin, where that product would be zero, so
            // up is used.
            Vector3 outward = which == "plane" ? Vector3.UnitY : centroid;
            Assert.True(Vector3.Dot(n, outward) > 0f, $"{which} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Blend_weights_are_clamped_and_bend_the_mesh()
    {
        Engine.Reset();
        // Drops earlier messages, so that the warning looked for below can only come from this
        // test.
        Log.ClearRecent();
        var mesh = new Mesh(Mesh.Box());
        var delta = new Vector3[mesh.vertexCount];
        for (int i = 0; i < delta.Length; i++) delta[i] = new Vector3(0, 2, 0);
        mesh.AddBlendShape("Closed", delta);
        var r = new GameObject("Gate").AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = mesh;
        r.SetBlendShapeWeight(0, 150f);
        Assert.Equal(100f, r.GetBlendShapeWeight(0));
        r.SetBlendShapeWeight(0, 50f);
        Assert.Equal(50f, r.GetBlendShapeWeight(0));
        var bent = new Vector3[mesh.vertexCount];
        // Weights are percentages: 50 applies half of the delta of 2, so each vertex rises by 1.
        // The result goes to the caller's array and the mesh keeps its own vertices.
        mesh.ApplyBlendShapes(r.blendShapeWeights, bent);
        Assert.Equal(mesh.vertices[0].Y + 1f, bent[0].Y, 5);

        // The mesh has only shape 0. A wrong index is logged and ignored, and reading it gives 0,
        // whereas a delta array of the wrong length throws.
        r.SetBlendShapeWeight(3, 10f);
        Assert.True(Log.Contains("blend shape 3 does not exist"));
        Assert.Equal(0f, r.GetBlendShapeWeight(3));
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShape("Short", new Vector3[3]));
    }

    [Fact]
    public void Trail_records_movement_fades_and_clears()
    {
        Engine.Reset();
        var g = new GameObject("Bullet");
        var trail = g.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.05f;
        // Steps of 0.2 exceed the minimum distance of 0.05, so each frame records a point, and ten
        // frames, about 0.167 s, are too short for any to expire.
        for (int i = 0; i < 10; i++)
        {
            g.transform.position = new Vector3(0, 0, i * 0.2f);
            Engine.Step(1f / 60f);
        }
        Assert.Equal(11, trail.positionCount); // ten recorded and the live head
        Assert.Equal(Vector3.Zero, trail.GetPosition(0));
        Assert.Equal(g.transform.position, trail.GetPosition(trail.positionCount - 1));
        Assert.True(trail.GetPointAge(0) > trail.GetPointAge(5));

        trail.Clear();
        Assert.Equal(0, trail.positionCount);
        // Standing still records one point; points older than the trail's time vanish.
        Engine.Run(5);
        // One recorded point and the live head. With emitting off, 40 frames, about 0.667 s,
        // outlast the 0.5 s, and the head goes as well.
        Assert.Equal(2, trail.positionCount);
        trail.emitting = false;
        Engine.Run(40);
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void Line_points_in_object_space_follow_the_object()
    {
        Engine.Reset();
        var g = new GameObject("Laser");
        g.transform.position = new Vector3(0, 1, 0);
        var line = g.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.SetPositions(new[] { Vector3.Zero, new Vector3(2, 0, 0), new Vector3(2, 0, 2) });
        Assert.Equal(3, line.positionCount);
        Assert.Equal(new Vector3(2, 1, 0), line.GetWorldPosition(1));
        // Lowering the count puts index 2 out of range, and raising it again gives a zero point at
        // index 3, which was never set.
        line.positionCount = 2;
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(2));
        line.positionCount = 4;
        Assert.Equal(Vector3.Zero, line.GetPosition(3));
    }
}
