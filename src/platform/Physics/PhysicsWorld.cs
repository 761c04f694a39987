using System.Numerics;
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
/// only duplicate it. The queries walk its nodes themselves to be fast enough.
/// One file per part: the world and its Jitter setup here, then <c>.Membership</c> (colliders
/// and bodies joining and leaving), <c>.Step</c>, <c>.Triggers</c> (overlaps) and <c>.Queries</c>.
/// </summary>
public sealed partial class PhysicsWorld
{
    const float StaticFriction = 0.6f;

    readonly Scene _scene;
    World? _world;
    bool _closed;
    readonly List<Collider> _colliders = new();
    // The colliders standing alone (no rigid body), in the order of _colliders, made again after
    // any joining, leaving or change of body: most colliders of a busy level ride on bodies, and
    // looking at each of them every step only to pass it by was a cold read apiece.
    readonly List<Collider> _standalone = new();
    int _membership, _standaloneBuilt = -1;
    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _scratch = new(16);
    readonly LayerFilter _filter = new();
    int _stamp;
    int _matrixVersion;
    bool _nudged; // something may have woken a sleeping body since the last Jitter step
    Vector3 _gravity;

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
        // Jitter takes a shape off its body with List.Remove, which builds the type's comparer the
        // first time: the first collider switched off would allocate it in play.
        _ = EqualityComparer<RigidBodyShape>.Default;
        _world = w;
        return w;
    }

    /// <summary>
    /// Jitter gathers the islands that fall asleep in one step in a list that starts small: a wall
    /// of pieces settling together grows it in the middle of play. A level's worth of lone bodies
    /// fall asleep together once here, while the scene loads, and are taken out again. Each holds a
    /// small shape, far apart from the others, so that their leaving also leaves room in the tree's
    /// list of free nodes: a collider switched off in play (a coin picked up) no longer grows it.
    /// </summary>
    static void RoomForSleepingIslands(World w)
    {
        const int Room = 256;
        var warm = new RigidBody[Room];
        for (int i = 0; i < Room; i++)
        {
            var b = w.CreateRigidBody();
            b.AffectedByGravity = false;
            b.Position = new JVector(i * 10f, -1e6f, 0);
            b.AddShape(new SphereShape(0.5f), MassInertiaUpdateMode.Preserve);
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
        _colliders.Clear(); _standalone.Clear(); _listening.Clear(); _bodies.Clear(); _pairs.Clear(); _pairKeys.Clear(); _pendingEnds.Clear(); _releases.Clear();
        _world?.Dispose();
        _world = null;
    }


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
