// Moving the agents. Each Step runs in iterations of at most 40 ms (so a long frame still turns corners, brakes
// and avoids like a short one), and each iteration has three phases over all agents, so the result does not depend
// on agent order:
//   1. intent  - the velocity each agent wants: the one set for this step, along its path (accelerating, braking
//                to stop at the end), or coasting to a stop; an agent found inside a blocker is pushed out instead;
//                a path follower that stops getting closer plans again from where it is, and squeezes past a crowd;
//   2. avoid   - neighbours from a coarse bucket grid; an agent gives way to neighbours with a lower priority
//                number (half each when equal; in contact the older of two equals keeps its line): it steers aside
//                from a predicted overlap and separates from an actual one;
//   3. move    - the displacement in sub-steps of at most half a cell against the clearance field, so no step length
//                can tunnel; a blocked sub-step keeps its tangential part along the wall normal (the field's gradient).
using System.Numerics;

namespace Platform.Navigation;

public sealed partial class NavWorld
{
    const float MaxIterationDt = 0.04f;
    const float AvoidHorizon = 0.8f;     // seconds ahead an approaching neighbour is noticed
    const float AvoidMargin = 0.05f;     // metres of air kept between agents when passing
    const float SeparationTime = 0.25f;  // an overlap is resolved over about this long
    const float BucketSize = 2f;
    const float AvoidHeight = 1.5f;     // agents further apart vertically are on different floors
    const float ProgressStep = 0.25f;    // metres the remaining distance must shrink by to count as progress
    const float StallTime = 1.5f;        // seconds without progress before the agent plans again from where it is
    const float ReplanWait = 0.5f;       // seconds between recovery re-plans of one agent
    const int MaxRecoveriesPerStep = 2;  // recovery re-plans in one Step (a search is tens of microseconds)
    const float SqueezeProgress = 1.5f;  // metres an agent must gain within SqueezeAfter not to count as held up
    const float SqueezeAfter = 4f;       // seconds held up (re-planning did not help) before squeezing past others
    const float SqueezeTime = 2f;        // seconds a squeezing agent ignores its neighbours

    readonly List<NavAgent> _agents = new(32);
    int[] _bucketHead = Array.Empty<int>();
    int _bucketW, _bucketH;
    float _bucketOx, _bucketOz;
    float _maxAgentRadius, _maxAgentSpeed;
    int _nextSerial;

    /// <summary>At most this many agents re-plan in one Step after the map changed; the rest follow next Step.</summary>
    public int MaxRepathsPerStep { get; set; } = 16;

    public IReadOnlyList<NavAgent> Agents => _agents;

    void ResizeBuckets()
    {
        if (_grid.Count == 0) { _bucketW = _bucketH = 0; return; }
        _bucketOx = _grid.ox;
        _bucketOz = _grid.oz;
        _bucketW = Math.Max(1, (int)MathF.Ceiling(_grid.W * _grid.cs / BucketSize));
        _bucketH = Math.Max(1, (int)MathF.Ceiling(_grid.H * _grid.cs / BucketSize));
        _bucketHead = new int[_bucketW * _bucketH];
    }

    // ---------------------------------------------------------------- agents

    /// <summary>Adds an agent, placed on the nearest walkable point within <see cref="PlacementRange"/>.</summary>
    public NavAgent AddAgent(Vector3 position, float radius)
    {
        CheckFinite(position, nameof(position));
        var a = new NavAgent { world = this, index = _agents.Count, serial = _nextSerial++, position = position, radius = radius };
        _agents.Add(a);
        TryPlace(a);
        return a;
    }

    public void RemoveAgent(NavAgent a)
    {
        if (a.world != this) throw new ArgumentException("agent does not belong to this world", nameof(a));
        int i = a.index, last = _agents.Count - 1;
        _agents[i] = _agents[last];
        _agents[i].index = i;
        _agents.RemoveAt(last);
        a.world = null;
        a.index = -1;
        a.placed = false;
    }

    void TryPlace(NavAgent a)
    {
        EnsureCap(a.radius);
        EnsureBuilt();
        a.placeVersion = _version;
        a.lastPosition = a.position;
        a.placed = false;
        if (_grid.Count == 0) return;
        Vector2 q = Flat(a.position);
        float r = RMove(a.radius);
        if (Valid(q, r)) { a.placed = true; a.position = ToWorld(q, a.position.Y); }
        else if (SamplePosition(a.position, a.radius, PlacementRange, out Vector3 p)) { a.placed = true; a.position = p; }
        a.lastPosition = a.position;
    }

