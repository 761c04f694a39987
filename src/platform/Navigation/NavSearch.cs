// Grid path search for one agent radius: a cell is open when its clearance is at least the radius.
//
// Why jump point search: the grid is uniform-cost and fine (0.2 m), so plain A* would push thousands of cells
// through the heap on a 40 m level. JPS (8-connected, no corner cutting) expands only the cells where the optimal
// path can bend, with the octile heuristic and a binary heap. Its straight scans run on bitsets, 64 cells a step:
// per radius and map version the open cells are packed by rows and by columns, with "stop" bits (closed, or a
// forced neighbour) for each of the four straight directions. Nothing is precomputed beyond that, so a blocker
// change costs one repack on the next search. Per-cell search state is stamped with a search number, not cleared.
//
// Why labels: when the goal lies in another connected region (a closed door), the search would exhaust the start's
// region. Region labels per radius are computed once per map version on the first such query, and the goal is
// moved to the closest cell of the start's region before searching.
using System.Numerics;

namespace Platform.Navigation;

internal sealed class NavSearch
{
    // Per-cell search state in one record, so a visit touches one cache line; valid when seen == the search stamp.
    struct Node
    {
        public float g;
        public int parent, seen, closed;
    }

    // Heap entries carry their own keys, so sifting never touches the node array; an improved node is pushed again
    // and its stale entry skipped when popped (JPS improves few nodes, so this beats tracking heap positions).
    struct Entry
    {
        public float f, g;
        public int node;
    }

    readonly NavGrid _grid;
    int _n;
    Node[] _nodes = Array.Empty<Node>();
    Entry[] _heap = Array.Empty<Entry>();
    int _heapCount, _stamp;
    int[] _queue = Array.Empty<int>();

    // Region labels, a few radii at a time.
    readonly int[][] _labels = new int[4][];
    readonly float[] _labelRadius = new float[4];
    readonly int[] _labelVersion = { -1, -1, -1, -1 };
    readonly int[] _labelUse = new int[4];
    int _labelClock;

    // Search inputs, kept in fields so the hot loops read them without passing.
    float[] _c = Array.Empty<float>();
    float _r;
    int _goal, _goalX, _goalZ, _w;

    // Open cells for the current search radius as bits: rows (bit x of row z) and columns (bit z of column x).
    ulong[] _rows = Array.Empty<ulong>(), _cols = Array.Empty<ulong>();
    ulong[] _stopE = Array.Empty<ulong>(), _stopW = Array.Empty<ulong>(), _stopN = Array.Empty<ulong>(), _stopS = Array.Empty<ulong>();
    int _wpr, _wpc, _bitsVersion = -1;
    float _bitsRadius;

    /// <summary>Cells of the last found path, start first (jump points only).</summary>
    public int[] pathCells = new int[256];
    public int pathCount;
    public int lastExpanded;

    public NavSearch(NavGrid grid) { _grid = grid; }

    public void Resize()
    {
        int n = _grid.Count;
        if (n == _n) return;
        _n = n;
        _nodes = new Node[n];
        _heap = new Entry[n];
        _queue = new int[n];
        if (pathCells.Length < n) pathCells = new int[n];
        _stamp = 0;
        _bitsVersion = -1;
        // Every radius slot's labels are made with the grid: a form or a guard of a radius not met
        // before would otherwise make its (grid-sized) array in the middle of play.
        for (int i = 0; i < _labels.Length; i++) { _labels[i] = new int[n]; _labelVersion[i] = -1; _labelRadius[i] = -1f; }
        // The jump search's bit rows and columns too: the first search of a level may come in play.
        int w = _grid.W, h = _grid.H;
        int rows = ((w + 63) >> 6) * h, cols = ((h + 63) >> 6) * w;
        if (_rows.Length != rows) { _rows = new ulong[rows]; _stopE = new ulong[rows]; _stopW = new ulong[rows]; }
        if (_cols.Length != cols) { _cols = new ulong[cols]; _stopN = new ulong[cols]; _stopS = new ulong[cols]; }
    }

    bool Open(int i) => _c[i] >= _r;

    static float Octile(int dx, int dz)
    {
        if (dx < 0) dx = -dx;
        if (dz < 0) dz = -dz;
        return dx > dz ? dx + 0.41421356f * dz : dz + 0.41421356f * dx;
    }

