/*
 * Builds scene objects from shared primitive meshes. Each mesh is made on first use and kept in a
 * static field, so parts built from it show one instance, and editing that mesh changes them all.
 * Node makes an empty pivot, Part a drawn child, and Trigger adds a contact volume to an existing
 * object. FromTo stands apart and only computes a rotation.
 */
using System.Numerics;
using Platform;

namespace Game.Modeling;

/// <summary>Small helpers for building models out of primitives.</summary>
public static class Shapes
{
    static Mesh? box, sphere, cylinder, capsule;
    public static Mesh Box => box ??= Mesh.Box();
    public static Mesh Sphere => sphere ??= Mesh.Sphere(12);
    public static Mesh Cylinder => cylinder ??= Mesh.Cylinder(16);
    public static Mesh Capsule => capsule ??= Mesh.Capsule();
    static Mesh? cone;
    /// <summary>A cone along +y: base of diameter 1 at y = -0.5, tip at y = 0.5.</summary>
    public static Mesh Cone => cone ??= BuildCone(10);

    static Mesh BuildCone(int segments)
    {
        var b = new MeshBuilder();
        var tip = new Vector3(0, 0.5f, 0);
        var baseC = new Vector3(0, -0.5f, 0);
        for (int i = 0; i < segments; i++)
        {
            // With 10 segments each step is 36 degrees: segment 0 runs from (0, -0.5, 0.5) to
            // about (0.294, -0.5, 0.405).
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(0.5f * MathF.Sin(a0), -0.5f, 0.5f * MathF.Cos(a0));
            var p1 = new Vector3(0.5f * MathF.Sin(a1), -0.5f, 0.5f * MathF.Cos(a1));
            b.Triangle(p0, p1, tip, Vector3.Zero);
            b.Triangle(p0, p1, baseC, new Vector3(0, 1, 0));
        }
        return b.ToMesh("Cone");
    }

    /// <summary>The rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        // Both inputs need a length above zero: normalizing a zero vector gives NaN, which slips
        // past both threshold tests below.
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        // Under about 0.26 degrees apart the cross product is too short for a reliable axis, and
        // rounding could push d above 1, where Acos returns NaN.
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, MathF.PI);
        // For +y onto +x the axis is (0, 0, -1) and the angle 90 degrees.
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    public static GameObject Node(string name, Transform? parent, Vector3 localPos = default)
    {
        var g = new GameObject(name, parent);
        g.transform.localPosition = localPos;
        return g;
    }

    /// <summary>A visible primitive part.</summary>
    public static GameObject Part(string name, Transform parent, Mesh mesh, string material, Vector3 localPos, Vector3 scale,
        Vector3 euler = default, bool isStatic = false, bool shadows = true)
    {
        var g = new GameObject(name, parent);
        g.isStatic = isStatic;
        g.transform.SetLocalPositionAndRotation(localPos, MathX.Euler(euler));
        g.transform.localScale = scale;
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = Palette.Get(material);
        r.castShadows = shadows;
        return g;
    }

    public static BoxCollider Trigger(GameObject g, Vector3 center, Vector3 size)
    {
        // Each call adds another collider, so a second call does not resize the first.
        var c = g.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.center = center;
        c.size = size;
        return c;
    }
}
