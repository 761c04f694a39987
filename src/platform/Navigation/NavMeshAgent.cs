using System.Numerics;
using Platform.Navigation;

namespace Platform;

/// <summary>
/// Moves its object over the scene's walkable ground. While switched on, the agent owns the
/// object's position (and its yaw, with <see cref="updateRotation"/>): after every navigation
/// step the object is put where the agent is. It moves either by a <see cref="velocity"/> set
/// every physics step (the player) or along a path to <see cref="SetDestination"/> (guards, the
/// finish walk-in), keeping to walkable ground and out of enabled obstacles at any step length.
/// Switching it on places the agent at the object's current position; switched off, the object
/// is free for routines to move. An object moved from outside while the agent is on makes the
/// agent continue from there.
/// </summary>
public sealed class NavMeshAgent : Component
{
    [SerializeField] float _speed = 3.5f;
    [SerializeField] float _angularSpeed = 120f;
    [SerializeField] float _acceleration = 8f;
    [SerializeField] float _stoppingDistance;
    [SerializeField] float _radius = 0.5f;
    [SerializeField] int _avoidancePriority = 50;
    [SerializeField] bool _updateRotation = true;

    NavAgent? _agent;
    Scene? _scene;
    internal int listIndex = -1;
    Vector3 _written;
    float _writtenYaw;
    int _writtenVersion = int.MinValue;

    /// <summary>Top speed along a path, metres per second.</summary>
    public float speed { get => _speed; set { _speed = value; if (_agent != null) _agent.speed = value; } }
    /// <summary>Turning speed towards the motion, degrees per second.</summary>
    public float angularSpeed { get => _angularSpeed; set { _angularSpeed = value; if (_agent != null) _agent.angularSpeed = value; } }
    /// <summary>Speeding up and braking along a path, metres per second squared.</summary>
    public float acceleration { get => _acceleration; set { _acceleration = value; if (_agent != null) _agent.acceleration = value; } }
    /// <summary>A path ends this far short of its destination.</summary>
    public float stoppingDistance { get => _stoppingDistance; set { _stoppingDistance = value; if (_agent != null) _agent.stoppingDistance = value; } }
    /// <summary>Kept clear of obstacles, floor edges and other agents.</summary>
    public float radius { get => _radius; set { _radius = value; if (_agent != null) _agent.radius = value; } }
    /// <summary>0..99; the lower number has right of way, the other gives way.</summary>
    public int avoidancePriority { get => _avoidancePriority; set { _avoidancePriority = value; if (_agent != null) _agent.avoidancePriority = value; } }
    /// <summary>Whether the agent turns its object to face the motion.</summary>
    public bool updateRotation { get => _updateRotation; set { _updateRotation = value; if (_agent != null) _agent.updateRotation = value; } }

    bool live => _agent != null && listIndex >= 0;

    /// <summary>Set: steer by this velocity for the coming navigation step (set it every physics step;
    /// ignored while switched off). Get: the ground velocity of the last step.</summary>
    public Vector3 velocity
    {
        get => _agent != null ? _agent.velocity : Vector3.Zero;
        set { if (live) _agent!.velocity = value; }
    }

