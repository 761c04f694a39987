using System.Collections;
using System.Numerics;
using Platform;
using static GlobalSettings;

/// <summary>
/// A guard's vision cone. Five times a second it looks for targets inside the view sphere, the
/// opening angle and a clear line of sight, and tells its guard when the count changes. After
/// every frame it rebuilds the fan on the ground that shows the cone, cut short at obstacles,
/// into the same buffers (no allocation).
/// </summary>
public sealed class FieldOfView : Component
{
    public struct ViewCastInfo
    {
        public bool hit;
        public Vector3 point;
        public float dst;
        public float angle;
        public ViewCastInfo(bool hit, Vector3 point, float dst, float angle) { this.hit = hit; this.point = point; this.dst = dst; this.angle = angle; }
    }

    public struct EdgeInfo
    {
        public Vector3 pointA;
        public Vector3 pointB;
        public EdgeInfo(Vector3 a, Vector3 b) { pointA = a; pointB = b; }
    }

    public const float SearchDelay = 0.2f;
    /// <summary>Sight runs this high above the floor: a line along the floor itself would graze under a wall.</summary>
    public const float SightHeight = 0.5f;
    static readonly WaitForSeconds searchWait = new(SearchDelay);

    public float viewRadius = 6f;
    public float viewAngle = 60f;
    public int targetMask = 1 << GameLayers.Player;
    public int obstacleMask = 1 << GameLayers.Obstacle;
    // Room from the start: a list growing in play allocates.
    public readonly List<Transform> visibleTargets = new(8);
    public float meshResolution = 0.5f;
    public int edgeResolveIterations = 4;
    public float edgeDstThreshold = 0.5f;
    public float maskCutawayDst = 0.1f;
    public MeshRenderer? viewMeshFilter;
    public Material? material;
    Mesh viewMesh = null!;
    Enemy? enemy;
    int previousValue;
    int currentValue;

    // Scratch of one search or one drawing.
    readonly Collider[] targetsInViewRadius = new Collider[16];
    Transform? target;
    Vector3 dirToTarget;
    float dstToTarget;
    int stepCount;
    float stepAngleSize;
    Vector3[] viewPoints = Array.Empty<Vector3>();
    int viewPointCount;
    int vertexCount;
    ViewCastInfo oldViewCast;
    float angle;
    ViewCastInfo newViewCast;
    bool edgeDstThresholdExceeded;
    EdgeInfo edge;
    Vector3[] vertices = Array.Empty<Vector3>();
    int[] triangles = Array.Empty<int>();
    float minAngle, maxAngle;
    Vector3 minPoint, maxPoint;
    ViewCastInfo newViewCast2;
    Vector3 dir;
    RaycastHit hit;
    bool obstacleInReach = true;
    OpenCone open;

    /// <summary>Rays of the last drawing's fan and its edge search (for the budget checks), cast or known to miss.</summary>
    public int raysLastDrawing { get; private set; }

    protected override void Awake()
    {
        viewMesh = new Mesh("View Mesh");
        if (viewMeshFilter != null)
        {
            viewMeshFilter.mesh = viewMesh;
            material = viewMeshFilter.material;
            if (GlobalSettings.scr != null) material.color = scr.scanColor;
        }
        enemy = GetComponent<Enemy>();
    }

    protected override void Start()
    {
        // The cone's buffers for its rays, and its mesh's normals, are made with the level, not at
        // its first drawing in play (a cone out of view is first drawn when it comes into view).
        EnsureRoom(StepCount());
        UseBuffers();
        viewMesh.RecalculateNormals();
        StartCoroutine(FindTargetsWithDelay(SearchDelay));
    }

    // A cone too narrow for one step still shows as one.
    int StepCount() => Math.Max(1, (int)MathF.Round(viewAngle * meshResolution, MidpointRounding.ToEven));

    /// <summary>Room for the points, vertices and triangles of a cone of <paramref name="steps"/> ray steps.</summary>
    void EnsureRoom(int steps)
    {
        int capacity = (steps + 1) * 3;
        if (viewPoints.Length >= capacity) return;
        viewPoints = new Vector3[capacity];
        vertices = new Vector3[capacity + 1];
        triangles = new int[(capacity - 1) * 3];
        for (int i = 0; i < capacity - 1; i++) { triangles[i * 3] = 0; triangles[i * 3 + 1] = i + 1; triangles[i * 3 + 2] = i + 2; }
    }

