using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>
/// One scene's physics: a Jitter2 world (made on first use) holding every live collider, the
/// rigid bodies, and the trigger overlaps. A physics step, in order:
/// 1. colliders and kinematic bodies follow their transforms; changed sizes are applied;
/// 2. Jitter steps the rigid bodies (skipped when the scene has none) and the dynamic ones
///    place their objects;
/// 3. trigger pairs touching anything that moved are re-tested, and everything that moved
///    looks for new overlaps that a component hears (a heard collider searches Jitter's
///    dynamic tree, an unheard one the heard colliders); begins and ends go out as contacts.
/// Ray casts, sphere overlaps and the trigger search all use Jitter's dynamic tree: it already
/// holds every collider's box and Jitter keeps it current, so a broad phase of our own would
/// only duplicate it. The queries walk its nodes themselves (see below) to be fast enough.
/// </summary>
public sealed class PhysicsWorld
{
    const float StaticFriction = 0.6f;

    readonly Scene _scene;
    World? _world;
    bool _closed;
    readonly List<Collider> _colliders = new();
    readonly List<Rigidbody> _bodies = new();
    // Room for a level's overlaps from the start: a list growing in play allocates.
    readonly List<TriggerPair> _pairs = new(64);
    readonly HashSet<long> _pairKeys = new(64);
    readonly List<ContactEvent> _pendingEnds = new(16);
    readonly List<Collider> _candidates = new(64);
    readonly List<Collider> _listening = new(16);
    readonly List<Collider> _scratch = new();
    // Switched-off standalone colliders holding a body of this world (released when the world closes).
    readonly HashSet<Collider> _parked = new();
    // Query stacks (queries run on the game thread, one at a time); Jitter keeps its tree balanced.
    readonly int[] _stack = new int[128];
    readonly float[] _enter = new float[128];
    readonly LayerFilter _filter = new();
    int _stamp;
    int _matrixVersion;
    bool _nudged; // something may have woken a sleeping body since the last Jitter step
    Vector3 _gravity;

    readonly struct TriggerPair
    {
        public readonly Collider a, b;
        public readonly long key;
        public TriggerPair(Collider a, Collider b, long key) { this.a = a; this.b = b; this.key = key; }
    }

