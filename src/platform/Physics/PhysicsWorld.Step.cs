using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

// One physics step: transforms into Jitter, Jitter's step, and the moved bodies back out.
public sealed partial class PhysicsWorld
{
    /// <summary>Runs one physics step and appends the trigger begins and ends to <paramref name="events"/>.</summary>
    public void Step(float dt, List<ContactEvent> events)
    {
        for (int i = 0; i < _pendingEnds.Count; i++) events.Add(_pendingEnds[i]);
        _pendingEnds.Clear();
        if (_world == null) return;

        bool everything = _matrixVersion != Physics.layerMatrixVersion;
        _matrixVersion = Physics.layerMatrixVersion;
        if (everything) WakeAll();
        SyncTransforms();
        RehearseReleases();

        // Jitter is stepped while a body is awake or something may wake one; a level whose pieces
        // all sleep costs it nothing (its narrow phase still ran ~25 us over 200 resting colliders).
        if (_bodies.Count > 0 && (_nudged || AnyAwake()))
        {
            _nudged = false;
            if (_gravity != Physics.gravity) { _gravity = Physics.gravity; _world.Gravity = JX.ToJ(_gravity); }
            _world.Step(dt, false);
            PlaceDynamicObjects();
        }

        UpdateTriggers(events, everything);
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].dirty = false;
    }

    /// <summary>Colliders and kinematic bodies take their transforms' placement; dynamic bodies teleport when their transform was set.</summary>
    internal void SyncTransforms()
    {
        if (_world == null) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            Place(rb);
            if (rb.sleepPending > 0 && --rb.sleepPending == 0) _world.ForceSleepIsland(rb.body!.Island);
        }
        if (_standaloneBuilt != _membership) CollectStandalone();
        var standalone = _standalone;
        for (int i = 0; i < standalone.Count; i++)
        {
            var c = standalone[i];
            if (c.rb != null || c.world != this) continue; // joined a body (or left) while reshaped
            var t = c.transform;
            if (t.version == c.syncedVersion) continue;
            if (Collider.AbsScale(t) != c.appliedScale) Reshape(c);
            else PlaceStandalone(c);
        }
        if (_unfiled)
        {
            // Refiles only the moved shapes that left their slack, before anything reads the tree.
            _unfiled = false;
            _world.DynamicTree.Update(false, 0f);
            for (int i = 0; i < _lent.Count; i++) _lent[i].Data.Velocity = JVector.Zero;
            _lent.Clear();
        }
    }

    void CollectStandalone()
    {
        _standaloneBuilt = _membership;
        _standalone.Clear();
        _standalone.EnsureCapacity(_colliders.Capacity); // grows only when the colliders' list did
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i].rb == null) _standalone.Add(_colliders[i]);
    }

    /// <summary>A body takes its transform's placement when that was set (setting it wakes the body).</summary>
    void Place(Rigidbody rb)
    {
        var t = rb.transform;
        int v = t.version;
        if (v == rb.syncedVersion) return;
        rb.syncedVersion = v;
        var b = rb.body!;
        var p = t.position;
        var r = t.rotation;
        if (p == rb.lastPos && r == rb.lastRot) return;
        var from = rb.lastPos;
        rb.lastPos = p; rb.lastRot = r;
        _nudged = true;
        if (rb.isKinematic && b.IsActive) { PlaceAwakeKinematic(b, p, r, p - from); _unfiled = true; }
        else MoveBody(b, p, r);
        for (int k = 0; k < rb.colliders.Count; k++) rb.colliders[k].dirty = true;
    }

    /// <summary>
    /// Puts a Jitter body at a new placement with one refiling of its shapes. Each of Jitter's
    /// position and orientation setters refiles the shapes in the broad phase and works out the
    /// inertia again; the orientation's field is written first so the position's setter does that
    /// once, for the final placement.
    /// </summary>
    internal static void MoveBody(RigidBody b, Vector3 p, Quaternion r)
    {
        b.Data.Orientation = JX.ToJ(r);
        b.Position = JX.ToJ(p);
    }

    bool _unfiled; // an awake kinematic body moved without its shapes being refiled yet
    readonly List<RigidBody> _lent = new(256);
    // A step longer than this is a jump, not a walk: its body gets no slack ahead.
    const float MaxLentStep = 1f;

    /// <summary>
    /// Places an awake kinematic body as Jitter's setters do (its contacts' saved points dropped, the
    /// body kept awake), except that its shapes are not refiled one by one: each setter takes a
    /// shape out of the broad phase and puts it back with a box that fits exactly, so a body moved
    /// every step was refiled every step. The tree's own update after the last move refiles only the
    /// shapes that left their box (only an awake body's shapes take part in it; a sleeping one goes
    /// the setters' way). That update gives a refiled box slack ahead by the body's velocity, which
    /// a body placed by its transform does not have: the step's motion is lent as a velocity for
    /// the update alone, so a walking guard's box lasts several steps.
    /// </summary>
    void PlaceAwakeKinematic(RigidBody b, Vector3 p, Quaternion r, Vector3 moved)
    {
        ref var d = ref b.Data;
        d.Orientation = JX.ToJ(r);
        d.Position = JX.ToJ(p);
        b.ClearContactCache();
        b.SetActivationState(true);
        Lend(b, moved);
    }

    void Lend(RigidBody b, Vector3 moved)
    {
        ref var d = ref b.Data;
        if (d.Velocity == JVector.Zero && moved.LengthSquared() < MaxLentStep * MaxLentStep && Time.fixedDeltaTime > 0f)
        {
            d.Velocity = JX.ToJ(moved / Time.fixedDeltaTime);
            _lent.Add(b);
        }
    }

    /// <summary>
    /// A standalone trigger that moves (a bullet) is placed the way an awake kinematic body is:
    /// its static body's setters refiled its shape with a box that fits exactly and woke its
    /// lone island, every step; a trigger touches nothing that would wake. Its shape takes part
    /// in the tree's update from its first move on, and gets slack ahead by the step's motion.
    /// False when something is in contact with it after all: the setters' way then.
    /// </summary>
    bool PlaceMovingTrigger(Collider c, Vector3 p, Quaternion r, Vector3 moved)
    {
        var b = c.body!;
        if (b.Contacts.Count != 0 || b.Shapes.Count != 1) return false;
        ref var d = ref b.Data;
        d.Orientation = JX.ToJ(r);
        d.Position = JX.ToJ(p);
        var tree = _world!.DynamicTree;
        var proxy = c.proxy!;
        if (!tree.IsActive(proxy)) tree.ActivateProxy(proxy);
        Lend(b, moved);
        _unfiled = true;
        return true;
    }

    /// <summary>Marks that Jitter must step: a body was pushed, added, removed or reshaped, or a collider moved.</summary>
    internal void Nudge() => _nudged = true;

    /// <summary>
    /// The collider's layer or trigger flag changed: Jitter keeps contacts it already has, so they
    /// are dropped (and what they held woken); the next step makes again only those still allowed.
    /// </summary>
    internal void WakeAround(Collider c)
    {
        _nudged = true;
        if (c.body != null) DropContacts(c.body);
    }

    /// <summary>The layer table changed: every contact of a moving body is found again under it.</summary>
    void WakeAll()
    {
        _nudged = true;
        for (int i = 0; i < _bodies.Count; i++)
            if (!_bodies[i].isKinematic) DropContacts(_bodies[i].body!);
    }

    readonly List<Arbiter> _arbiters = new(64);

    void DropContacts(RigidBody b)
    {
        _arbiters.Clear();
        foreach (var a in b.Contacts) _arbiters.Add(a);
        for (int i = 0; i < _arbiters.Count; i++)
        {
            var a = _arbiters[i];
            a.Body1.SetActivationState(true);
            a.Body2.SetActivationState(true);
            _world!.Remove(a);
        }
        _arbiters.Clear();
        if (b.MotionType == MotionType.Dynamic) b.SetActivationState(true);
    }

    bool AnyAwake()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.isKinematic && rb.body!.IsActive) return true;
        }
        return false;
    }

    void PlaceDynamicObjects()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body!;
            if (rb.isKinematic || !b.IsActive) continue;
            var t = rb.transform;
            rb.lastPos = JX.ToV(b.Position);
            rb.lastRot = JX.ToQ(b.Orientation);
            t.SetPositionAndRotation(rb.lastPos, rb.lastRot);
            rb.syncedVersion = t.version;
            for (int k = 0; k < rb.colliders.Count; k++) rb.colliders[k].dirty = true;
        }
    }
}