    /// <summary>The mesh draws from the cone's own buffers (set again only when they were made anew).</summary>
    void UseBuffers()
    {
        if (ReferenceEquals(viewMesh.vertices, vertices)) return;
        viewMesh.Clear();
        viewMesh.vertices = vertices;
        viewMesh.triangles = triangles;
    }

    IEnumerator FindTargetsWithDelay(float delay)
    {
        var wait = delay == SearchDelay ? searchWait : new WaitForSeconds(delay);
        while (true)
        {
            yield return wait;
            FindVisibleTargets();
        }
    }

    void FindVisibleTargets()
    {
        // Nothing is seen while the player cannot play; what was seen stays as it was. (A dead
        // creature is still counted, so the guards that give up on it are the ones in range.)
        if (!scr.playRunning) return;
        visibleTargets.Clear();
        Vector3 origin = transform.position;
        Vector3 forward = transform.forward;
        int n = Physics.OverlapSphereNonAlloc(origin, viewRadius, targetsInViewRadius, targetMask, QueryTriggerInteraction.Collide);
        for (int i = 0; i < n; i++)
        {
            target = targetsInViewRadius[i].transform;
            Vector3 to = target.position - origin;
            float len = to.Length();
            if (len < 1e-6f) continue;
            dirToTarget = to / len;
            if (AngleBetween(forward, dirToTarget) < viewAngle / 2f)
            {
                dstToTarget = len;
                if (!Physics.Raycast(origin + MathX.Up * SightHeight, dirToTarget, dstToTarget, obstacleMask, QueryTriggerInteraction.Collide))
                    visibleTargets.Add(target);
            }
        }
        currentValue = visibleTargets.Count;
        if (currentValue == previousValue) return;
        var player = scr.player;
        if (currentValue >= 1)
        {
            if (player == null || (!player.isCamouflaged && player.currentLimbs != Animals.Bird && !player.dead)) enemy?.HasTarget();
            if (enemy != null) scr.enemiesInRange.Add(enemy);
        }
        else
        {
            if (enemy != null) scr.enemiesInRange.Remove(enemy);
            enemy?.NoTarget();
        }
        previousValue = currentValue;
    }

    /// <summary>Degrees between two unit vectors.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * MathX.Rad2Deg;

    protected override void LateUpdate() => DrawFieldOfView();

    void DrawFieldOfView()
    {
        raysLastDrawing = 0;
        if (viewMeshFilter == null) return;
        // A cone nobody can see costs no rays; it is rebuilt as soon as it comes into view.
        if (!InView()) return;

        // No obstacle within reach: every ray would miss, so none is cast (a guard in the open
        // costs one sphere test instead of a fan of rays). An upright cone in the open has the
        // same shape in the guard's own space wherever it stands, so the last open one is kept.
        obstacleInReach = Physics.CheckSphere(transform.position + MathX.Up * SightHeight, viewRadius * 1.001f + 0.01f,
            obstacleMask, QueryTriggerInteraction.Collide);
        var scale = transform.lossyScale;
        bool upright = Vector3.DistanceSquared(transform.up, MathX.Up) < 1e-8f;
        if (!obstacleInReach && upright && open.rays > 0 && open.radius == viewRadius && open.angle == viewAngle
            && open.resolution == meshResolution && open.cut == maskCutawayDst && open.scale == scale)
        {
            raysLastDrawing = open.rays;
            return;
        }
        open = default;

        stepCount = StepCount();
        stepAngleSize = viewAngle / stepCount;
        EnsureRoom(stepCount);
        viewPointCount = 0;
        oldViewCast = default;
        float yaw = Yaw(transform);
        for (int i = 0; i <= stepCount; i++)
        {
            angle = yaw - viewAngle / 2f + stepAngleSize * i;
            newViewCast = ViewCast(angle);
            if (i >= 1)
            {
                edgeDstThresholdExceeded = MathF.Abs(oldViewCast.dst - newViewCast.dst) > edgeDstThreshold;
                if (oldViewCast.hit != newViewCast.hit || (oldViewCast.hit && newViewCast.hit && edgeDstThresholdExceeded))
                {
                    edge = FindEdge(oldViewCast, newViewCast);
                    if (edge.pointA != Vector3.Zero) viewPoints[viewPointCount++] = edge.pointA;
                    if (edge.pointB != Vector3.Zero) viewPoints[viewPointCount++] = edge.pointB;
                }
            }
            viewPoints[viewPointCount++] = newViewCast.point;
            oldViewCast = newViewCast;
        }

        // Unused vertices sit at the origin, so their triangles have no area.
        var toLocal = transform.worldToLocalMatrix;
        var cut = MathX.Forward * maskCutawayDst;
        vertexCount = viewPointCount + 1;
        vertices[0] = Vector3.Zero;
        for (int i = 0; i < vertexCount - 1; i++) vertices[i + 1] = Vector3.Transform(viewPoints[i], toLocal) + cut;
        for (int i = viewPointCount + 1; i < vertices.Length; i++) vertices[i] = Vector3.Zero;
        UseBuffers();
        viewMesh.RecalculateNormals();
        viewMesh.RecalculateBounds();
        if (!obstacleInReach && upright) open = new OpenCone(raysLastDrawing, viewRadius, viewAngle, meshResolution, maskCutawayDst, scale);
    }

