using System.Numerics;

namespace Platform;

// Placeholder shapes until the physics world lands; the physics engineer replaces this file.
public abstract class Collider : Component
{
    public bool isTrigger;
    public Vector3 center;
    internal virtual void OnSceneChanged() { }
}

public sealed class BoxCollider : Collider { public Vector3 size = Vector3.One; }
public sealed class SphereCollider : Collider { public float radius = 0.5f; }
public sealed class CapsuleCollider : Collider { public float radius = 0.5f; public float height = 2f; public int direction = 1; }

public sealed class PhysicsWorld
{
    public PhysicsWorld(Scene scene) { }
    public void Step(float dt, List<ContactEvent> events) { }
}

internal static class NavigationSync
{
    public static void AfterStep(Scene s) { }
}

// Until the navigation library lands.
public sealed class NavWorldSlot { public void Step(float dt) { } }
