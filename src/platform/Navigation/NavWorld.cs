// The navigation world: walkable floor rectangles and box blockers rasterised into a clearance grid (NavGrid),
// path queries on it (NavSearch + line-of-sight smoothing) and the agents it moves (NavWorld.Crowd.cs).
//
// Why lazy: level loading adds a hundred tiles and blockers one by one, and a bird toggles several blockers in one
// frame. Changes only record dirty cell rectangles; the map is brought up to date by the next query or Step, once,
// touching only those rectangles (the whole grid only when the floor grows past the current bounds).
//
// Why 0.2 m cells by default: a 0.5 m agent is 2.5 cells, a 1.5 m door 7 cells, a 0.5 m wall 2-3 cells, so corners
// and gaps come out within 10 cm; a 40 m level is 200 x 200 cells (a few hundred KB), small enough for a fast search.
using System.Numerics;

namespace Platform.Navigation;

/// <summary>Walkable area, blockers, path queries and agents. Single-threaded; call <see cref="Step"/> once per
/// physics step. Only the ground footprint of shapes matters; heights decide which floor a blocker stands on.</summary>
public sealed partial class NavWorld
{
    readonly NavGrid _grid;
    readonly NavSearch _search;
    readonly List<WalkableShape> _walkables = new();
    readonly List<BlockerShape> _blockers = new();
    readonly CellRect[] _dirty = new CellRect[16];
    int _dirtyCount;
    bool _realloc, _capDirty;
    int _version;
    float _floorMinX, _floorMinZ, _floorMaxX, _floorMaxZ; // floor bounds the grid was sized for
    Vector2[] _pts = new Vector2[256];
    int[] _keep = new int[256];