    // What the kept open cone was drawn with (no rays: none kept).
    readonly record struct OpenCone(int rays, float radius, float angle, float resolution, float cut, Vector3 scale);

    bool InView()
    {
        var cam = GlobalSettings.scr != null ? scr.cam : Camera.main;
        if (cam == null) return true;
        // The fan lies within its reach of the guard, give or take the cutaway and the few
        // centimetres the mesh is lifted: a sphere of that size out of the view volume hides it.
        // (A margin on the screen at the guard's depth took in half as many cones again.)
        var t = transform;
        var s = t.lossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return cam.SphereInView(t.position, viewRadius + (MathF.Abs(maskCutawayDst) + 0.1f) * scale + 0.05f);
    }

    ViewCastInfo ViewCast(float globalAngle)
    {
        raysLastDrawing++;
        dir = DirFromAngle(globalAngle, true);
        Vector3 origin = transform.position;
        if (obstacleInReach && Physics.Raycast(origin + MathX.Up * SightHeight, dir, out hit, viewRadius, obstacleMask, QueryTriggerInteraction.Collide))
            return new ViewCastInfo(true, hit.point - MathX.Up * SightHeight, hit.distance, globalAngle);
        return new ViewCastInfo(false, origin + dir * viewRadius, viewRadius, globalAngle);
    }

    EdgeInfo FindEdge(ViewCastInfo minViewCast, ViewCastInfo maxViewCast)
    {
        minAngle = minViewCast.angle;
        maxAngle = maxViewCast.angle;
        minPoint = Vector3.Zero;
        maxPoint = Vector3.Zero;
        for (int i = 0; i < edgeResolveIterations; i++)
        {
            angle = (minAngle + maxAngle) * 0.5f;
            newViewCast2 = ViewCast(angle);
            bool exceeded = MathF.Abs(minViewCast.dst - newViewCast2.dst) > edgeDstThreshold;
            if (newViewCast2.hit == minViewCast.hit && !exceeded)
            {
                minAngle = angle;
                minPoint = newViewCast2.point;
            }
            else
            {
                maxAngle = angle;
                maxPoint = newViewCast2.point;
            }
        }
        return new EdgeInfo(minPoint, maxPoint);
    }

    public Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal) angleInDegrees += Yaw(transform);
        float a = angleInDegrees * MathX.Deg2Rad;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    static float Yaw(Transform t)
    {
        var f = t.forward;
        return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
    }

    /// <summary>One search now, for tests and benchmarks.</summary>
    public void SearchNow() => FindVisibleTargets();
    /// <summary>One drawing now, for tests and benchmarks.</summary>
    public void DrawNow() => DrawFieldOfView();
    public Mesh mesh => viewMesh;
    public int viewPointsLastDrawing => viewPointCount;
}