    internal bool WarpAgent(NavAgent a, Vector3 p)
    {
        CheckFinite(p, nameof(p));
        a.ResetPath();
        a.vel = Vector2.Zero;
        a.hasManual = false;
        a.position = p;
        bool ok = SamplePosition(p, a.radius, out Vector3 q);
        a.placed = ok;
        if (ok) a.position = q;
        a.placeVersion = _version;
        a.lastPosition = a.position;
        return ok;
    }

    internal bool SetAgentDestination(NavAgent a, Vector3 target)
    {
        CheckFinite(target, nameof(target));
        if (!a.placed || a.position != a.lastPosition) TryPlaceIfMoved(a);
        if (!a.placed) return false;
        a.requestedTarget = target;
        return Plan(a);
    }

    // Re-places an agent whose position was written from outside, or one that had no floor when the map changed.
    void TryPlaceIfMoved(NavAgent a)
    {
        EnsureBuilt();
        if (a.placed && a.position == a.lastPosition) return;
        if (!a.placed && a.position == a.lastPosition && a.placeVersion == _version) return;
        TryPlace(a);
    }

    bool Plan(NavAgent a)
    {
        if (!FindPath(a.position, a.requestedTarget, a.radius, a.corners, out bool reaches))
        {
            a.ResetPath();
            return false;
        }
        List<Vector3> c = a.corners;
        if (a.suffix.Length < c.Count) a.suffix = new float[Math.Max(c.Count, a.suffix.Length * 2)];
        a.suffix[c.Count - 1] = 0f;
        for (int i = c.Count - 2; i >= 0; i--)
        {
            float dx = c[i + 1].X - c[i].X, dz = c[i + 1].Z - c[i].Z;
            a.suffix[i] = a.suffix[i + 1] + MathF.Sqrt(dx * dx + dz * dz);
        }
        a.cornerIndex = 0;
        a.pathActive = true;
        a.pathPartial = !reaches;
        a.pathVersion = _version;
        a.bestRemaining = a.heldBest = float.PositiveInfinity;
        a.stallTime = a.heldTime = 0f;
        a.wallContact = false;
        return true;
    }

    // ---------------------------------------------------------------- step

