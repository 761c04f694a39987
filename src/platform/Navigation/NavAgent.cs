// One navigation agent: plain settings fields the game tunes directly, plus the state NavWorld.Step advances.
// It moves in one of three ways each step: by a velocity set for that step (the player), along its path
// (guards, the finish walk-in), or it coasts to a stop. All of its buffers are owned here and reused,
// so following and re-planning paths allocates nothing once a path of that length has been seen.
using System.Numerics;

namespace Platform.Navigation;

/// <summary>An agent moved by <see cref="NavWorld.Step"/>. Create it with <see cref="NavWorld.AddAgent"/>.</summary>
public sealed class NavAgent
{
    internal NavWorld? world;
    internal int index = -1;
    internal int serial; // order of creation in its world: breaks priority ties (the index moves on removal)

    /// <summary>Disabled agents are not moved and take no part in avoidance; their path is kept.</summary>
    public bool enabled = true;
    /// <summary>Ground position; read it back after Step. Use <see cref="Warp"/> to teleport.</summary>
    public Vector3 position;
    /// <summary>Facing in degrees about +Y (0 looks along +z, 90 along +x).</summary>
    public float yawDegrees;
    /// <summary>When set, the facing turns towards the motion at <see cref="angularSpeed"/>.</summary>
    public bool updateRotation = true;
    public float radius = 0.5f, speed = 3.5f, angularSpeed = 120f, acceleration = 8f, stoppingDistance;
    /// <summary>0..99; against a neighbour with a larger number this agent keeps its line and the other gives way.</summary>
    public int avoidancePriority = 50;
    /// <summary>Halts path following (the agent decelerates); the path is kept.</summary>
    public bool isStopped;

    // Motion state (ground plane: X = world x, Y = world z).
    internal Vector2 vel;
    internal Vector2 manualVel;
    internal bool hasManual;

    // Path state.
    internal readonly List<Vector3> corners = new(32);
    internal float[] suffix = new float[32];   // path length from corner i to the end
    internal int cornerIndex;
    internal bool pathActive, pathPartial;
    internal Vector3 requestedTarget;
    internal int pathVersion;
    // Progress watch: the least remaining distance reached on this path and how long since it last shrank by a
    // little (re-plan) and by a lot (squeeze past), whether the last move ran into a wall, how long until the next
    // recovery re-plan is allowed, and how long the agent still ignores its neighbours.
    internal float bestRemaining, stallTime, heldBest, heldTime, replanWait, squeezeTime;
    internal bool wallContact;

    // Placement: whether the agent stands on the map; retried when the map or the position changes.
    internal bool placed;
    internal int placeVersion = -1;
    internal Vector3 lastPosition;

    // Per-iteration scratch, so Step needs no arrays of its own.
    internal bool active, escaping;
    internal Vector2 desired, planned, escapeTarget;
    internal int lookIndex;
    internal int nextInBucket;

    internal NavAgent() { }

    /// <summary>Set: steer by this velocity for the next Step (overrides path following for that step; y is ignored).
    /// Get: the actual ground velocity of the last step.</summary>
    public Vector3 velocity
    {
        get => new(vel.X, 0f, vel.Y);
        set { manualVel = new Vector2(value.X, value.Z); hasManual = true; }
    }

    /// <summary>Whether the agent has a path. It keeps it after arriving (and walks back if pushed away) until
    /// <see cref="ResetPath"/> or a new destination.</summary>
    public bool hasPath => pathActive;

    /// <summary>End of the current path (the nearest reachable point to the requested target), or the position.</summary>
    public Vector3 destination => pathActive && corners.Count > 0 ? corners[^1] : position;

    /// <summary>Whether the path ends short of the requested target because the target could not be reached.</summary>
    public bool isPathPartial => pathActive && pathPartial;

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!pathActive || corners.Count == 0) return 0f;
            int i = Math.Min(cornerIndex, corners.Count - 1);
            Vector3 c = corners[i];
            float dx = c.X - position.X, dz = c.Z - position.Z;
            return MathF.Sqrt(dx * dx + dz * dz) + suffix[i];
        }
    }

    /// <summary>Enabled and standing on walkable ground of its world.</summary>
    public bool isOnNavMesh => enabled && placed && world != null && world.HasFloorUnder(position);

    /// <summary>Corners of the current path, start first (read only; reused between paths).</summary>
    public IReadOnlyList<Vector3> pathCorners => corners;

    /// <summary>Index of the corner the agent is heading for.</summary>
    public int currentCorner => cornerIndex;

    /// <summary>Facing as a rotation about +Y.</summary>
    public Quaternion rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * (MathF.PI / 180f));

    /// <summary>Plans a path to the target (to the nearest reachable point when the target is off the walkable area
    /// or cut off) and follows it at speed and acceleration. False when the agent is not on the map or no path exists.</summary>
    public bool SetDestination(Vector3 target) => world != null && world.SetAgentDestination(this, target);

    /// <summary>Drops the path; the agent decelerates to a stop.</summary>
    public void ResetPath()
    {
        pathActive = false;
        pathPartial = false;
        corners.Clear();
        cornerIndex = 0;
    }

    /// <summary>Teleports to the nearest walkable point for this radius (path and velocity are cleared).
    /// False when there is no walkable ground; the agent then stays at p, off the map.</summary>
    public bool Warp(Vector3 p) => world != null ? world.WarpAgent(this, p) : false;
}