    public PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _matrixVersion = Physics.layerMatrixVersion;
    }

    public Scene scene => _scene;
    public int colliderCount => _colliders.Count;
    public int rigidbodyCount => _bodies.Count;
    /// <summary>Trigger overlaps held right now.</summary>
    public int overlapCount => _pairs.Count;

    World Jitter()
    {
        if (_world != null) return _world;
        var w = new World();
        w.BroadPhaseFilter = _filter;
        w.DynamicTree.Filter = s_treeFilter;
        // One substep at our 1/50 s step: broken-wall pieces still settle and sleep within a few
        // seconds, and a second substep nearly doubled the cost of a busy step.
        w.SubstepCount = 1;
        // Jitter finds touching pairs in the order of a hash set seeded per process (System.HashCode),
        // and its regular solver works through contacts in that order: the same frames gave other
        // results in another run. This mode solves in an order of its own, so a run replays exactly.
        w.SolveMode = SolveMode.Deterministic;
        _gravity = Physics.gravity;
        w.Gravity = JX.ToJ(_gravity);
        RoomForSleepingIslands(w);
        _world = w;
        return w;
    }

    /// <summary>
    /// Jitter gathers the islands that fall asleep in one step in a list that starts small: a wall
    /// of pieces settling together grows it in the middle of play. A level's worth of lone bodies
    /// fall asleep together once here, while the scene loads, and are taken out again.
    /// </summary>
    static void RoomForSleepingIslands(World w)
    {
        const int Room = 256;
        var warm = new RigidBody[Room];
        for (int i = 0; i < Room; i++)
        {
            var b = w.CreateRigidBody();
            b.AffectedByGravity = false;
            b.Position = new JVector(0, -1e6f, 0);
            b.SetActivationState(false);
            warm[i] = b;
        }
        for (int k = 0; k < 3; k++) w.Step(1f / 50f, false);
        for (int i = 0; i < Room; i++) w.Remove(warm[i]);
    }

    /// <summary>The scene went away: release Jitter's memory. Nothing joins a closed world.</summary>
    internal void Close()
    {
        if (_closed) return;
        _closed = true;
        foreach (var c in _colliders) { c.world = null; c.worldIndex = -1; c.body = null; c.proxy = null; c.core = null; c.rb = null; }
        foreach (var c in _parked) ForgetParked(c);
        _parked.Clear();
        foreach (var rb in _bodies) { rb.ForgetBody(keepMotion: false); rb.world = null; rb.worldIndex = -1; rb.colliders.Clear(); }
        _colliders.Clear(); _bodies.Clear(); _pairs.Clear(); _pairKeys.Clear(); _pendingEnds.Clear();
        _world?.Dispose();
        _world = null;
    }

    // ---- membership ----
    internal void Add(Collider c)
    {
        if (c.world == this) return;
        c.world?.Remove(c);
        if (_closed) { Log.Warning($"Collider on '{c.gameObject.name}' joins the unloaded scene '{_scene.name}'; it stays out of physics."); return; }
        c.world = this;
        c.worldIndex = _colliders.Count;
        _colliders.Add(c);
        c.overlapCount = 0;
        c.dirty = true;
        Attach(c, FindBody(c));
    }

    internal void Remove(Collider c)
    {
        if (c.world != this) return;
        EndPairsOf(c);
        if (c.rb == null && c.body != null && c.proxy != null) Park(c);
        else Detach(c);
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.worldIndex] = moved;
        moved.worldIndex = c.worldIndex;
        _colliders.RemoveAt(last);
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
        var core = c.CreateCore(scale);
        c.core = core;
        if (rb == null)
        {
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
            var proxy = new OffsetProxy(c, core, JX.ToJ(c.offset), JX.ToMatrix(c.localRot * axis));
            b.AddShape(proxy, MassInertiaUpdateMode.Preserve);
            rb.colliders.Add(c);
            rb.RefreshMass();
            c.body = b;
            c.proxy = proxy;
        }
    }

    /// <summary>
    /// A standalone collider is switched off: its body stays in Jitter without its shape (out of
    /// the tree, touching nothing) so that switching it on again builds nothing. What rested on
    /// it wakes, as when the body goes.
    /// </summary>
    void Park(Collider c)
    {
        _nudged = true;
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
        c.lastPos = p; c.lastRot = r;
        c.world!._nudged = true; // a moved static body wakes what rests on it
        var b = c.body!;
        b.Position = JX.ToJ(p);
        b.Orientation = JX.ToJ(r);
        c.dirty = true;
    }

    // ---- the step ----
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
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.rb != null) continue; // moves with its body
            var t = c.transform;
            if (t.version == c.syncedVersion) continue;
            if (Collider.AbsScale(t) != c.appliedScale) Reshape(c);
            else PlaceStandalone(c);
        }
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
        rb.lastPos = p; rb.lastRot = r;
        _nudged = true;
        b.Position = JX.ToJ(p);
        b.Orientation = JX.ToJ(r);
        for (int k = 0; k < rb.colliders.Count; k++) rb.colliders[k].dirty = true;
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

    readonly List<Arbiter> _arbiters = new();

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

    // ---- trigger overlaps ----
    static long Key(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    static bool PairAllowed(Collider a, Collider b)
    {
        if (!a.isTrigger && !b.isTrigger) return false;
        if (a.gameObject == b.gameObject) return false;
        if (a.rb != null && a.rb == b.rb) return false;
        return Physics.Touch(a, b);
    }

    static bool Overlap(Collider a, Collider b)
    {
        var pa = a.proxy!; var pb = b.proxy!;
        if (JBoundingBox.Disjoint(pa.WorldBoundingBox, pb.WorldBoundingBox)) return false;
        var ba = a.body!; var bb = b.body!;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector xa = ba.Position, xb = bb.Position;
        return NarrowPhase.Overlap(pa, pb, oa, ob, xa, xb);
    }

    /// <summary>Whether a component on the collider's object hears trigger contacts.</summary>
    static bool Listens(Collider c) => c.gameObject.triggerListeners > 0;

    // Above this many listening colliders a moved collider that nobody hears searches the tree
    // like any other instead of testing each listener.
    const int ListenerScanLimit = 32;

    void UpdateTriggers(List<ContactEvent> events, bool everything)
    {
        _stamp++;
        bool listeningBuilt = false;
        // Held pairs with a moved side: still overlapping?
        int w = 0;
        for (int r = 0; r < _pairs.Count; r++)
        {
            var p = _pairs[r];
            if ((everything || p.a.dirty || p.b.dirty) && !(PairAllowed(p.a, p.b) && Overlap(p.a, p.b)))
            {
                DropPair(p);
                events.Add(new ContactEvent(p.a, p.b, false));
                continue;
            }
            _pairs[w++] = p;
        }
        if (w < _pairs.Count) _pairs.RemoveRange(w, _pairs.Count - w);

        // New pairs: whatever moved searches the tree around itself. Only pairs that a component
        // hears are tracked: a thousand coins on one spot overlap each other a million times,
        // and nobody listens to coin meeting coin. A moved collider nobody hears only has to
        // look at the colliders that are heard, which are few.
        var tree = _world!.DynamicTree;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!everything && !c.dirty) continue;
            c.stamp = _stamp;
            bool heard = Listens(c);
            _candidates.Clear();
            var box = c.proxy!.WorldBoundingBox;
            if (!heard && !listeningBuilt) { CollectListening(); listeningBuilt = true; }
            if (!heard && _listening.Count <= ListenerScanLimit)
            {
                for (int k = 0; k < _listening.Count; k++)
                    if (!JBoundingBox.Disjoint(box, _listening[k].proxy!.WorldBoundingBox)) _candidates.Add(_listening[k]);
            }
            else
            {
                var sink = new ColliderSink { list = _candidates };
                tree.Query(ref sink, box);
            }
            for (int k = 0; k < _candidates.Count; k++)
            {
                var o = _candidates[k];
                if (o == c || o.world != this) continue;
                // o searched already and saw this pair: a heard side searches the whole tree, an unheard one every heard collider.
                if (o.stamp == _stamp) continue;
                if (!heard && !Listens(o)) continue;
                if (!PairAllowed(c, o)) continue;
                long key = Key(c, o);
                if (_pairKeys.Contains(key) || !Overlap(c, o)) continue;
                _pairKeys.Add(key);
                _pairs.Add(new TriggerPair(c, o, key));
                c.overlapCount++; o.overlapCount++;
                events.Add(new ContactEvent(c, o, true));
            }
        }
        _candidates.Clear();
        _listening.Clear();
    }

    void CollectListening()
    {
        _listening.Clear();
        for (int i = 0; i < _colliders.Count; i++)
            if (Listens(_colliders[i])) _listening.Add(_colliders[i]);
    }

    void DropPair(in TriggerPair p)
    {
        _pairKeys.Remove(p.key);
        p.a.overlapCount--; p.b.overlapCount--;
    }

    /// <summary>The collider leaves: each overlap it had ends at the next step, for both sides.</summary>
    void EndPairsOf(Collider c)
    {
        if (c.overlapCount == 0) return;
        int w = 0;
        for (int r = 0; r < _pairs.Count; r++)
        {
            var p = _pairs[r];
            if (p.a == c || p.b == c)
            {
                DropPair(p);
                _pendingEnds.Add(new ContactEvent(p.a, p.b, false));
                continue;
            }
            _pairs[w++] = p;
        }
        if (w < _pairs.Count) _pairs.RemoveRange(w, _pairs.Count - w);
    }

    /// <summary>Whether the two colliders are held as overlapping (trigger pairs only).</summary>
    public bool AreOverlapping(Collider a, Collider b) => a.world == this && b.world == this && _pairKeys.Contains(Key(a, b));

    // ---- queries ----
    // Both walk Jitter's dynamic tree directly (its node array), nearest boxes first, stop at what
    // is already known, and test the exact volumes with our closed forms. Jitter's own RayCast
    // (generic shape tests, ~180 ns each) took about 1.4 us a ray on a 500-collider level, short
    // of the million rays a second the game's per-frame rays want.

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        if (_world == null || _colliders.Count == 0 || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        var d = direction / len;
        var tree = _world.DynamicTree;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return false;
        var nodes = tree.Nodes;
        var o4 = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
        var inv = Vector128.Create(1f / d.X, 1f / d.Y, 1f / d.Z, 0f);
        float best = maxDistance;
        Collider? found = null;
        Vector3 foundNormal = default;

        var stack = _stack;
        var enter = _enter;
        int top;
        if (!Slab(nodes[root].ExpandedBox, o4, inv, best, out float t0)) return false;
        stack[0] = root; enter[0] = t0; top = 1;
        while (top > 0)
        {
            top--;
            if (enter[top] >= best) continue;
            ref readonly var node = ref nodes[stack[top]];
            if (node.IsLeaf)
            {
                if (node.Proxy is not IColliderShape s) continue;
                var c = s.owner;
                if ((c.layerBit & layerMask) == 0 || (!hitTriggers && c.isTrigger)) continue;
                if (!c.RayWorld(origin, d, out float t, out var n)) continue;
                if (t < best) { best = t; found = c; foundNormal = n; }
                continue;
            }
            bool hl = Slab(nodes[node.Left].ExpandedBox, o4, inv, best, out float tl);
            bool hr = Slab(nodes[node.Right].ExpandedBox, o4, inv, best, out float tr);
            if (top + 2 > stack.Length) { Log.Error("PhysicsWorld: tree deeper than the ray stack; the ray stops early."); break; }
            // Nearer child on top so it is opened first.
            if (hl && hr)
            {
                if (tl <= tr) { stack[top] = node.Right; enter[top++] = tr; stack[top] = node.Left; enter[top++] = tl; }
                else { stack[top] = node.Left; enter[top++] = tl; stack[top] = node.Right; enter[top++] = tr; }
            }
            else if (hl) { stack[top] = node.Left; enter[top++] = tl; }
            else if (hr) { stack[top] = node.Right; enter[top++] = tr; }
        }
        if (found == null) return false;
        hit = new RaycastHit(found, origin + d * best, best, foundNormal);
        return true;
    }

    /// <summary>Ray against a tree box: entry distance, if it is entered before <paramref name="limit"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Slab(in TreeBox b, Vector128<float> o, Vector128<float> inv, float limit, out float tEnter)
    {
        // Four lanes at once; the fourth is padding: (pad - 0) * 0 = 0, which the entry clamps to
        // anyway, and is made +inf for the exit. Native min/max: no NaN rules needed here.
        var t1 = (b.VectorMin - o) * inv;
        var t2 = (b.VectorMax - o) * inv;
        var lo = Vector128.MinNative(t1, t2);
        var hi = Vector128.MaxNative(t1, t2).WithElement(3, float.PositiveInfinity);
        lo = Vector128.MaxNative(lo, Vector128.Shuffle(lo, Vector128.Create(1, 0, 3, 2)));
        lo = Vector128.MaxNative(lo, Vector128.Shuffle(lo, Vector128.Create(2, 3, 0, 1)));
        hi = Vector128.MinNative(hi, Vector128.Shuffle(hi, Vector128.Create(1, 0, 3, 2)));
        hi = Vector128.MinNative(hi, Vector128.Shuffle(hi, Vector128.Create(2, 3, 0, 1)));
        float l = lo.ToScalar();
        tEnter = l;
        return l <= hi.ToScalar() && l < limit;
    }

    static bool Touches(Collider c, Vector3 center, float radius, int layerMask, bool hitTriggers) =>
        (c.layerBit & layerMask) != 0 && (hitTriggers || !c.isTrigger)
        && Vector3.DistanceSquared(c.ClosestPoint(center), center) <= radius * radius;

    /// <summary>Colliders whose volume touches the ball, in tree order, into <paramref name="results"/> from <paramref name="start"/>.</summary>
    int SphereQuery(Vector3 center, float radius, int layerMask, bool hitTriggers, Collider[]? results, List<Collider>? list, int start, bool firstOnly)
    {
        if (_world == null || _colliders.Count == 0 || !(radius >= 0f)) return start;
        var tree = _world.DynamicTree;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return start;
        var nodes = tree.Nodes;
        var e = new Vector3(radius);
        var qmin = JX.ToJ(center - e);
        var qmax = JX.ToJ(center + e);
        var q = new JBoundingBox(qmin, qmax);
        int n = start;
        var stack = _stack;
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.ExpandedBox.Disjoint(q)) continue;
            if (node.IsLeaf)
            {
                if (node.Proxy is not IColliderShape s) continue;
                var c = s.owner;
                if (!Touches(c, center, radius, layerMask, hitTriggers)) continue;
                if (results != null)
                {
                    if (n >= results.Length) return n;
                    results[n] = c;
                }
                else list?.Add(c);
                n++;
                if (firstOnly) return n;
                continue;
            }
            if (top + 2 > stack.Length) { Log.Error("PhysicsWorld: tree deeper than the query stack; overlap result is partial."); break; }
            stack[top++] = node.Left;
            stack[top++] = node.Right;
        }
        return n;
    }

    internal int OverlapSphere(Vector3 center, float radius, int layerMask, bool hitTriggers, Collider[] results, int start) =>
        SphereQuery(center, radius, layerMask, hitTriggers, results, null, start, false);

    internal void OverlapSphere(Vector3 center, float radius, int layerMask, bool hitTriggers, List<Collider> results) =>
        SphereQuery(center, radius, layerMask, hitTriggers, null, results, 0, false);

    internal bool CheckSphere(Vector3 center, float radius, int layerMask, bool hitTriggers) =>
        SphereQuery(center, radius, layerMask, hitTriggers, null, null, 0, true) > 0;

    static readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> s_treeFilter = TreeFilter;

    /// <summary>
    /// Which overlapping boxes Jitter keeps as possible contacts. Two colliders without a rigid
    /// body never push each other, so Jitter need not track them: a moved one would otherwise
    /// add and remove a pair for every standalone collider it overlaps, every step. Whether a
    /// collider has a body only changes by leaving and re-joining the tree, so this holds.
    /// </summary>
    static bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is IColliderShape a && proxyB is IColliderShape b && a.owner.rb == null && b.owner.rb == null) return false;
        return World.DefaultDynamicTreeFilter(proxyA, proxyB);
    }

    /// <summary>Keeps triggers and layer pairs that do not touch out of Jitter's contact solving.</summary>
    sealed class LayerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.owner; var cb = b.owner;
            if (ca.isTrigger || cb.isTrigger) return false;
            return Physics.Touch(ca, cb);
        }
    }
}
