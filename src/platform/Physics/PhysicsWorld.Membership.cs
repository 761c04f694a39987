using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

// Colliders and rigid bodies joining and leaving the world, and the Jitter bodies made for them.
public sealed partial class PhysicsWorld
{
    // Switched-off standalone colliders holding a body of this world (released when the world closes).
    // Room from the start (and its comparer made now): a set growing in play allocates.
    readonly HashSet<Collider> _parked = new(64);

    internal void Add(Collider c)
    {
        if (c.world == this) return;
        c.world?.Remove(c);
        if (_closed) { Log.Warning($"Collider on '{c.gameObject.name}' joins the unloaded scene '{_scene.name}'; it stays out of physics."); return; }
        c.world = this;
        c.worldIndex = _colliders.Count;
        _colliders.Add(c);
        _membership++;
        c.overlapCount = 0;
        c.dirty = true;
        Attach(c, FindBody(c));
    }

    internal void Remove(Collider c)
    {
        if (c.world != this) return;
        EndPairsOf(c);
        if (c.rb == null && c.body != null && c.proxy != null) Park(c);
        else
        {
            var kept = c.rb != null ? c.proxy as OffsetProxy : null;
            var core = c.core;
            Detach(c);
            if (kept != null) { c.keptProxy = kept; c.keptCore = core; }
        }
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.worldIndex] = moved;
        moved.worldIndex = c.worldIndex;
        _colliders.RemoveAt(last);
        _membership++;
        c.world = null;
        c.worldIndex = -1;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.world == this) return;
        rb.world?.RemoveBody(rb);
        if (_closed) { Log.Warning($"Rigidbody on '{rb.gameObject.name}' joins the unloaded scene '{_scene.name}'; it stays out of physics."); return; }
        rb.world = this;
        rb.worldIndex = _bodies.Count;
        _bodies.Add(rb);
        rb.CreateBody(Jitter());
        _nudged = true;
        // Colliders below it that stood alone (or belonged to a body further up) now join it.
        rb.gameObject.GetComponentsInChildren(false, _scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (c.world != this || c.rb == rb || FindBody(c) != rb) continue;
            Detach(c);
            Attach(c, rb);
            c.dirty = true;
        }
        _scratch.Clear();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.world != this) return;
        _scratch.Clear();
        _scratch.AddRange(rb.colliders);
        for (int i = 0; i < _scratch.Count; i++) Detach(_scratch[i]);
        var gone = rb.body;
        rb.ForgetBody(keepMotion: true);
        if (gone != null) _world!.Remove(gone);
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[rb.worldIndex] = moved;
        moved.worldIndex = rb.worldIndex;
        _bodies.RemoveAt(last);
        rb.world = null;
        rb.worldIndex = -1;
        // Its colliders stand alone again, or join a body further up; their overlaps carry on.
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (c.world != this) continue;
            // Hidden together with the body (a broken wall's piece put away): it leaves now rather
            // than getting a standalone body of its own for the moment before its own switch-off.
            if (!c.isActiveAndEnabled) { Remove(c); continue; }
            Attach(c, FindBody(c));
            c.dirty = true;
        }
        _scratch.Clear();
    }

    /// <summary>The nearest rigid body of this world on the collider's object or its parents.</summary>
    Rigidbody? FindBody(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.world == this && rb.body != null) return rb;
        }
        return null;
    }

    void Attach(Collider c, Rigidbody? rb)
    {
        var w = Jitter();
        _nudged = true;
        _membership++;
        var t = c.transform;
        var scale = Collider.AbsScale(t);
        c.appliedScale = scale;
        c.appliedCenter = c.center;
        c.rb = rb;
        var axis = c.axisRotation;
        if (c.parkedBody != null)
        {
            if (rb == null && Unparked(c, scale, axis)) return;
            Unpark(c);
        }
        if (rb == null)
        {
            var core = c.CreateCore(scale);
            c.core = core;
            RigidBodyShape proxy = axis.IsIdentity ? core : new OffsetProxy(c, core, JVector.Zero, JX.ToMatrix(axis));
            var b = w.CreateRigidBody();
            b.Tag = c;
            b.MotionType = MotionType.Static;
            b.Friction = StaticFriction;
            PlaceStandalone(c, b, proxy);
        }
        else
        {
            var b = rb.body!;
            var bp = JX.ToV(b.Position);
            var inv = Quaternion.Conjugate(JX.ToQ(b.Orientation));
            c.offset = Vector3.Transform(t.TransformPoint(c.center) - bp, inv);
            c.localRot = Quaternion.Normalize(inv * t.rotation);
            var translation = JX.ToJ(c.offset);
            var rotation = JX.ToMatrix(c.localRot * axis);
            var proxy = Kept(c, scale);
            if (proxy != null) { proxy.Translation = translation; proxy.Transformation = rotation; }
            else
            {
                c.core = c.CreateCore(scale);
                proxy = new OffsetProxy(c, c.core, translation, rotation);
            }
            b.AddShape(proxy, MassInertiaUpdateMode.Preserve);
            rb.colliders.Add(c);
            rb.RefreshMass();
            c.body = b;
            c.proxy = proxy;
        }
    }

    /// <summary>The shapes the collider kept when it last left a body, resized to <paramref name="scale"/>; null when there are none or they no longer fit.</summary>
    static OffsetProxy? Kept(Collider c, Vector3 scale)
    {
        var proxy = c.keptProxy;
        c.core = c.keptCore;
        c.keptProxy = null; c.keptCore = null;
        if (proxy == null || c.core == null || !c.ResizeCore(scale)) { c.core = null; return null; }
        return proxy;
    }

    /// <summary>
    /// A standalone collider is switched off: its body stays in Jitter without its shape (out of
    /// the tree, touching nothing) so that switching it on again builds nothing. What rested on
    /// it wakes, as when the body goes.
    /// </summary>
    void Park(Collider c)
    {
        _nudged = true;
        _membership++;
        var b = c.body!;
        DropContacts(b);
        b.RemoveShape(c.proxy!, MassInertiaUpdateMode.Preserve);
        c.parkedWorld = this;
        c.parkedBody = b;
        c.parkedProxy = c.proxy;
        c.parkedCore = c.core;
        c.parkedAxis = c.axisRotation;
        _parked.Add(c);
        c.body = null; c.proxy = null; c.core = null; c.rb = null;
    }

    /// <summary>Puts a parked body back for the collider as it is now; false when its shape no longer fits (rebuilt instead).</summary>
    bool Unparked(Collider c, Vector3 scale, Quaternion axis)
    {
        if (c.parkedWorld != this || c.parkedAxis != axis) return false;
        c.core = c.parkedCore;
        if (!c.ResizeCore(scale)) { c.core = null; return false; }
        var b = c.parkedBody!;
        var proxy = c.parkedProxy!;
        _parked.Remove(c);
        c.parkedWorld = null; c.parkedBody = null; c.parkedProxy = null; c.parkedCore = null;
        PlaceStandalone(c, b, proxy);
        return true;
    }

    /// <summary>A collider with no rigid body of its own: its static body sits where the collider is, holding its shape.</summary>
    static void PlaceStandalone(Collider c, RigidBody b, RigidBodyShape proxy)
    {
        var t = c.transform;
        c.offset = Vector3.Zero;
        c.localRot = Quaternion.Identity;
        c.lastPos = t.TransformPoint(c.center);
        c.lastRot = t.rotation;
        b.Position = JX.ToJ(c.lastPos);
        b.Orientation = JX.ToJ(c.lastRot);
        b.AddShape(proxy, MassInertiaUpdateMode.Preserve);
        c.body = b;
        c.proxy = proxy;
        c.syncedVersion = t.version;
    }

    /// <summary>The parked body is not coming back (the collider went elsewhere or is destroyed): Jitter lets it go.</summary>
    internal void Unpark(Collider c)
    {
        if (c.parkedWorld != this) { c.parkedWorld?.Unpark(c); return; }
        var b = c.parkedBody;
        _parked.Remove(c);
        ForgetParked(c);
        if (b != null && _world != null && !_closed) _world.Remove(b);
    }

    static void ForgetParked(Collider c)
    {
        c.parkedWorld = null; c.parkedBody = null; c.parkedProxy = null; c.parkedCore = null;
    }

    void Detach(Collider c)
    {
        _nudged = true;
        _membership++;
        if (c.rb == null)
        {
            if (c.body != null) _world!.Remove(c.body);
        }
        else
        {
            var rb = c.rb;
            if (rb.body != null && c.proxy != null) rb.body.RemoveShape(c.proxy, MassInertiaUpdateMode.Preserve);
            rb.colliders.Remove(c);
            rb.RefreshMass();
        }
        c.body = null; c.proxy = null; c.core = null; c.rb = null;
    }

    /// <summary>Designer values or scale changed: resize in place, or rebuild when the shape's frame changes.</summary>
    internal void Reshape(Collider c)
    {
        // Colliders inside a body keep the scale they joined with; standalone ones follow theirs.
        var scale = c.rb == null ? Collider.AbsScale(c.transform) : c.appliedScale;
        c.dirty = true;
        _nudged = true;
        bool frameChanged = c.rb != null && c.center != c.appliedCenter;
        if (frameChanged || !c.ResizeCore(scale))
        {
            Detach(c);
            Attach(c, FindBody(c));
            return;
        }
        c.appliedScale = scale;
        c.appliedCenter = c.center;
        if (c.rb == null) PlaceStandalone(c);
        _world!.DynamicTree.Update(c.proxy!);
        c.rb?.RefreshMass();
    }

    /// <summary>A standalone collider's body takes its transform's placement (only when it differs: setting it wakes neighbours).</summary>
    static void PlaceStandalone(Collider c)
    {
        var t = c.transform;
        c.syncedVersion = t.version;
        var p = t.TransformPoint(c.center);
        var r = t.rotation;
        if (p == c.lastPos && (r == c.lastRot || c.turnsInPlace)) { c.lastRot = r; return; }
        var moved = p - c.lastPos;
        c.lastPos = p; c.lastRot = r;
        var w = c.world!;
        w._nudged = true; // a moved static body wakes what rests on it
        if (!c.isTrigger || !w.PlaceMovingTrigger(c, p, r, moved)) MoveBody(c.body!, p, r);
        c.dirty = true;
    }
}
