using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>
/// A volume of an object for trigger contacts, ray casts, sphere overlaps and rigid bodies.
/// It lives in its scene's physics world while its component is on and its object shown,
/// follows its object's transform (position, rotation, lossy scale) at every physics step,
/// and sits on its object's layer. A collider under a <see cref="Rigidbody"/> (on its object
/// or a parent) becomes part of that body and moves with it.
///
/// Contact rule, the same for switching a collider off, hiding its object, destroying it,
/// or moving it to another scene: the collider leaves the world at once, every overlap it
/// had ends at the next physics step, and that end contact is delivered to the live
/// components of both sides (not destroyed, switched on; a hidden object still hears it).
/// Counters such as "walls I am touching" therefore never leak. Coming back starts from
/// nothing: an overlap that still holds begins again at the following physics step.
///
/// Triggers never push. A pair is tracked when at least one side is a trigger, both
/// layers touch (<see cref="Physics.IgnoreLayerCollision"/>), the two are not the same
/// object or parts of the same rigid body, and a component on at least one of the two objects
/// hears trigger contacts (overrides OnTriggerEnter or OnTriggerExit). The first such component
/// added to an object hears the overlaps that already hold begin at the next physics step.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] bool _isTrigger;
    [SerializeField] Vector3 _center;

    /// <summary>A trigger is heard (begin/end contacts) but never pushes.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; dirty = true; world?.WakeAround(this); }
    }

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    /// <summary>A designer value changed: the shape takes it at once, so queries see it.</summary>
    internal void ShapeChanged() => world?.Reshape(this);

    static int s_nextId;
    internal readonly int id = Interlocked.Increment(ref s_nextId);

    // ---- world state (owned by PhysicsWorld) ----
    internal PhysicsWorld? world;
    internal int worldIndex = -1;
    /// <summary>The Jitter body carrying this collider: its own static body, or its rigid body's.</summary>
    internal RigidBody? body;
    /// <summary>What sits in the Jitter tree: the core shape, or a wrapper placing it in the body's frame.</summary>
    internal RigidBodyShape? proxy;
    internal RigidBodyShape? core;
    internal Rigidbody? rb;
    internal bool dirty;
    internal int stamp;
    internal int syncedVersion = int.MinValue;
    internal int layer, layerBit = 1;
    internal Vector3 lastPos;
    internal Quaternion lastRot;
    internal int overlapCount;
    internal Vector3 appliedCenter, appliedScale;
    internal Vector3 offset;
    internal Quaternion localRot = Quaternion.Identity;
    // A standalone collider switched off keeps its Jitter body and shapes, out of the tree, to
    // come back without building them again (the snake's reach volumes, a hidden piece).
    internal PhysicsWorld? parkedWorld;
    internal RigidBody? parkedBody;
    internal RigidBodyShape? parkedProxy, parkedCore;
    internal Quaternion parkedAxis;
    // A collider of a rigid body switched off keeps its shapes to join a body again without
    // making them anew (a guard's push box, switched on as it is thrown).
    internal OffsetProxy? keptProxy;
    internal RigidBodyShape? keptCore;

    /// <summary>The rigid body this collider is part of, if any.</summary>
    public Rigidbody? attachedRigidbody => rb;

    /// <summary>Whether the collider is in a physics world right now (on and shown).</summary>
    public bool isInWorld => world != null;

    protected internal override void OnEnable()
    {
        layer = gameObject.layer;
        layerBit = 1 << layer;
        var w = gameObject.scene?.physics;
        if (w == null) { Log.Warning($"Collider on '{gameObject.name}' has no scene; it stays out of physics."); return; }
        w.Add(this);
    }

    protected internal override void OnDisable() => world?.Remove(this);

    protected internal override void OnDestroy() => parkedWorld?.Unpark(this);

    internal override void OnLayerChanged()
    {
        layer = gameObject.layer;
        layerBit = 1 << layer;
        dirty = true;
        world?.WakeAround(this);
    }

    /// <summary>The object moved to another scene: leave the old world, join the new one (same contact rule).</summary>
    internal virtual void OnSceneChanged()
    {
        var target = gameObject.scene?.physics;
        if (world == target) return;
        world?.Remove(this);
        if (target == null) return;
        // The body this collider belongs to moves with it (its other colliders follow as they move).
        var body = GetComponentInParent<Rigidbody>();
        if (body != null && body.world != null && body.world != target && body.gameObject.scene?.physics == target)
        {
            body.world.RemoveBody(body);
            target.AddBody(body);
        }
        if (isActiveAndEnabled) target.Add(this);
    }

    // ---- shape, per kind ----
    /// <summary>Builds the Jitter shape for the current designer values at this absolute scale and remembers them.</summary>
    internal abstract RigidBodyShape CreateCore(Vector3 absScale);
    /// <summary>Resizes the existing shape in place; false when it must be rebuilt.</summary>
    internal abstract bool ResizeCore(Vector3 absScale);
    /// <summary>Turns Jitter's y-axis shape to the collider's own axis (capsules).</summary>
    internal virtual Quaternion axisRotation => Quaternion.Identity;
    /// <summary>Turning about its centre leaves the volume as it is (a ball): a spinning coin does not move in the world.</summary>
    internal virtual bool turnsInPlace => false;
    /// <summary>Closest point of the volume to <paramref name="p"/>, both in the collider's frame (origin at the centre).</summary>
    internal abstract Vector3 ClosestPointLocal(Vector3 p);
    /// <summary>
    /// First entry of the ray <paramref name="o"/> + t <paramref name="d"/> (unit) into the volume, in the
    /// collider's frame; false when it misses or starts inside (a ray does not see the volume it starts in).
    /// </summary>
    internal abstract bool RayLocal(Vector3 o, Vector3 d, out float t, out Vector3 normal);

    /// <summary>World ray (unit direction) against the volume as the world holds it.</summary>
    internal bool RayWorld(Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        GetPose(out var p, out var r);
        var inv = Quaternion.Conjugate(r);
        if (!RayLocal(Vector3.Transform(origin - p, inv), Vector3.Transform(dir, inv), out t, out var n)) { normal = default; return false; }
        normal = Vector3.Transform(n, r);
        return true;
    }

    internal static Vector3 AbsScale(Transform t)
    {
        var s = t.lossyScale;
        return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
    }

    internal static float Positive(float v) => v > 1e-4f ? v : 1e-4f;

    // ---- world-space helpers ----
    /// <summary>World position of the centre and world rotation of the volume.</summary>
    public void GetPose(out Vector3 position, out Quaternion rotation)
    {
        if (body == null)
        {
            position = transform.TransformPoint(center);
            rotation = transform.rotation;
            return;
        }
        if (rb == null) { position = lastPos; rotation = lastRot; return; } // a standalone body sits exactly there
        var bp = JX.ToV(body.Position);
        var br = JX.ToQ(body.Orientation);
        position = bp + Vector3.Transform(offset, br);
        rotation = br * localRot;
    }

    /// <summary>The point of the volume closest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        GetPose(out var p, out var r);
        var local = Vector3.Transform(point - p, Quaternion.Conjugate(r));
        return p + Vector3.Transform(ClosestPointLocal(local), r);
    }

    /// <summary>World-space box around the volume; false while the collider is out of the world.</summary>
    public bool GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        if (proxy == null) { min = max = default; return false; }
        var b = proxy.WorldBoundingBox;
        min = JX.ToV(b.Min); max = JX.ToV(b.Max);
        return true;
    }

    /// <summary>A ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (proxy == null) return false;
        if (!RayWorld(ray.origin, ray.direction, out float t, out var n) || t > maxDistance) return false;
        hit = new RaycastHit(this, ray.origin + ray.direction * t, t, n);
        return true;
    }
}
