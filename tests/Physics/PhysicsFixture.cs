using System.Numerics;
using Platform;

namespace Tests.Physics;

/// <summary>Notes every trigger begin ("Self+Other") and end ("Self-Other") in one shared log and keeps a touch count.</summary>
public sealed class ContactLog : Component
{
    public static readonly List<string> log = new();
    public int touching;

    protected override void OnTriggerEnter(Collider other) { touching++; log.Add(name + "+" + other.name); }
    protected override void OnTriggerExit(Collider other) { touching--; log.Add(name + "-" + other.name); }

    public static string Text() => string.Join(" ", log);
}

public static class PhysicsFixture
{
    public const float Dt = 0.02f;

    /// <summary>A fresh engine with one physics step per frame.</summary>
    public static void Fresh()
    {
        Engine.Reset();
        Engine.SetFixedStep(Dt);
        ContactLog.log.Clear();
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public static void Steps(int n = 1) => Engine.Run(n, Dt);

    public static BoxCollider Box(string name, Vector3 pos, Vector3 size, bool trigger = false, bool log = false, int layer = 0, Transform? parent = null)
    {
        var g = new GameObject(name, parent);
        g.layer = layer;
        g.transform.position = pos;
        var c = g.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        if (log) g.AddComponent<ContactLog>();
        return c;
    }

    public static SphereCollider Ball(string name, Vector3 pos, float radius, bool trigger = false, bool log = false, int layer = 0)
    {
        var g = new GameObject(name);
        g.layer = layer;
        g.transform.position = pos;
        var c = g.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        if (log) g.AddComponent<ContactLog>();
        return c;
    }

    /// <summary>A capsule walker like the player: solid, no rigid body, moved by its transform.</summary>
    public static CapsuleCollider Walker(string name, Vector3 pos, bool log = true)
    {
        var g = new GameObject(name);
        g.transform.position = pos;
        var c = g.AddComponent<CapsuleCollider>();
        c.radius = 0.4f;
        c.height = 1.8f;
        c.center = new Vector3(0, 0.9f, 0);
        if (log) g.AddComponent<ContactLog>();
        return c;
    }

    /// <summary>A static floor whose top is at y = 0.</summary>
    public static BoxCollider Floor(float half = 20f) => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(2 * half, 1, 2 * half));
}