    /// <summary>Plans a path (to the nearest reachable point when the target cannot be reached) and follows it.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!live) { Log.Warning($"NavMeshAgent on '{gameObject.name}': SetDestination needs a switched-on agent."); return false; }
        return _agent!.SetDestination(target);
    }

    /// <summary>Where the current path ends, or the agent's position without one.</summary>
    public Vector3 destination => _agent != null ? _agent.destination : transform.position;

    public void ResetPath() => _agent?.ResetPath();

    public bool hasPath => _agent != null && _agent.hasPath;

    /// <summary>Paths are planned at once; never pending.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "read on the agent, as other agent state is")]
    public bool pathPending => false;

    /// <summary>Whether the path ends short of the requested target, which could not be reached.</summary>
    public bool isPathPartial => _agent != null && _agent.isPathPartial;

    public float remainingDistance => _agent != null ? _agent.remainingDistance : 0f;

    public bool isOnNavMesh => live && _agent!.isOnNavMesh;

    /// <summary>Halts path following (the agent brakes); the path is kept.</summary>
    public bool isStopped
    {
        get => _agent != null && _agent.isStopped;
        set { if (_agent != null) _agent.isStopped = value; }
    }

    /// <summary>Teleports to the nearest walkable point (the path and velocity are dropped) and places the object there.</summary>
    public bool Warp(Vector3 position)
    {
        if (!live) { Log.Warning($"NavMeshAgent on '{gameObject.name}': Warp needs a switched-on agent."); return false; }
        bool ok = _agent!.Warp(position);
        SyncOut();
        return ok;
    }

    /// <summary>The library agent behind this component (made when the object wakes; off while the component is).</summary>
    public NavAgent? navAgent => _agent;

    // The agent joins the world when the object wakes, with the level, and only switches on and
    // off afterwards: an agent switched on in play (the creature leaving the lift) allocates nothing.
    protected internal override void Awake()
    {
        var scene = gameObject.scene;
        if (scene == null) return;
        MakeAgent(scene);
        _agent!.enabled = false;
    }

    void MakeAgent(Scene scene)
    {
        _scene = scene;
        _agent = scene.navigation.AddAgent(transform.position, _radius);
        _agent.speed = _speed; _agent.angularSpeed = _angularSpeed; _agent.acceleration = _acceleration;
        _agent.stoppingDistance = _stoppingDistance; _agent.avoidancePriority = _avoidancePriority;
        _agent.updateRotation = _updateRotation;
    }

    protected internal override void OnEnable()
    {
        var scene = gameObject.scene;
        if (scene == null) { Log.Warning($"NavMeshAgent on '{gameObject.name}' has no scene; it stays still."); return; }
        if (_agent != null && _scene != scene) Forget();
        var t = transform;
        if (_agent == null) MakeAgent(scene);
        _agent!.enabled = true;
        _agent.Warp(t.position);
        _agent.yawDegrees = NavigationSync.Yaw(t.rotation);
        _writtenYaw = _agent.yawDegrees;
        NavComponents.Add(scene.navComponents.agents, this, ref listIndex);
        SyncOut();
    }

    protected internal override void OnDisable()
    {
        // No delegate here: a lambda's cache is made the first time it runs, which would be in play.
        if (_scene != null && listIndex >= 0)
        {
            NavComponents.SwapRemove(_scene.navComponents.agents, listIndex).listIndex = listIndex;
            listIndex = -1;
        }
        if (_agent != null) _agent.enabled = false;
    }

    protected internal override void OnDestroy() => Forget();

    void Forget()
    {
        if (_agent != null && _scene != null && _agent.world == _scene.navigation) _scene.navigation.RemoveAgent(_agent);
        _agent = null;
    }

    /// <summary>Before a navigation step: an object moved or turned from outside moves the agent.</summary>
    internal void SyncIn()
    {
        var t = transform;
        if (t.version == _writtenVersion) return;
        _writtenVersion = t.version;
        var p = t.position;
        if (p != _written) { _agent!.position = p; _written = p; } // the agent re-places itself from there, path kept
        float yaw = NavigationSync.Yaw(t.rotation);
        if (MathF.Abs(MathX.DeltaAngle(yaw, _writtenYaw)) > 1e-3f) { _agent!.yawDegrees = yaw; _writtenYaw = yaw; }
    }

    /// <summary>After a navigation step: the object goes where the agent is (only when it moved or turned).</summary>
    internal void SyncOut()
    {
        var a = _agent!;
        var t = transform;
        if (a.position != _written)
        {
            _written = a.position;
            t.position = _written;
        }
        if (_updateRotation && a.yawDegrees != _writtenYaw)
        {
            _writtenYaw = a.yawDegrees;
            t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _writtenYaw * MathX.Deg2Rad);
        }
        _writtenVersion = t.version;
    }
}
