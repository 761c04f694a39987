using System.Numerics;
using Platform;

namespace Game.Bot;

/// <summary>
/// Where the cones and spots of a level will be over the next seconds. Patrols, look-arounds and
/// sweeps are deterministic, so each guard's path and facing and each tower's spot are stepped
/// ahead from their state now; an alerted guard or a chasing tower is taken to stay as it is.
/// Built into buffers kept between calls, so forecasting allocates nothing once the level's
/// opponents are known.
/// </summary>
public sealed class ConeForecast
{
    /// <summary>Seconds between two forecast poses.</summary>
    public const float Step = 0.1f;
    /// <summary>How far ahead poses are known: two look-arounds of a standing guard.</summary>
    public const float Horizon = 12f;
    public const int Steps = (int)(Horizon / Step) + 1;
    /// <summary>Half the creature's width, added to reaches and spots.</summary>
    const float Creature = 0.45f;

    readonly List<Enemy> guards = new();
    readonly List<Watchtower> towers = new();
    readonly List<float> spotRadii = new();
    Vector3[] guardPos = Array.Empty<Vector3>();
    Vector2[] guardFacing = Array.Empty<Vector2>();
    // Degrees added to a cone's half-angle at a pose: a guard turning about cannot be known to turn left or right.
    float[] guardSpread = Array.Empty<float>();
    bool[] guardLive = Array.Empty<bool>();
    Vector3[] spotPos = Array.Empty<Vector3>();
    bool[] towerLive = Array.Empty<bool>();

    /// <summary>Takes the level's opponents; call once a level is built.</summary>
    public void Begin(GlobalSettings hub)
    {
        guards.Clear();
        towers.Clear();
        spotRadii.Clear();
        guards.AddRange(hub.enemies);
        foreach (var w in Engine.FindAll<Watchtower>())
        {
            towers.Add(w);
            spotRadii.Add(w.viewPoint.gameObject.GetComponent<CapsuleCollider>()?.radius ?? 1.5f);
        }
        guardPos = new Vector3[guards.Count * Steps];
        guardFacing = new Vector2[guards.Count * Steps];
        guardSpread = new float[guards.Count * Steps];
        guardLive = new bool[guards.Count];
        spotPos = new Vector3[towers.Count * Steps];
        towerLive = new bool[towers.Count];
    }

    /// <summary>Steps every opponent ahead from now.</summary>
    public void Update()
    {
        float now = Time.time;
        for (int g = 0; g < guards.Count; g++) Forecast(g, now);
        for (int t = 0; t < towers.Count; t++) Forecast(t);
    }

    void Forecast(int g, float now)
    {
        var e = guards[g];
        var cone = e.Cone;
        guardLive[g] = !e.dead && !e.isDestroyed && cone != null && cone.enabled && e.gameObject.activeInHierarchy;
        if (!guardLive[g]) return;
        Vector3 pos = e.transform.position;
        Vector2 facing = Flat(e.transform.forward);
        var points = e.patrolPoints;
        int index = e.wanderIndex;
        Vector3 target = e.TargetPoint;
        float nextLook = e.NextLookTime - now;
        bool pausing = e.patrolStepRunning;
        float resume = e.patrolResumeTime - now;
        bool walking = e.wander && e.canMove && !pausing;
        // Turning blends a share of the way each frame: over a step, all but exp(-aimSpeed * step) of it.
        float turn = 1f - MathF.Exp(-MathF.Max(0f, e.aimSpeed) * Step);
        for (int k = 0; k < Steps; k++)
        {
            float t = k * Step;
            float spread = 0f;
            if (k > 0 && !e.hasTarget)
            {
                if (!e.wander)
                {
                    if (t > nextLook && points.Count > 0)
                    {
                        nextLook += Enemy.LookInterval;
                        index = (index + 1) % points.Count;
                        target = points[index];
                    }
                    facing = Turn(facing, Flat(target - pos), turn, ref spread);
                }
                else if (pausing)
                {
                    if (t >= resume && points.Count > 0)
                    {
                        pausing = false;
                        walking = true;
                        index = (index + 1) % points.Count;
                        target = points[index];
                    }
                }
                else if (walking)
                {
                    Vector3 to = target - pos;
                    to.Y = 0f;
                    float left = to.Length();
                    float stride = e.speed * Step;
                    if (left > 1e-4f)
                    {
                        // The agent turns a full turn a second and walks as it turns.
                        facing = Turn(facing, Flat(to), AgentTurn, ref spread);
                        pos += to / left * MathF.Min(stride, left);
                    }
                    if ((target - pos).LengthSquared() <= e.stopDistance)
                    {
                        walking = false;
                        pausing = true;
                        resume = t + MathF.Max(e.waitTimeBeforeMoveAgain, Step);
                    }
                }
            }
            guardPos[g * Steps + k] = pos;
            guardFacing[g * Steps + k] = facing;
            guardSpread[g * Steps + k] = spread;
        }
    }