    /// <summary>Searches from start to goal cell (both open). Fills pathCells; false when the goal is not reachable.</summary>
    public bool Search(int start, int goal, float radius, int version)
    {
        NavGrid g = _grid;
        EnsureBits(radius, version);
        _c = g.clearance; _r = radius; _goal = goal; _w = g.W;
        (_goalZ, _goalX) = Math.DivRem(goal, g.W);
        pathCount = 0;
        lastExpanded = 0;
        if (start == goal) { pathCells[0] = start; pathCount = 1; return true; }
        if (++_stamp == int.MaxValue)
        {
            for (int i = 0; i < _nodes.Length; i++) { _nodes[i].seen = 0; _nodes[i].closed = 0; }
            _stamp = 1;
        }
        int stamp = _stamp, w = _w;
        Node[] nodes = _nodes;

        _heapCount = 0;
        ref Node s = ref nodes[start];
        s.seen = stamp;
        s.g = 0;
        s.parent = -1;
        (int sz, int sx) = Math.DivRem(start, w);
        HeapPush(start, Octile(sx - _goalX, sz - _goalZ), 0f);

        while (_heapCount > 0)
        {
            int n = HeapPop(out float popG);
            ref Node node = ref nodes[n];
            if (node.closed == stamp || popG != node.g) continue; // stale entry
            if (n == goal) { Reconstruct(goal); return true; }
            node.closed = stamp;
            lastExpanded++;
            (int z, int x) = Math.DivRem(n, w);
            int p = node.parent;
            if (p < 0)
            {
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if ((dx | dz) == 0) continue;
                        if (dx != 0 && dz != 0 && !(Open(n + dx) && Open(n + dz * w))) continue; // no corner cutting
                        Successor(n, x, z, dx, dz);
                    }
                continue;
            }
            (int pz, int px) = Math.DivRem(p, w);
            int ddx = Math.Sign(x - px), ddz = Math.Sign(z - pz);
            if (ddx != 0 && ddz != 0)
            {
                bool h = Open(n + ddx), v = Open(n + ddz * w);
                if (v) Successor(n, x, z, 0, ddz);
                if (h) Successor(n, x, z, ddx, 0);
                if (h && v) Successor(n, x, z, ddx, ddz);
            }
            else if (ddx != 0)
            {
                bool next = Open(n + ddx), up = Open(n + w), down = Open(n - w);
                if (next)
                {
                    Successor(n, x, z, ddx, 0);
                    if (up) Successor(n, x, z, ddx, 1);
                    if (down) Successor(n, x, z, ddx, -1);
                }
                if (up) Successor(n, x, z, 0, 1);
                if (down) Successor(n, x, z, 0, -1);
            }
            else
            {
                bool next = Open(n + ddz * w), right = Open(n + 1), left = Open(n - 1);
                if (next)
                {
                    Successor(n, x, z, 0, ddz);
                    if (right) Successor(n, x, z, 1, ddz);
                    if (left) Successor(n, x, z, -1, ddz);
                }
                if (right) Successor(n, x, z, 1, 0);
                if (left) Successor(n, x, z, -1, 0);
            }
        }
        return false;
    }

    void Successor(int n, int x, int z, int dx, int dz)
    {
        int jx, jz;
        bool found = dx != 0 && dz != 0
            ? JumpDiagonal(x + dx, z + dz, dx, dz, out jx, out jz)
            : JumpStraight(x + dx, z + dz, dx, dz, out jx, out jz);
        if (!found) return;
        int j = jz * _w + jx;
        ref Node node = ref _nodes[j];
        if (node.seen == _stamp && node.closed == _stamp) return;
        float ng = _nodes[n].g + Octile(jx - x, jz - z);
        if (node.seen != _stamp)
        {
            node.seen = _stamp;
            node.closed = 0;
            node.g = ng;
            node.parent = n;
            // A hair over the true distance breaks f ties towards the goal, which keeps JPS from fanning out.
            HeapPush(j, ng + Octile(jx - _goalX, jz - _goalZ) * 1.0001f, ng);
        }
        else if (ng < node.g)
        {
            node.g = ng;
            node.parent = n;
            HeapPush(j, ng + Octile(jx - _goalX, jz - _goalZ) * 1.0001f, ng);
        }
    }

    // Straight scan from (x, z): the goal or the first cell with a forced neighbour; false at a closed cell.
    bool JumpStraight(int x, int z, int dx, int dz, out int jx, out int jz)
    {
        jx = x; jz = z;
        if (dz == 0)
        {
            int gp = _goalZ == z ? _goalX : -1;
            int p = dx > 0 ? ScanUp(_stopE, _rows, _wpr, z, x, gp) : ScanDown(_stopW, _rows, _wpr, z, x, gp);
            jx = p;
            return p >= 0;
        }
        else
        {
            int gp = _goalX == x ? _goalZ : -1;
            int p = dz > 0 ? ScanUp(_stopN, _cols, _wpc, x, z, gp) : ScanDown(_stopS, _cols, _wpc, x, z, gp);
            jz = p;
            return p >= 0;
        }
    }

    // Diagonal scan: a cell is a jump point when a straight scan out of it finds one.
    bool JumpDiagonal(int x, int z, int dx, int dz, out int jx, out int jz)
    {
        float[] c = _c;
        float r = _r;
        int w = _w, dzw = dz * w;
        ulong[] rows = _rows, cols = _cols;
        ulong[] stopH = dx > 0 ? _stopE : _stopW, stopV = dz > 0 ? _stopN : _stopS;
        int wpr = _wpr, wpc = _wpc, goal = _goal, goalX = _goalX, goalZ = _goalZ;
        int i = z * w + x;
        while (true)
        {
            if (c[i] < r) break;
            if (i == goal) { jx = x; jz = z; return true; }
            int gpx = goalZ == z ? goalX : -1, gpz = goalX == x ? goalZ : -1;
            int hx = dx > 0 ? ScanUp(stopH, rows, wpr, z, x + 1, gpx) : ScanDown(stopH, rows, wpr, z, x - 1, gpx);
            if (hx >= 0) { jx = x; jz = z; return true; }
            int vz = dz > 0 ? ScanUp(stopV, cols, wpc, x, z + 1, gpz) : ScanDown(stopV, cols, wpc, x, z - 1, gpz);
            if (vz >= 0) { jx = x; jz = z; return true; }
            if (c[i + dx] < r || c[i + dzw] < r) break;
            x += dx;
            z += dz;
            i += dx + dzw;
        }
        jx = jz = -1;
        return false;
    }

    // Scans one line of a stop bitset (closed cells, and cells with a forced neighbour for this direction) towards
    // higher positions from pos. Returns the jump position (or the goal, when met first), -1 at a closed cell.
    static int ScanUp(ulong[] stop, ulong[] open, int wpl, int line, int pos, int goalPos)
    {
        int b = line * wpl, wi = pos >> 6;
        ulong word = stop[b + wi] & (~0UL << (pos & 63));
        while (word == 0) word = stop[b + ++wi]; // the closed border stops every line
        int p = (wi << 6) + BitOperations.TrailingZeroCount(word);
        if (goalPos >= pos && goalPos <= p) return goalPos;
        return (open[b + wi] & (1UL << (p & 63))) != 0 ? p : -1;
    }

    static int ScanDown(ulong[] stop, ulong[] open, int wpl, int line, int pos, int goalPos)
    {
        int b = line * wpl, wi = pos >> 6;
        ulong word = stop[b + wi] & (~0UL >> (63 - (pos & 63)));
        while (word == 0) word = stop[b + --wi];
        int p = (wi << 6) + 63 - BitOperations.LeadingZeroCount(word);
        if (goalPos >= 0 && goalPos <= pos && goalPos >= p) return goalPos;
        return (open[b + wi] & (1UL << (p & 63))) != 0 ? p : -1;
    }

    /// <summary>Open-cell bits for this radius by rows and by columns, and the stop bits of the four straight
    /// directions; rebuilt when the map version or the radius changes.</summary>
    void EnsureBits(float radius, int version)
    {
        if (_bitsVersion == version && _bitsRadius == radius) return;
        NavGrid g = _grid;
        int w = g.W, h = g.H;
        _wpr = (w + 63) >> 6;
        _wpc = (h + 63) >> 6;
        if (_rows.Length != _wpr * h)
        {
            _rows = new ulong[_wpr * h];
            _stopE = new ulong[_wpr * h];
            _stopW = new ulong[_wpr * h];
        }
        if (_cols.Length != _wpc * w)
        {
            _cols = new ulong[_wpc * w];
            _stopN = new ulong[_wpc * w];
            _stopS = new ulong[_wpc * w];
        }
        Array.Clear(_rows);
        Array.Clear(_cols);
        float[] c = g.clearance;
        for (int z = 0; z < h; z++)
        {
            int row = z * w, rb = z * _wpr;
            ulong colBit = 1UL << (z & 63);
            int cw = z >> 6;
            for (int x = 0; x < w; x++)
            {
                if (c[row + x] < radius) continue;
                _rows[rb + (x >> 6)] |= 1UL << (x & 63);
                _cols[x * _wpc + cw] |= colBit;
            }
        }
        BuildStops(_rows, _wpr, h, _stopE, _stopW);
        BuildStops(_cols, _wpc, w, _stopN, _stopS);
        _bitsVersion = version;
        _bitsRadius = radius;
    }

    // A cell stops a scan when it is closed, or when a neighbour line is open there but closed just behind it.
    static void BuildStops(ulong[] open, int wpl, int lines, ulong[] up, ulong[] down)
    {
        for (int line = 0; line < lines; line++)
        {
            int b = line * wpl;
            bool edge = line == 0 || line == lines - 1;
            for (int wi = 0; wi < wpl; wi++)
            {
                ulong c = open[b + wi];
                if (edge) { up[b + wi] = down[b + wi] = ~c; continue; }
                ulong u = open[b + wpl + wi], d = open[b - wpl + wi];
                ulong uPrev = (u << 1) | (wi > 0 ? open[b + wpl + wi - 1] >> 63 : 0UL);
                ulong dPrev = (d << 1) | (wi > 0 ? open[b - wpl + wi - 1] >> 63 : 0UL);
                ulong uNext = (u >> 1) | (wi + 1 < wpl ? open[b + wpl + wi + 1] << 63 : 0UL);
                ulong dNext = (d >> 1) | (wi + 1 < wpl ? open[b - wpl + wi + 1] << 63 : 0UL);
                up[b + wi] = ~c | (u & ~uPrev) | (d & ~dPrev);
                down[b + wi] = ~c | (u & ~uNext) | (d & ~dNext);
            }
        }
    }

    void Reconstruct(int goal)
    {
        Node[] nodes = _nodes;
        int count = 0;
        for (int i = goal; i >= 0; i = nodes[i].parent) count++;
        if (pathCells.Length < count) pathCells = new int[Math.Max(count, pathCells.Length * 2)];
        pathCount = count;
        for (int i = goal, k = count - 1; i >= 0; i = nodes[i].parent, k--) pathCells[k] = i;
    }

    // Binary min-heap on f, ties to the larger g (deeper first).
    static bool Less(in Entry a, in Entry b) => a.f < b.f || (a.f == b.f && a.g > b.g);

    void HeapPush(int node, float f, float g)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2); // only after many re-pushes
        Entry[] heap = _heap;
        var e = new Entry { f = f, g = g, node = node };
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Less(e, heap[parent])) break;
            heap[i] = heap[parent];
            i = parent;
        }
        heap[i] = e;
    }

    int HeapPop(out float g)
    {
        Entry[] heap = _heap;
        Entry top = heap[0];
        int n = --_heapCount;
        if (n > 0)
        {
            Entry last = heap[n];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= n) break;
                int r = l + 1;
                int m = r < n && Less(heap[r], heap[l]) ? r : l;
                if (!Less(heap[m], last)) break;
                heap[i] = heap[m];
                i = m;
            }
            heap[i] = last;
        }
        g = top.g;
        return top.node;
    }

    /// <summary>Region labels (4-connected open cells) for this radius at this map version; cached.</summary>
    public int[] Labels(float radius, int version)
    {
        int slot = -1;
        for (int i = 0; i < _labels.Length; i++)
            if (_labelVersion[i] == version && _labelRadius[i] == radius && _labels[i] != null) { slot = i; break; }
        if (slot >= 0) { _labelUse[slot] = ++_labelClock; return _labels[slot]; }

        // Reuse this radius's stale slot first, so one radius never spreads over (and allocates) every slot.
        for (int i = 0; i < _labels.Length && slot < 0; i++)
            if (_labelRadius[i] == radius && _labels[i] != null) slot = i;
        if (slot < 0)
        {
            slot = 0;
            for (int i = 1; i < _labels.Length; i++) if (_labelUse[i] < _labelUse[slot]) slot = i;
        }
        int n = _grid.Count;
        int[] lab = _labels[slot];
        if (lab == null || lab.Length != n) _labels[slot] = lab = new int[n];
        Array.Clear(lab);
        float[] c = _grid.clearance;
        int w = _grid.W, next = 0;
        for (int s = 0; s < n; s++)
        {
            if (lab[s] != 0 || c[s] < radius) continue;
            next++;
            int head = 0, tail = 0;
            _queue[tail++] = s;
            lab[s] = next;
            while (head < tail)
            {
                int i = _queue[head++];
                // Open cells never sit on the grid border, so the four neighbours are always inside.
                if (lab[i - 1] == 0 && c[i - 1] >= radius) { lab[i - 1] = next; _queue[tail++] = i - 1; }
                if (lab[i + 1] == 0 && c[i + 1] >= radius) { lab[i + 1] = next; _queue[tail++] = i + 1; }
                if (lab[i - w] == 0 && c[i - w] >= radius) { lab[i - w] = next; _queue[tail++] = i - w; }
                if (lab[i + w] == 0 && c[i + w] >= radius) { lab[i + w] = next; _queue[tail++] = i + w; }
            }
        }
        _labelRadius[slot] = radius;
        _labelVersion[slot] = version;
        _labelUse[slot] = ++_labelClock;
        return lab;
    }

    public bool HasLabels(float radius, int version, out int[] labels)
    {
        for (int i = 0; i < _labels.Length; i++)
            if (_labelVersion[i] == version && _labelRadius[i] == radius && _labels[i] != null)
            {
                labels = _labels[i];
                return true;
            }
        labels = null!;
        return false;
    }

    /// <summary>The open cell (clearance at least radius, and label when given) whose centre is closest to p,
    /// searched ring by ring out to maxDistance; -1 if none.</summary>
    public int NearestOpen(Vector2 p, float radius, int[]? labels, int label, float maxDistance)
    {
        NavGrid g = _grid;
        if (g.Count == 0) return -1;
        float[] c = g.clearance;
        int w = g.W, h = g.H;
        float cs = g.cs;
        int cx = (int)MathF.Floor((p.X - g.ox) * g.invCs), cz = (int)MathF.Floor((p.Y - g.oz) * g.invCs);
        // Distance from p to the grid, in cells, so a far point starts at the ring that first touches it.
        int outside = Math.Max(Math.Max(-cx, cx - (w - 1)), Math.Max(-cz, cz - (h - 1)));
        int kStart = Math.Max(0, outside);
        int kMax = Math.Max(w, h) + kStart + 1;
        if (maxDistance < float.PositiveInfinity) kMax = Math.Min(kMax, (int)MathF.Ceiling(maxDistance * g.invCs) + 1);
        int best = -1;
        float bestD2 = maxDistance < float.PositiveInfinity ? maxDistance * maxDistance : float.PositiveInfinity;
        for (int k = kStart; k <= kMax; k++)
        {
            if (best >= 0)
            {
                float ringMin = (k - 1) * cs;
                if (ringMin > 0 && ringMin * ringMin > bestD2) break;
            }
            int x0 = cx - k, x1 = cx + k, z0 = cz - k, z1 = cz + k;
            for (int z = Math.Max(z0, 0); z <= Math.Min(z1, h - 1); z++)
            {
                bool edgeRow = z == z0 || z == z1;
                int xs = Math.Max(x0, 0), xe = Math.Min(x1, w - 1);
                for (int x = xs; x <= xe; x++)
                {
                    if (!edgeRow && x != x0 && x != x1) { if (x1 <= xe) x = x1 - 1; else break; continue; }
                    int i = z * w + x;
                    if (c[i] < radius || (labels != null && labels[i] != label)) continue;
                    float ddx = g.ox + (x + 0.5f) * cs - p.X, ddz = g.oz + (z + 0.5f) * cs - p.Y;
                    float d2 = ddx * ddx + ddz * ddz;
                    if (d2 < bestD2) { bestD2 = d2; best = i; }
                }
            }
        }
        return best;
    }
}
