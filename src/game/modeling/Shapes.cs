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
        var c = g.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.center = center;
        c.size = size;
        return c;
    }
}