    /// <summary>Moves every enabled agent by dt seconds. Velocities set since the last Step apply to this one.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || float.IsInfinity(dt)) return;
        float maxR = 0f;
        for (int i = 0; i < _agents.Count; i++) maxR = MathF.Max(maxR, _agents[i].radius);
        EnsureCap(maxR);
        EnsureBuilt();
        if (_grid.Count > 0)
        {
            int iterations = (int)MathF.Ceiling(dt / MaxIterationDt - 1e-4f);
            if (iterations < 1) iterations = 1;
            float h = dt / iterations;
            int repaths = MaxRepathsPerStep, recoveries = MaxRecoveriesPerStep;
            for (int k = 0; k < iterations; k++) Iterate(h, ref repaths, ref recoveries);
        }
        for (int i = 0; i < _agents.Count; i++) _agents[i].hasManual = false;
    }

    void Iterate(float h, ref int repaths, ref int recoveries)
    {
        int count = _agents.Count;
        float maxR = 0f, maxV = 0f;

        // 1. intent
        for (int i = 0; i < count; i++)
        {
            NavAgent a = _agents[i];
            a.active = false;
            if (!a.enabled) continue;
            if (!a.placed || a.position != a.lastPosition)
            {
                TryPlaceIfMoved(a); // written from outside, or still waiting for floor
                if (!a.placed) continue;
            }
            a.active = true;
            maxR = MathF.Max(maxR, a.radius);
            maxV = MathF.Max(maxV, a.vel.Length());

            Vector2 p = Flat(a.position);
            a.escaping = !Valid(p, RMove(a.radius));
            if (a.escaping)
            {
                int c = _search.NearestOpen(p, REff(a.radius), null, 0, PlacementRange);
                if (c < 0) { a.active = false; a.vel = Vector2.Zero; continue; } // walled in: wait for the map to open
                a.escapeTarget = Refine(_grid.CellCenter(c), p, RLos(a.radius));
                Vector2 d = a.escapeTarget - p;
                float len = d.Length(), v = MathF.Max(a.speed, 2f);
                a.desired = len > 1e-6f ? d / len * MathF.Min(v, len / h) : Vector2.Zero;
                continue;
            }

            if (a.pathActive && a.pathVersion != _version && repaths > 0)
            {
                repaths--;
                Plan(a);
            }

            if (a.hasManual) a.desired = a.manualVel;
            else if (a.pathActive && !a.isStopped && a.corners.Count > 0)
            {
                WatchProgress(a, p, h, ref recoveries);
                a.desired = a.pathActive ? PathVelocity(a, p, h) : Vector2.Zero;
            }
            else a.desired = MoveTowards(a.vel, Vector2.Zero, MathF.Max(a.acceleration, 0f) * h);
        }
        _maxAgentRadius = maxR;
        _maxAgentSpeed = maxV;

        // 2. avoid
        FillBuckets();
        for (int i = 0; i < count; i++)
        {
            NavAgent a = _agents[i];
            if (!a.active) continue;
            a.planned = a.escaping ? a.desired : Avoid(a, a.desired, h);
        }

        // 3. move
        for (int i = 0; i < count; i++)
        {
            NavAgent a = _agents[i];
            if (!a.active) continue;
            Vector2 p0 = Flat(a.position);
            Vector2 p = a.escaping ? p0 + a.planned * h : Move(p0, a.planned * h, RMove(a.radius));
            a.wallContact = !a.escaping && Vector2.DistanceSquared(p, p0 + a.planned * h) > 1e-8f;
            a.vel = a.escaping ? Vector2.Zero : (p - p0) / h; // being pushed out is not walking: nothing to coast on
            a.position = ToWorld(p, a.position.Y);
            a.lastPosition = a.position;
            if (a.updateRotation && !a.escaping) Turn(a, a.planned, h);
            if (a.pathActive) AdvanceCorners(a, p, a.planned.Length() * h);
        }
    }

    // A path is planned from where the agent stood; avoidance and sliding can push it somewhere the next corner is
    // hidden behind a wall (it would press into the wall for ever), and a crowd can hold it back. So an agent that
    // hits a wall without sight of its corner, or that has not got closer for a while, plans again from where it is.
    // Re-plans have a small budget per Step and wait a little per agent, so a jam cannot make every step plan.
    void WatchProgress(NavAgent a, Vector2 p, float h, ref int recoveries)
    {
        int i = Math.Min(a.cornerIndex, a.corners.Count - 1);
        Vector2 ci = Flat(a.corners[i]);
        float remaining = Vector2.Distance(p, ci) + a.suffix[i];
        bool there = remaining <= MathF.Max(a.stoppingDistance, 0f) + ProgressStep;
        a.replanWait -= h;
        a.squeezeTime -= h;
        if (there || remaining < a.bestRemaining - ProgressStep) { a.bestRemaining = MathF.Min(a.bestRemaining, remaining); a.stallTime = 0f; }
        else a.stallTime += h;
        if (there || remaining < a.heldBest - SqueezeProgress) { a.heldBest = MathF.Min(a.heldBest, remaining); a.heldTime = 0f; }
        else a.heldTime += h;
        if (a.heldTime >= SqueezeAfter)
        {
            // Crawling although the way is open (it was planned again meanwhile): agents are in its way. Where the
            // passage is too narrow to step aside, giving way only pushes it back, so it squeezes past for a moment.
            a.squeezeTime = SqueezeTime;
            a.heldTime = 0f;
            a.heldBest = remaining;
        }
        if (a.replanWait > 0f || recoveries <= 0) return;
        bool lost = a.wallContact && !LineOfSight(p, ci, RMove(a.radius));
        if (!lost && a.stallTime < StallTime) return;
        recoveries--;
        a.replanWait = ReplanWait;
        float held = a.heldTime;
        if (!Plan(a)) return;
        // A new way does not undo being held up: that time still counts towards squeezing past.
        a.bestRemaining = a.heldBest = a.suffix[0] + Vector2.Distance(p, Flat(a.corners[0]));
        a.heldTime = held;
    }

    // Velocity along the path: speed changes by at most acceleration, braking so the agent stops where it should;
    // the direction is towards the point the path reaches after this iteration's travel, so corners are rounded
    // by at most one iteration's distance.
    static Vector2 PathVelocity(NavAgent a, Vector2 p, float h)
    {
        List<Vector3> c = a.corners;
        int i = Math.Min(a.cornerIndex, c.Count - 1);
        Vector2 ci = Flat(c[i]);
        float remaining = Vector2.Distance(p, ci) + a.suffix[i];
        float toStop = remaining - MathF.Max(a.stoppingDistance, 0f);
        if (toStop <= 1e-4f) return Vector2.Zero;

        float accel = MathF.Max(a.acceleration, 0f);
        float top = MathF.Max(a.speed, 0f);
        float brake = MathF.Sqrt(2f * accel * toStop);
        float target = MathF.Min(top, brake);
        float current = a.vel.Length();
        float s = current < target ? MathF.Min(target, current + accel * h) : MathF.Max(target, current - accel * h);
        if (accel <= 0f) s = target;
        float travel = MathF.Min(s * h, toStop);
        if (travel <= 0f) return Vector2.Zero;

        // Walk the polyline by 'travel' from p.
        Vector2 from = p;
        float left = travel;
        Vector2 look;
        int k = i;
        while (true)
        {
            Vector2 to = Flat(c[k]);
            float seg = Vector2.Distance(from, to);
            if (seg >= left || k == c.Count - 1)
            {
                look = seg > 1e-6f ? from + (to - from) * MathF.Min(1f, left / seg) : to;
                break;
            }
            left -= seg;
            from = to;
            k++;
        }
        a.lookIndex = k;
        Vector2 d = look - p;
        float len = d.Length();
        return len > 1e-7f ? d / len * (travel / h) : Vector2.Zero;
    }

    void AdvanceCorners(NavAgent a, Vector2 p, float moved)
    {
        List<Vector3> c = a.corners;
        float reach = MathF.Max(0.05f, 0.5f * _grid.cs);
        while (a.cornerIndex < c.Count - 1)
        {
            Vector2 ci = Flat(c[a.cornerIndex]);
            float d = Vector2.Distance(p, ci);
            if (d <= reach) { a.cornerIndex++; continue; }
            // Passed it this iteration: the agent is beyond the corner along the next leg.
            Vector2 next = Flat(c[a.cornerIndex + 1]) - ci;
            if (Vector2.Dot(p - ci, next) > 0f && d <= moved * 1.5f + reach && a.cornerIndex < a.lookIndex) { a.cornerIndex++; continue; }
            break;
        }
    }

    static Vector2 MoveTowards(Vector2 v, Vector2 target, float maxDelta)
    {
        Vector2 d = target - v;
        float l = d.Length();
        return l <= maxDelta || l < 1e-9f ? target : v + d / l * maxDelta;
    }

    static void Turn(NavAgent a, Vector2 v, float h)
    {
        if (v.LengthSquared() < 1e-6f) return;
        float want = MathF.Atan2(v.X, v.Y) * (180f / MathF.PI);
        float diff = want - a.yawDegrees;
        diff -= 360f * MathF.Floor((diff + 180f) / 360f); // -180..180
        float max = MathF.Max(a.angularSpeed, 0f) * h;
        a.yawDegrees += Math.Clamp(diff, -max, max);
        a.yawDegrees -= 360f * MathF.Floor((a.yawDegrees + 180f) / 360f);
    }

    // ---------------------------------------------------------------- avoidance

    void FillBuckets()
    {
        if (_bucketHead.Length == 0) return;
        Array.Fill(_bucketHead, -1);
        for (int i = 0; i < _agents.Count; i++)
        {
            NavAgent a = _agents[i];
            if (!a.active) continue;
            int b = Bucket(a.position.X, a.position.Z);
            a.nextInBucket = _bucketHead[b];
            _bucketHead[b] = i;
        }
    }

    int Bucket(float x, float z) =>
        Math.Clamp((int)((z - _bucketOz) / BucketSize), 0, _bucketH - 1) * _bucketW
        + Math.Clamp((int)((x - _bucketOx) / BucketSize), 0, _bucketW - 1);

    Vector2 Avoid(NavAgent a, Vector2 vd, float h)
    {
        if (_bucketHead.Length == 0 || a.squeezeTime > 0f) return vd;
        Vector2 pa = Flat(a.position);
        float vdLen = vd.Length();
        float range = a.radius + _maxAgentRadius + AvoidMargin + AvoidHorizon * (vdLen + _maxAgentSpeed);
        int bx0 = Math.Clamp((int)((pa.X - range - _bucketOx) / BucketSize), 0, _bucketW - 1);
        int bx1 = Math.Clamp((int)((pa.X + range - _bucketOx) / BucketSize), 0, _bucketW - 1);
        int bz0 = Math.Clamp((int)((pa.Y - range - _bucketOz) / BucketSize), 0, _bucketH - 1);
        int bz1 = Math.Clamp((int)((pa.Y + range - _bucketOz) / BucketSize), 0, _bucketH - 1);
        Vector2 avoid = Vector2.Zero;
        int pri = Math.Clamp(a.avoidancePriority, 0, 99);
        for (int bz = bz0; bz <= bz1; bz++)
            for (int bx = bx0; bx <= bx1; bx++)
                for (int j = _bucketHead[bz * _bucketW + bx]; j >= 0; j = _agents[j].nextInBucket)
                {
                    NavAgent b = _agents[j];
                    if (b == a || MathF.Abs(b.position.Y - a.position.Y) > AvoidHeight) continue; // another floor
                    int pb = Math.Clamp(b.avoidancePriority, 0, 99);
                    if (pri < pb) continue; // right of way: the other one gives way
                    bool tie = pri == pb;
                    float w = tie ? 0.5f : 1f;
                    Vector2 d = Flat(b.position) - pa;
                    float rr = a.radius + b.radius;
                    float dist2 = d.LengthSquared();
                    if (dist2 < rr * rr)
                    {
                        // In contact a tie goes to the older agent: two equals that each gave way half would hold
                        // each other for ever where walls leave no room to step aside (a narrow passage).
                        if (tie && a.serial < b.serial) continue;
                        float dist = MathF.Sqrt(dist2);
                        Vector2 n = dist > 1e-5f ? d / dist : Spread(a.serial, b.serial);
                        avoid -= n * ((rr - dist) / SeparationTime);
                        float closing = Vector2.Dot(vd, n);
                        if (closing > 0f) avoid -= n * closing;
                        continue;
                    }
                    Vector2 vr = vd - b.vel;
                    float vr2 = vr.LengthSquared();
                    if (vr2 < 1e-6f) continue;
                    float t = Vector2.Dot(d, vr) / vr2;
                    if (t <= 0f || t > AvoidHorizon) continue;
                    Vector2 closest = d - vr * t;
                    float m = closest.Length();
                    float want = rr + AvoidMargin;
                    if (m >= want) continue;
                    // Head-on: everyone keeps to the right of their relative motion, so two agents pick opposite sides.
                    Vector2 away = m > 1e-4f ? -closest / m : new Vector2(vr.Y, -vr.X) / MathF.Sqrt(vr2);
                    avoid += away * ((want - m) / MathF.Max(t, h) * w);
                }
        if (avoid == Vector2.Zero) return vd;
        Vector2 v = vd + avoid;
        float cap = MathF.Max(vdLen, MathF.Max(a.speed, 0f));
        float l = v.Length();
        return l > cap && l > 1e-9f ? v * (cap / l) : v;
    }

    static Vector2 Spread(int i, int j)
    {
        float ang = (i * 2.39996f) - (j * 0.7f);
        return new Vector2(MathF.Cos(ang), MathF.Sin(ang));
    }

    // ---------------------------------------------------------------- motion

    /// <summary>Moves p by disp against the clearance field for radius r (already reduced), never more than half a
    /// cell per sub-step, sliding along walls.</summary>
    Vector2 Move(Vector2 p, Vector2 disp, float r)
    {
        float len = disp.Length();
        if (len < 1e-7f) return p;
        float maxSub = 0.5f * _grid.cs;
        int n = (int)MathF.Ceiling(len / maxSub);
        Vector2 sub = disp / n;
        for (int k = 0; k < n; k++)
        {
            Vector2 t = p + sub;
            if (Valid(t, r)) { p = t; continue; }
            if (!Slide(ref p, sub, r)) break;
        }
        return p;
    }

    bool Slide(ref Vector2 p, Vector2 sub, float r)
    {
        float subLen2 = sub.LengthSquared();
        Vector2 nrm = _grid.Gradient(p.X, p.Y);
        if (nrm != Vector2.Zero)
        {
            float into = Vector2.Dot(sub, nrm);
            Vector2 tang = into < 0f ? sub - into * nrm : sub;
            if (tang.LengthSquared() > 1e-12f)
            {
                Vector2 c = p + tang;
                float cl = _grid.Sample(c.X, c.Y);
                if (cl < r)
                {
                    // Along a curved boundary the tangent drifts inwards; push back out onto it.
                    Vector2 n2 = _grid.Gradient(c.X, c.Y);
                    if (n2 != Vector2.Zero) c += n2 * (r - cl + 1e-4f);
                }
                if (Valid(c, r) && (c - p).LengthSquared() <= subLen2 * 2.25f) { p = c; return true; }
            }
        }
        // Axis-separated fallback for corners where the gradient is ambiguous.
        Vector2 ax = new(sub.X, 0f), az = new(0f, sub.Y);
        if (MathF.Abs(sub.Y) > MathF.Abs(sub.X)) (ax, az) = (az, ax);
        if (ax.LengthSquared() > 1e-12f && Valid(p + ax, r)) { p += ax; return true; }
        if (az.LengthSquared() > 1e-12f && Valid(p + az, r)) { p += az; return true; }
        return false;
    }
}