    /// <summary>Creates an empty world. <paramref name="cellSize"/> is the grid resolution in metres: 0.2 keeps
    /// corners and gaps within 10 cm of the shapes and a 40 m level at 200 x 200 cells.</summary>
    public NavWorld(float cellSize = 0.2f)
    {
        if (!(cellSize > 0f) || float.IsInfinity(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cell size must be a positive number of metres");
        _grid = new NavGrid(cellSize);
        _search = new NavSearch(_grid);
    }

    /// <summary>Grid resolution in metres.</summary>
    public float CellSize => _grid.cs;

    /// <summary>Bumps whenever the map is rebuilt (after a change, at the next query or Step).</summary>
    public int Version => _version;

    /// <summary>Neighbouring floor cells whose heights differ by more than this are not connected (a ledge).</summary>
    public float MaxStepHeight
    {
        get => _grid.maxStepHeight;
        set { _grid.maxStepHeight = MathF.Max(0f, value); _realloc = true; }
    }

    /// <summary>A blocker blocks floors whose height lies within its vertical extent widened by this much.</summary>
    public float BlockerHeightTolerance
    {
        get => _grid.blockerHeightTolerance;
        set { _grid.blockerHeightTolerance = MathF.Max(0f, value); _realloc = true; }
    }

    /// <summary>How far (metres) an agent off the walkable area is moved onto it when added or pushed out.</summary>
    public float PlacementRange { get; set; } = 3f;

    /// <summary>Number of grid cells currently allocated (diagnostics).</summary>
    public int CellCount { get { EnsureBuilt(); return _grid.Count; } }

    /// <summary>Jump points expanded by the last grid search (diagnostics).</summary>
    public int LastSearchExpanded => _search.lastExpanded;

    // ---------------------------------------------------------------- shapes

    /// <summary>Adds a walkable rectangle at height center.Y, sizeXZ metres along its local x and z, yawed about +Y.
    /// Returns its id.</summary>
    public int AddWalkable(Vector3 center, Vector2 sizeXZ, float yawDegrees = 0)
    {
        CheckFinite(center, nameof(center));
        var w = new WalkableShape();
        w.Set(center, sizeXZ, yawDegrees);
        _walkables.Add(w);
        if (_grid.Count == 0 || w.minX < _floorMinX || w.minZ < _floorMinZ || w.maxX > _floorMaxX || w.maxZ > _floorMaxZ)
            _realloc = true;
        else
            MarkDirty(_grid.CellsAround(w.minX, w.minZ, w.maxX, w.maxZ, 1));
        return _walkables.Count - 1;
    }

    public void RemoveWalkable(int id)
    {
        WalkableShape w = Walkable(id);
        w.alive = false;
        MarkDirty(_grid.CellsAround(w.minX, w.minZ, w.maxX, w.maxZ, 1));
    }

    /// <summary>Adds a box blocker (centre, full size in its own axes, rotation). Returns its id.</summary>
    public int AddBlocker(Vector3 center, Vector3 size, Quaternion rotation, bool enabled = true)
    {
        CheckFinite(center, nameof(center));
        CheckFinite(size, nameof(size));
        var b = new BlockerShape();
        b.Set(center, size, rotation, enabled);
        _blockers.Add(b);
        if (enabled) MarkBlocker(b);
        return _blockers.Count - 1;
    }

    /// <summary>Moves, resizes or switches a blocker; only the cells under the old and the new footprint are rebuilt,
    /// and nothing at all when nothing changed.</summary>
    public void SetBlocker(int id, Vector3 center, Vector3 size, Quaternion rotation, bool enabled)
    {
        CheckFinite(center, nameof(center));
        CheckFinite(size, nameof(size));
        BlockerShape b = Blocker(id);
        if (b.SameAs(center, size, rotation, enabled)) return;
        if (b.enabled) MarkBlocker(b);
        b.Set(center, size, rotation, enabled);
        if (b.enabled) MarkBlocker(b);
    }

    /// <summary>Switches a blocker on or off, keeping its box.</summary>
    public void SetBlockerEnabled(int id, bool enabled)
    {
        BlockerShape b = Blocker(id);
        SetBlocker(id, b.center, b.size, b.rotation, enabled);
    }

    public bool IsBlockerEnabled(int id) => Blocker(id).enabled;

    public void RemoveBlocker(int id)
    {
        BlockerShape b = Blocker(id);
        if (b.enabled) MarkBlocker(b);
        b.alive = false;
        b.enabled = false;
    }

    WalkableShape Walkable(int id)
    {
        if ((uint)id >= (uint)_walkables.Count || !_walkables[id].alive)
            throw new ArgumentException($"no walkable with id {id}", nameof(id));
        return _walkables[id];
    }

    BlockerShape Blocker(int id)
    {
        if ((uint)id >= (uint)_blockers.Count || !_blockers[id].alive)
            throw new ArgumentException($"no blocker with id {id}", nameof(id));
        return _blockers[id];
    }

    static void CheckFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{name} must be finite, got {v}", name);
    }

    void MarkBlocker(BlockerShape b) => MarkDirty(_grid.CellsOverlapping(b.minX, b.minZ, b.maxX, b.maxZ).Expand(1));

    void MarkDirty(CellRect r)
    {
        if (_realloc || _grid.Count == 0) return;
        r = r.Clamp(_grid.W, _grid.H);
        if (r.IsEmpty) return;
        for (int i = 0; i < _dirtyCount; i++)
            if (_dirty[i].Touches(r)) { _dirty[i] = _dirty[i].Union(r); return; }
        if (_dirtyCount < _dirty.Length) _dirty[_dirtyCount++] = r;
        else _dirty[_dirtyCount - 1] = _dirty[_dirtyCount - 1].Union(r);
    }

    // ---------------------------------------------------------------- building

    /// <summary>Brings the map up to date with every change since the last call.</summary>
    void EnsureBuilt()
    {
        if (_realloc)
        {
            Reallocate(); // throws on an oversized floor; the flags stay set so every query keeps saying so
            _realloc = false;
            _capDirty = false;
            _dirtyCount = 0;
            return;
        }
        if (_dirtyCount == 0 && !_capDirty) return;
        for (int i = 0; i < _dirtyCount; i++) _grid.RebuildCells(_dirty[i], _walkables, _blockers);
        if (_capDirty) _grid.RecomputeClearance(_grid.All);
        else for (int i = 0; i < _dirtyCount; i++) _grid.RecomputeClearance(_dirty[i]);
        _dirtyCount = 0;
        _capDirty = false;
        _version++;
    }

    void Reallocate()
    {
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        foreach (WalkableShape w in _walkables)
        {
            if (!w.alive) continue;
            minX = MathF.Min(minX, w.minX); minZ = MathF.Min(minZ, w.minZ);
            maxX = MathF.Max(maxX, w.maxX); maxZ = MathF.Max(maxZ, w.maxZ);
        }
        if (minX > maxX)
        {
            _grid.Clear();
            _floorMinX = _floorMinZ = _floorMaxX = _floorMaxZ = 0;
        }
        else
        {
            _grid.Allocate(minX, minZ, maxX, maxZ);
            _floorMinX = minX; _floorMinZ = minZ; _floorMaxX = maxX; _floorMaxZ = maxZ;
            _grid.RebuildCells(_grid.All, _walkables, _blockers);
            _grid.RecomputeClearance(_grid.All);
        }
        _search.Resize();
        // A path has at most a point per cell (and its two ends): room for the longest, made with the grid.
        int most = _grid.Count + 2;
        if (_pts.Length < most) _pts = new Vector2[most];
        if (_keep.Length < most) _keep = new int[most];
        ResizeBuckets();
        _version++;
    }

    /// <summary>Makes sure the capped clearance covers this radius (a wider cap rebuilds the field once).</summary>
    void EnsureCap(float radius)
    {
        float need = REff(radius) + 2f * _grid.cs;
        if (need <= _grid.cap || !float.IsFinite(need)) return;
        _grid.SetCap(need);
        _capDirty = true;
    }

    // ---------------------------------------------------------------- radii and tests

    float REff(float r) => MathF.Max(r, 0.5f * _grid.cs);              // cells next to a wall are the floor for tiny agents
    float Slack => 0.1f * _grid.cs;                                    // motion tolerance below the planning radius
    float RMove(float r) => REff(r) - Slack;
    float RLos(float r) => REff(r) - 0.5f * Slack;

    /// <summary>Whether an agent centre of this (already reduced) radius may be at p.</summary>
    bool Valid(Vector2 p, float r)
    {
        if (_grid.Sample(p.X, p.Y) < r) return false;
        // Inside a seed cell's corner the bilinear field can read up to 0.56 cells; small radii need the cell test.
        return r >= 0.6f * _grid.cs || _grid.IsOpenCell(p.X, p.Y);
    }

    // Walks a -> b checking the clearance. The field is a distance field (bilinear, so at most sqrt 2 steep), which
    // allows sphere tracing: where clearance is well above r the walk strides ahead by the surplus, and near walls
    // it falls back to half-cell samples.
    bool LineOfSight(Vector2 a, Vector2 b, float r)
    {
        Vector2 d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return Valid(b, r);
        Vector2 dir = d / len;
        float minStep = 0.5f * _grid.cs;
        bool cells = r < 0.6f * _grid.cs;
        float t = 0f;
        while (true)
        {
            t = MathF.Min(t + minStep, len);
            Vector2 p = a + dir * t;
            float c = _grid.Sample(p.X, p.Y);
            if (c < r || (cells && !_grid.IsOpenCell(p.X, p.Y))) return false;
            if (t >= len) return true;
            float skip = (c - r) * 0.7f - minStep; // beyond the half-cell already taken by the next sample
            if (skip > 0f) t += MathF.Min(skip, len - t);
        }
    }

    // From a valid point, creep towards target for up to a cell while it stays valid (nearest point, not cell centre).
    Vector2 Refine(Vector2 from, Vector2 target, float r)
    {
        Vector2 d = target - from;
        float len = d.Length();
        if (len < 1e-6f) return from;
        float reach = MathF.Min(len, _grid.cs * 1.5f);
        Vector2 dir = d / len;
        Vector2 best = from;
        float step = _grid.cs / 8f;
        for (float s = step; s <= reach + 1e-6f; s += step)
        {
            Vector2 p = from + dir * MathF.Min(s, reach);
            if (!Valid(p, r)) break;
            best = p;
        }
        return best;
    }

    float HeightAt(Vector2 p, float fallback)
    {
        int i = _grid.CellAt(p.X, p.Y);
        if (i < 0 || (_grid.flags[i] & NavGrid.Floor) == 0) return fallback;
        return _grid.surfaceY[i];
    }

    Vector3 ToWorld(Vector2 p, float fallbackY) => new(p.X, HeightAt(p, fallbackY), p.Y);

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    internal bool HasFloorUnder(Vector3 p)
    {
        EnsureBuilt();
        return _grid.Count > 0 && _grid.HasFloor(p.X, p.Z);
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Whether an agent of this radius may stand at p (ground position; y is not used).</summary>
    public bool IsWalkable(Vector3 p, float agentRadius)
    {
        EnsureCap(agentRadius);
        EnsureBuilt();
        return _grid.Count > 0 && Valid(Flat(p), RMove(agentRadius));
    }

    /// <summary>Clearance in metres at a ground point: distance to the nearest blocked cell, floor edge or ledge,
    /// capped a little above the largest radius in use; negative on blocked ground.</summary>
    public float Clearance(Vector3 p)
    {
        EnsureBuilt();
        return _grid.Count == 0 ? -_grid.cs : _grid.Sample(p.X, p.Z);
    }

    /// <summary>Height of the floor under a ground point, if there is floor.</summary>
    public bool TryGetFloorHeight(Vector3 p, out float y)
    {
        EnsureBuilt();
        int i = _grid.Count == 0 ? -1 : _grid.CellAt(p.X, p.Z);
        y = i >= 0 && (_grid.flags[i] & NavGrid.Floor) != 0 ? _grid.surfaceY[i] : float.NaN;
        return !float.IsNaN(y);
    }

    /// <summary>The nearest point where an agent of this radius may stand, with the floor height as y.</summary>
    public bool SamplePosition(Vector3 p, float agentRadius, out Vector3 nearest) =>
        SamplePosition(p, agentRadius, float.PositiveInfinity, out nearest);

    /// <summary>As <see cref="SamplePosition(Vector3, float, out Vector3)"/>, searching at most maxDistance (ground metres).</summary>
    public bool SamplePosition(Vector3 p, float agentRadius, float maxDistance, out Vector3 nearest)
    {
        EnsureCap(agentRadius);
        EnsureBuilt();
        nearest = p;
        if (_grid.Count == 0) return false;
        Vector2 q = Flat(p);
        if (Valid(q, RMove(agentRadius))) { nearest = ToWorld(q, p.Y); return true; }
        int c = _search.NearestOpen(q, REff(agentRadius), null, 0, maxDistance);
        if (c < 0) return false;
        nearest = ToWorld(Refine(_grid.CellCenter(c), q, RLos(agentRadius)), p.Y);
        return true;
    }

    /// <summary>Walks the straight ground line from→to for this radius. True when it is blocked; hit is the last
    /// point reached (to when clear).</summary>
    public bool Raycast(Vector3 from, Vector3 to, float agentRadius, out Vector3 hit)
    {
        EnsureCap(agentRadius);
        EnsureBuilt();
        hit = from;
        if (_grid.Count == 0) return true;
        float r = RMove(agentRadius);
        Vector2 a = Flat(from), d = Flat(to) - a;
        int n = Math.Max(1, (int)MathF.Ceiling(d.Length() / (0.5f * _grid.cs)));
        Vector2 last = a;
        if (!Valid(a, r)) return true;
        for (int i = 1; i <= n; i++)
        {
            Vector2 p = a + d * ((float)i / n);
            if (!Valid(p, r)) { hit = ToWorld(last, from.Y); return true; }
            last = p;
        }
        hit = ToWorld(last, to.Y);
        return false;
    }

    /// <summary>Finds a smoothed path for an agent of this radius. corners is cleared and filled start..end. A target
    /// off the walkable area, or cut off from the start, is replaced by the nearest reachable point. False when the
    /// start has no walkable ground anywhere.</summary>
    public bool FindPath(Vector3 from, Vector3 to, float agentRadius, List<Vector3> corners) =>
        FindPath(from, to, agentRadius, corners, out _);

    /// <summary>As <see cref="FindPath(Vector3, Vector3, float, List{Vector3})"/>; reachesTarget tells whether the
    /// path ends at the target itself rather than at the nearest reachable point.</summary>
    public bool FindPath(Vector3 from, Vector3 to, float agentRadius, List<Vector3> corners, out bool reachesTarget)
    {
        CheckFinite(from, nameof(from));
        CheckFinite(to, nameof(to));
        corners.Clear();
        reachesTarget = false;
        EnsureCap(agentRadius);
        EnsureBuilt();
        if (_grid.Count == 0) return false;
        float rEff = REff(agentRadius), rLos = RLos(agentRadius);
        float[] clear = _grid.clearance;
        Vector2 s = Flat(from), target = Flat(to);

        // Start: the agent's own point when it is clear, else the nearest open point.
        int sc = _grid.CellAt(s.X, s.Y);
        if (sc < 0 || clear[sc] < rEff)
        {
            sc = _search.NearestOpen(s, rEff, null, 0, float.PositiveInfinity);
            if (sc < 0) return false;
            s = Refine(_grid.CellCenter(sc), s, rLos);
        }
        else if (!Valid(s, rLos)) s = Refine(_grid.CellCenter(sc), s, rLos);

        // Goal: the target when it is clear, else the nearest open point.
        Vector2 t = target;
        int gc = _grid.CellAt(t.X, t.Y);
        bool exact = gc >= 0 && clear[gc] >= rEff && Valid(t, rLos);
        if (!exact)
        {
            if (gc < 0 || clear[gc] < rEff) gc = _search.NearestOpen(t, rEff, null, 0, float.PositiveInfinity);
            t = Refine(_grid.CellCenter(gc), target, rLos);
        }
        if (_search.HasLabels(rEff, _version, out int[] labels) && labels[gc] != labels[sc])
        {
            gc = _search.NearestOpen(target, rEff, labels, labels[sc], float.PositiveInfinity);
            t = Refine(_grid.CellCenter(gc), target, rLos);
            exact = false;
        }

        // Visible: a straight line is the smoothest path there is.
        if (LineOfSight(s, t, rLos))
        {
            corners.Add(ToWorld(s, from.Y));
            corners.Add(ToWorld(t, to.Y));
            reachesTarget = exact;
            return true;
        }

        if (!_search.Search(sc, gc, rEff, _version))
        {
            // Cut off: aim for the closest cell of the start's own region instead.
            labels = _search.Labels(rEff, _version);
            gc = _search.NearestOpen(target, rEff, labels, labels[sc], float.PositiveInfinity);
            t = Refine(_grid.CellCenter(gc), target, rLos);
            exact = false;
            if (LineOfSight(s, t, rLos))
            {
                corners.Add(ToWorld(s, from.Y));
                corners.Add(ToWorld(t, to.Y));
                return true;
            }
            if (!_search.Search(sc, gc, rEff, _version))
                throw new InvalidOperationException("navigation: no path inside one region; the region labels are stale");
        }

        // Points: start, the jump points' cell centres, end; then greedy string pulling by line of sight.
        int n = _search.pathCount, m = n + 2;
        if (_pts.Length < m) _pts = new Vector2[Math.Max(m, _pts.Length * 2)];
        _pts[0] = s;
        for (int i = 0; i < n; i++) _pts[i + 1] = _grid.CellCenter(_search.pathCells[i]);
        _pts[m - 1] = t;

        if (_keep.Length < m) _keep = new int[Math.Max(m, _keep.Length * 2)];
        int kept = 0;
        _keep[kept++] = 0;
        for (int a = 0; a < m - 1;)
        {
            int k = a + 1;
            while (k + 1 < m && LineOfSight(_pts[a], _pts[k + 1], rLos)) k++;
            _keep[kept++] = k;
            a = k;
        }
        // The greedy pass stops at the first hidden point; drop any corner whose neighbours still see each other.
        for (bool changed = true; changed;)
        {
            changed = false;
            for (int i = 1; i + 1 < kept;)
            {
                // When the next corner is the very point after this one, the greedy pass already found it hidden.
                if (_keep[i + 1] > _keep[i] + 1 && LineOfSight(_pts[_keep[i - 1]], _pts[_keep[i + 1]], rLos))
                {
                    Array.Copy(_keep, i + 1, _keep, i, kept - i - 1);
                    kept--;
                    changed = true;
                }
                else i++;
            }
        }
        for (int i = 0; i < kept; i++)
        {
            int k = _keep[i];
            corners.Add(ToWorld(_pts[k], k == 0 ? from.Y : k == m - 1 ? to.Y : from.Y));
        }
        reachesTarget = exact;
        return true;
    }
}
