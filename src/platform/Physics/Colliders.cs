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
/// layers touch (<see cref="Physics.IgnoreLayerCollision"/>), and the two are not the same
/// object or parts of the same rigid body.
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
    internal bool dirty, moved;
    internal int stamp;
    internal int syncedVersion = int.MinValue;
    internal int layer, layerBit = 1;
    internal Vector3 lastPos;
    internal Quaternion lastRot;
    internal int overlapCount;
    internal Vector3 appliedCenter, appliedScale;
    internal Vector3 offset;
    internal Quaternion localRot = Quaternion.Identity;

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

/// <summary>A box of <see cref="size"/> (local units) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set { if (_size == value) return; _size = value; ShapeChanged(); }
    }

    Vector3 _half;

    internal override RigidBodyShape CreateCore(Vector3 s)
    {
        var full = Dims(s);
        _half = full * 0.5f;
        return new BoxProxy(this, JX.ToJ(full));
    }

    internal override bool ResizeCore(Vector3 s)
    {
        var full = Dims(s);
        _half = full * 0.5f;
        ((BoxShape)core!).Size = JX.ToJ(full);
        return true;
    }

    Vector3 Dims(Vector3 s) => new(Positive(MathF.Abs(size.X) * s.X), Positive(MathF.Abs(size.Y) * s.Y), Positive(MathF.Abs(size.Z) * s.Z));

    internal override Vector3 ClosestPointLocal(Vector3 p) => Vector3.Clamp(p, -_half, _half);

    internal override bool RayLocal(Vector3 o, Vector3 d, out float t, out Vector3 normal) => RayBox(o, d, _half, out t, out normal);

    internal static bool RayBox(Vector3 o, Vector3 d, Vector3 half, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) { tEnter = t1; axis = i; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (axis < 0 || tEnter < 0f) return false; // starts inside (or behind)
        t = tEnter;
        float sign = (axis == 0 ? d.X : axis == 1 ? d.Y : d.Z) > 0 ? -1f : 1f;
        normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }
}

/// <summary>A ball of <see cref="radius"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    float _r;

    internal override RigidBodyShape CreateCore(Vector3 s)
    {
        _r = Dim(s);
        return new SphereProxy(this, _r);
    }

    internal override bool ResizeCore(Vector3 s)
    {
        _r = Dim(s);
        ((SphereShape)core!).Radius = _r;
        return true;
    }

    float Dim(Vector3 s) => Positive(MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));

    internal override Vector3 ClosestPointLocal(Vector3 p)
    {
        float l = p.Length();
        return l <= _r ? p : p * (_r / l);
    }

    internal override bool RayLocal(Vector3 o, Vector3 d, out float t, out Vector3 normal) => RaySphere(o, d, _r, out t, out normal);

    internal static bool RaySphere(Vector3 o, Vector3 d, float r, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        float c = o.LengthSquared() - r * r;
        if (c <= 0f) return false; // starts inside
        float b = Vector3.Dot(o, d);
        if (b >= 0f) return false; // outside and heading away
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        normal = (o + d * t) / r;
        return true;
    }
}

/// <summary>
/// A capsule along local axis <see cref="direction"/> (0 = x, 1 = y, 2 = z); <see cref="height"/>
/// is the full length including both caps.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] float _radius = 0.5f;
    [SerializeField] float _height = 2f;
    [SerializeField] int _direction = 1;

    public float radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    public float height
    {
        get => _height;
        set { if (_height == value) return; _height = value; ShapeChanged(); }
    }

    public int direction
    {
        get => _direction;
        set { if (_direction == value) return; _direction = value; ShapeChanged(); }
    }

    float _r, _halfLen;
    int _axis = 1;

    internal override Quaternion axisRotation => AxisRotation(_axis);

    static Quaternion AxisRotation(int axis) => axis switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f), // y onto x
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),  // y onto z
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateCore(Vector3 s)
    {
        Dims(s);
        return new CapsuleProxy(this, _r, _halfLen * 2f);
    }

    internal override bool ResizeCore(Vector3 s)
    {
        if (Math.Clamp(direction, 0, 2) != _axis) return false; // the axis lives in the wrapper: rebuild
        Dims(s);
        var c = (CapsuleShape)core!;
        c.Radius = _r;
        c.Length = _halfLen * 2f;
        return true;
    }

    void Dims(Vector3 s)
    {
        if ((uint)direction > 2) Log.Warning($"CapsuleCollider on '{gameObject.name}': direction {direction} is not 0, 1 or 2; using {Math.Clamp(direction, 0, 2)}.");
        _axis = Math.Clamp(direction, 0, 2);
        float along = _axis == 0 ? s.X : _axis == 1 ? s.Y : s.Z;
        float across = _axis == 0 ? MathF.Max(s.Y, s.Z) : _axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        _r = Positive(MathF.Abs(radius) * across);
        float h = MathF.Abs(height) * along;
        _halfLen = MathF.Max(0f, h * 0.5f - _r);
    }

    internal override Vector3 ClosestPointLocal(Vector3 p)
    {
        float t = _axis == 0 ? p.X : _axis == 1 ? p.Y : p.Z;
        t = Math.Clamp(t, -_halfLen, _halfLen);
        var seg = _axis == 0 ? new Vector3(t, 0, 0) : _axis == 1 ? new Vector3(0, t, 0) : new Vector3(0, 0, t);
        var d = p - seg;
        float l = d.Length();
        return l <= _r ? p : seg + d * (_r / l);
    }

    internal override bool RayLocal(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        // Work with the axis as y.
        if (_axis == 0) { o = new Vector3(o.Y, o.X, o.Z); d = new Vector3(d.Y, d.X, d.Z); }
        else if (_axis == 2) { o = new Vector3(o.X, o.Z, o.Y); d = new Vector3(d.X, d.Z, d.Y); }
        float h = _halfLen, r = _r;
        // Inside: not seen.
        float cy = Math.Clamp(o.Y, -h, h);
        if (new Vector3(o.X, o.Y - cy, o.Z).LengthSquared() <= r * r) return false;
        float best = float.PositiveInfinity;
        Vector3 n = default;
        // The side: x² + z² = r² with |y| <= h.
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            float b = o.X * d.X + o.Z * d.Z;
            float c = o.X * o.X + o.Z * o.Z - r * r;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float tc = (-b - MathF.Sqrt(disc)) / a;
                float y = o.Y + d.Y * tc;
                if (tc >= 0f && y >= -h && y <= h) { best = tc; n = new Vector3(o.X + d.X * tc, 0, o.Z + d.Z * tc) / r; }
            }
        }
        // The caps.
        for (int k = -1; k <= 1; k += 2)
        {
            var oc = o - new Vector3(0, k * h, 0);
            if (SphereCollider.RaySphere(oc, d, r, out float ts, out var ns) && ts < best) { best = ts; n = ns; }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        normal = _axis == 0 ? new Vector3(n.Y, n.X, n.Z) : _axis == 2 ? new Vector3(n.X, n.Z, n.Y) : n;
        return true;
    }
}