    void Forecast(int i)
    {
        var w = towers[i];
        towerLive[i] = !w.isDestroyed && w.gameObject.activeInHierarchy;
        if (!towerLive[i]) return;
        Vector3 spot = w.viewPoint.position;
        Vector3 a = w.startPoint.position, b = w.endPoint.position;
        float timer = w.sweepTimer;
        float follow = 1f - MathF.Exp(-MathF.Max(0f, w.followSpeed) * Step);
        for (int k = 0; k < Steps; k++)
        {
            if (k > 0 && w.scan && !w.followTarget)
            {
                timer += Step;
                float s = Math.Clamp(Watchtower.PingPong(timer * w.scanSpeed), 0f, 1f);
                spot = Vector3.Lerp(spot, Vector3.Lerp(a, b, s), follow);
            }
            spotPos[i * Steps + k] = spot;
        }
    }

    /// <summary>Degrees a walking guard turns in one step (its agent turns 360° a second).</summary>
    const float AgentTurn = 36f;

    /// <summary>
    /// Turns <paramref name="from"/> towards <paramref name="to"/> by the shorter way: a share of the
    /// angle (below 1) or at most that many degrees (1 and above). A turn of nearly half a circle could go
    /// either way, so while it lasts the cone is taken to sweep both sides.
    /// </summary>
    static Vector2 Turn(Vector2 from, Vector2 to, float shareOrDegrees, ref float spread)
    {
        if (to.LengthSquared() < 1e-8f) return from;
        if (from.LengthSquared() < 1e-8f) return Vector2.Normalize(to);
        float a = MathF.Atan2(from.X, from.Y) * MathX.Rad2Deg;
        float b = MathF.Atan2(to.X, to.Y) * MathX.Rad2Deg;
        float delta = b - a;
        while (delta > 180f) delta -= 360f;
        while (delta < -180f) delta += 360f;
        if (MathF.Abs(delta) > 150f) spread = 180f;
        float turn = shareOrDegrees < 1f ? delta * shareOrDegrees : Math.Clamp(delta, -shareOrDegrees, shareOrDegrees);
        float r = (a + turn) * MathX.Deg2Rad;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>
    /// Whether a point on the floor lies, <paramref name="seconds"/> from now, in a live guard's cone
    /// (with clear sight) or a tower's spot, widened by the margins.
    /// </summary>
    public bool Watched(Vector3 p, float seconds, float margin, float angleMargin)
    {
        int k = Math.Clamp((int)MathF.Round(seconds / Step), 0, Steps - 1);
        for (int i = 0; i < towers.Count; i++)
        {
            if (!towerLive[i]) continue;
            if (Flat(p - spotPos[i * Steps + k]).Length() < spotRadii[i] + Creature + margin) return true;
        }
        for (int g = 0; g < guards.Count; g++)
        {
            if (!guardLive[g] || guards[g].dead) continue;
            var cone = guards[g].Cone!;
            Vector3 origin = guardPos[g * Steps + k];
            Vector2 to = Flat(p - origin);
            float dist = to.Length();
            if (dist > cone.viewRadius + Creature + margin) continue;
            if (dist < 0.6f) return true;
            to /= dist;
            Vector2 facing = guardFacing[g * Steps + k];
            float half = cone.viewAngle / 2f + angleMargin + guardSpread[g * Steps + k] + MathF.Asin(MathF.Min(1f, Creature / dist)) * MathX.Rad2Deg;
            float cos = Vector2.Dot(facing, to);
            if (MathF.Acos(Math.Clamp(cos, -1f, 1f)) * MathX.Rad2Deg >= half) continue;
            var dir = new Vector3(to.X, 0f, to.Y);
            if (!Physics.Raycast(origin + MathX.Up * FieldOfView.SightHeight, dir, dist, cone.obstacleMask, QueryTriggerInteraction.Collide)) return true;
        }
        return false;
    }

    /// <summary>The forecast place and facing of the level's <paramref name="guard"/>-th guard, <paramref name="seconds"/> from the last update.</summary>
    public (Vector3 position, Vector2 facing) GuardPose(int guard, float seconds)
    {
        int k = guard * Steps + Math.Clamp((int)MathF.Round(seconds / Step), 0, Steps - 1);
        return (guardPos[k], guardFacing[k]);
    }

    /// <summary>The forecast centre of the <paramref name="tower"/>-th tower's spot, <paramref name="seconds"/> from the last update.</summary>
    public Vector3 SpotAt(int tower, float seconds) => spotPos[tower * Steps + Math.Clamp((int)MathF.Round(seconds / Step), 0, Steps - 1)];

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
