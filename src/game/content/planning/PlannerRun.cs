/*
 * Searches one level for a way from the origin to the elevator and returns it as a LevelPlan. The
 * constructor sizes the grid, and Gather turns the pieces into floor cells, solids, triggers and
 * watched cells. Run takes the cheapest node from a queue, Expand floods the floor from it, and
 * Step applies the triggers met and gives the next node. BuildRoute then turns the chain of nodes
 * into waypoints, or Explain names what stands in the way. The flood's arrays and the records of
 * what was reached are shared fields, so Offered and FormSeen tell the search's findings only
 * after Run.
 */
using System.Globalization;
using System.Numerics;
using Game.Content.Pieces;
using static GlobalSettings;

namespace Game.Content.Planning;

/// <summary>
/// One search of one level. The level is rasterised once; each combination of form class, doors
/// opened and walls broken gets its own map of where the creature's centre may stand. The search
/// runs over states (cell, form, keys collected, doors opened, walls broken, what each gate offers):
/// from a state it floods the floor until the creature would walk into something that changes the
/// state (a gate, a key, a door it can open, a brick wall it breaks, a jump pad, the elevator with
/// enough keys), since walking into those cannot be helped.
/// </summary>
sealed class PlannerRun
{
    /// <summary>
    /// A door is made of two kinds: Jamb for the posts at its sides, which stay, and Seal for the
    /// strip between them, which goes once the door is opened.
    /// </summary>
    enum Solid { Wall, Glass, Brick, Water, Laser, Jamb, Seal, Fog }
    enum Trig { Gate, Key, Door, Brick, Jump, Finish, Kill }
    /// <summary>
    /// Forms that are stopped by the same solids share a value and with it their maps in layers.
    /// Big also selects the thicker footprints.
    /// </summary>
    enum Pass { Plain, Snake, Bird, Fish, Bat, Big }

    /// <summary>
    /// index is the place in level.objects, while door and brick are places in the doors and bricks
    /// lists, or -1 where the solid belongs to none. Those two also give the bit to test in State.
    /// big replaces normal for the elephant and the rhino.
    /// </summary>
    sealed record SolidPiece(int index, Solid kind, Footprint normal, Footprint big, int door, int brick);
    /// <summary>
    /// sub is the place in the list of its kind (gates, keys, doors, bricks, jumps or guards) and
    /// the bit or slot in State that goes with it; the finish has 0.
    /// </summary>
    sealed record Trigger(Trig kind, int index, int sub, Footprint area);
    sealed record Gate(int index, Vector2 centre, Animals animal, Vector2? waterPoint);

    /// <summary>
    /// The closed set compares states by value, so two states are the same only when all fields
    /// agree, the cell included. keys, doors, broken and dead hold one bit for each piece, and
    /// offers holds four bits for each gate.
    /// </summary>
    record struct State(int cell, Animals form, uint keys, uint doors, uint broken, ulong offers, uint dead = 0);

    sealed class Node
    {
        public State s;
        public float cost;
        public int parent = -1;
        /// <summary>Points walked from the parent's anchor to here (the last is where the step happens).</summary>
        public List<Vector2> way = new();
        public List<PlanStep> steps = new();
        public bool goal;
    }

    /// <summary>
    /// The limits come from the widths in State: 16 gates of 4 bits fill the 64 bits of offers, and
    /// a uint has 32 bits. Gates, keys, towers and guards past their limit are left out of the
    /// search.
    /// </summary>
    const int MaxGates = 16, MaxBits = 32;

    readonly LevelData level;
    readonly PlanGrid grid;
    readonly bool[] floor;
    readonly List<Footprint> edgeThin = new(), edgeThick = new();
    readonly List<SolidPiece> solids = new();
    readonly List<Trigger> triggers = new();
    readonly List<Gate> gates = new();
    readonly List<(int index, Vector2 at)> keys = new();
    readonly List<(int index, bool dark, Vector2 at, float width)> doors = new();
    readonly List<int> bricks = new();
    /// <summary>Guards and towers: the cells each can see, and where a guard stands.</summary>
    readonly List<(int index, Vector2 at, bool shield)> guards = new();
    readonly List<int[]> guardSees = new();
    readonly List<int[]> guardMaySee = new();
    readonly List<int[]> towerSees = new();
    readonly Dictionary<uint, bool[]> watchedBy = new();
    readonly List<(int index, Vector2 at, Vector2 landing)> jumps = new();
    readonly int finishIndex = -1;
    readonly int neededKeys;
    readonly Vector2 finishAt;
    /// <summary>
    /// The trigger numbers of cell c lie in trigList from trigStart[c] up to, but not including,
    /// trigStart[c + 1]; equal values mean that the cell has none.
    /// </summary>
    int[] trigStart = Array.Empty<int>(), trigList = Array.Empty<int>();
    readonly Dictionary<(Pass, uint, uint), bool[]> layers = new();
    /// <summary>
    /// A cell counts as visited in the present flood when its stamp equals generation, so raising
    /// generation forgets the last flood without clearing the grid. dist and prev mean something
    /// only for cells with the present stamp.
    /// </summary>
    readonly int[] stamp;
    readonly float[] dist;
    readonly int[] prev;
    int generation;
    /// <summary>
    /// For each trigger, the first entry found in the present flood: its distance, the cell entered
    /// and the cell it was entered from. float.MaxValue marks a trigger not met.
    /// </summary>
    float[] bestDist = Array.Empty<float>();
    int[] bestCell = Array.Empty<int>(), bestFrom = Array.Empty<int>();
    readonly Queue<int> queueCells = new();
    static readonly (int dx, int dz)[] Neighbours = { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (-1, 1), (1, -1), (-1, -1) };
    /// <summary>
    /// Cells walked in the floods of all states together. It is never cleared, since Blocker starts
    /// from it to find what cut the creature off.
    /// </summary>
    readonly bool[] reached;
    readonly HashSet<Animals> formsSeen = new();
    readonly HashSet<int> gatesReached = new();
    readonly Dictionary<int, HashSet<Animals>> offered = new();
    uint keysEverHeld;
    /// <summary>
    /// Set when the flood steps onto the elevator's zone without being able to finish; Explain then
    /// looks for missing keys rather than for a blocked way.
    /// </summary>
    bool finishTouched;

    public PlannerRun(LevelData level)
    {
        this.level = level;
        // The bounds start at zero, so the origin, where the creature starts, is on the grid even
        // when no tile covers it.
        float minX = 0, minZ = 0, maxX = 0, maxZ = 0;
        for (int i = 0; i < level.objects.Count; i++)
        {
            var o = level.objects[i];
            if (o is GroundPiece g)
            {
                var (a, b, c, d) = new Footprint(g.position[0], g.position[2], g.sizeX / 2, g.sizeZ / 2, g.yaw).Bounds;
                minX = MathF.Min(minX, a); minZ = MathF.Min(minZ, b); maxX = MathF.Max(maxX, c); maxZ = MathF.Max(maxZ, d);
            }
            else if (o is FinishPiece f) { finishIndex = i; neededKeys = f.NeededKeys; finishAt = new Vector2(f.position[0], f.position[2]); }
        }
        grid = new PlanGrid(minX, minZ, maxX, maxZ);
        floor = new bool[grid.Count];
        stamp = new int[grid.Count];
        dist = new float[grid.Count];
        prev = new int[grid.Count];
        reached = new bool[grid.Count];
        // Has to come last, because it writes to floor and reads the grid.
        Gather();
    }

    public int gateCount => gates.Count;

    // ------------------------------------------------------------------ the level as rectangles

    void Gather()
    {
        var cellTriggers = new Dictionary<int, List<int>>();
        for (int i = 0; i < level.objects.Count; i++)
        {
            var o = level.objects[i];
            float px = o.position[0], pz = o.position[2], yaw = o.yaw;
            switch (o)
            {
                case GroundPiece g:
                    // A tile off ground level adds neither floor nor walls.
                    if (MathF.Abs(g.position[1]) >= 0.01f) break;
                    if (g.walkable) grid.ForCentresIn(new Footprint(px, pz, g.sizeX / 2, g.sizeZ / 2, yaw), c => floor[c] = true);
                    var layout = g.DesignerValue<Grounds>(nameof(Ground.type)) ?? Grounds.NoWalls;
                    if (layout == Grounds.Jump) break;
                    foreach (int w in Ground.WallsOf(layout))
                    {
                        // 0 left, 1 right, 2 back, 3 front; x along the wall.
                        float lx = w == 0 ? -g.sizeX / 2 : w == 1 ? g.sizeX / 2 : 0, lz = w == 2 ? g.sizeZ / 2 : w == 3 ? -g.sizeZ / 2 : 0;
                        // The left and right walls run along the tile's z, so they take sizeZ as
                        // length and a quarter turn. On a tile 10 by 6, the left wall is centred
                        // at (-5, 0) and 6 long.
                        float length = w < 2 ? g.sizeZ : g.sizeX, turn = w < 2 ? 90 : 0;
                        edgeThin.Add(Footprint.InPiece(px, pz, yaw, lx, lz, length / 2, 0.25f, turn));
                        // The thick twin keeps the elephant and the rhino further off: 1 m from
                        // the wall's middle instead of 0.25 m, before Inflate adds its margin.
                        edgeThick.Add(Footprint.InPiece(px, pz, yaw, lx, lz, length / 2, 1f, turn));
                    }
                    break;
                case WallPiece w:
                    solids.Add(new SolidPiece(i, Solid.Wall, new Footprint(px, pz, w.length / 2, 0.25f, yaw), new Footprint(px, pz, w.length / 2, 1f, yaw), -1, -1));
                    break;
                case GlassPiece gl:
                    solids.Add(new SolidPiece(i, Solid.Glass, new Footprint(px, pz, gl.length / 2, 0.25f, yaw), new Footprint(px, pz, gl.length / 2, 1f, yaw), -1, -1));
                    break;
                case BreakablePiece b:
                {
                    var f = new Footprint(px, pz, b.length / 2, 0.25f, yaw);
                    solids.Add(new SolidPiece(i, Solid.Brick, f, f, -1, bricks.Count));
                    // The zone reaches past the wall by a big body's radius, so that a big form
                    // meets the trigger before the solid stops it. A wall 4 m long gets half sizes
                    // of 3.2 by 1.85.
                    triggers.Add(new Trigger(Trig.Brick, i, bricks.Count, new Footprint(px, pz, (b.length + 0.2f) / 2 + LevelPlanner.BigBodyRadius, 0.75f + LevelPlanner.BigBodyRadius, yaw)));
                    bricks.Add(i);
                    break;
                }
                case WaterPiece wa:
                {
                    var f = new Footprint(px, pz, wa.sizeX / 2, wa.sizeZ / 2, yaw);
                    // The pool becomes floor even where no tile lies, or the fish could not swim
                    // there. The Water solid closes it again for the other forms.
                    grid.ForCentresIn(f, c => floor[c] = true);
                    solids.Add(new SolidPiece(i, Solid.Water, f, f, -1, -1));
                    break;
                }
                case LaserPiece l:
                {
                    // The fence counts 0.3 m shorter than its length and at least 0.3 m deep:
                    // length 4 and depth 0 give half sizes of 1.85 by 0.15.
                    var f = new Footprint(px, pz, (l.length - 0.3f) / 2, MathF.Max(0.3f, l.depth + 0.2f) / 2, yaw);
                    solids.Add(new SolidPiece(i, Solid.Laser, f, f, -1, -1));
                    break;
                }
                case DoorPiece d:
                {
                    int door = doors.Count;
                    doors.Add((i, d.DarkRoom, new Vector2(px, pz), d.width));
                    // One post on each side of the opening. The thicker posts are what shuts big
                    // forms out of narrow doors: 2.8 m leaves 1.3 m between them, more than the
                    // 0.9 m that the planner's radius takes on both sides, while 2 m leaves only
                    // 0.5 m.
                    for (int s = -1; s <= 1; s += 2)
                        solids.Add(new SolidPiece(i, Solid.Jamb, Footprint.InPiece(px, pz, yaw, d.width / 2 * s, 0, 0.25f, 0.3f),
                            Footprint.InPiece(px, pz, yaw, d.width / 2 * s, 0, 0.75f, 0.3f), door, -1));
                    var seal = new Footprint(px, pz, (d.width + 0.2f) / 2, 0.2f, yaw);
                    solids.Add(new SolidPiece(i, Solid.Seal, seal, seal, door, -1));
                    // The zone reaches 2.1 m to either side of the door, so a creature with a key
                    // opens it before the seal stops the flood.
                    triggers.Add(new Trigger(Trig.Door, i, door, new Footprint(px, pz, (d.width + 0.4f) / 2 + LevelPlanner.BodyRadius, 1.6f + LevelPlanner.BodyRadius, yaw)));
                    break;
                }
                case FogPiece fg:
                {
                    var f = new Footprint(px, pz, fg.sizeX / 2, fg.sizeZ / 2, yaw);
                    solids.Add(new SolidPiece(i, Solid.Fog, f, f, -1, -1));
                    break;
                }
                case JumpPiece j when j.landing is { Length: 2 } land:
                    triggers.Add(new Trigger(Trig.Jump, i, jumps.Count, new Footprint(px, pz, 0.7f + LevelPlanner.BodyRadius, 0.7f + LevelPlanner.BodyRadius, 0)));
                    jumps.Add((i, new Vector2(px, pz), new Vector2(land[0], land[1])));
                    break;
                case PortalPiece p when p.Animal is { } animal:
                    // A gate past the limit gets no trigger, so the search walks over it as over
                    // plain floor.
                    if (gates.Count >= MaxGates) break;
                    triggers.Add(new Trigger(Trig.Gate, i, gates.Count, new Footprint(px, pz, 0.8f + LevelPlanner.BodyRadius, 0.35f + LevelPlanner.BodyRadius, yaw)));
                    gates.Add(new Gate(i, new Vector2(px, pz), animal, WaterPoint(p, animal)));
                    break;
                case KeyPiece:
                    if (keys.Count >= MaxBits) break;
                    // The key's 0.45 m sphere meets the creature's 0.5 m body; a square inside that circle.
                    triggers.Add(new Trigger(Trig.Key, i, keys.Count, new Footprint(px, pz, 0.65f, 0.65f, 0)));
                    keys.Add((i, new Vector2(px, pz)));
                    break;
                case FinishPiece:
                    // The zone is centred 2 m from the piece along its own negative z, and turns
                    // with its yaw.
                    triggers.Add(new Trigger(Trig.Finish, i, 0, Footprint.InPiece(px, pz, yaw, 0, -2f, 1.1f + LevelPlanner.BodyRadius, 0.65f + LevelPlanner.BodyRadius)));
                    break;
            }
        }
        // Has to run before the triggers are indexed below, since it adds the guards' zones to
        // them.
        GatherWatchers();
        for (int t = 0; t < triggers.Count; t++)
        {
            int id = t;
            grid.ForCentresIn(triggers[t].area, c =>
            {
                if (!cellTriggers.TryGetValue(c, out var l)) cellTriggers[c] = l = new List<int>(2);
                l.Add(id);
            });
        }
        // Packs the lists into two arrays. Each count is first put one place further on, and the
        // running sum then turns counts into starts. Three cells with 1, 0 and 2 triggers give 0,
        // 1, 1, 3.
        trigStart = new int[grid.Count + 1];
        foreach (var (c, l) in cellTriggers) trigStart[c + 1] = l.Count;
        for (int c = 0; c < grid.Count; c++) trigStart[c + 1] += trigStart[c];
        trigList = new int[trigStart[grid.Count]];
        foreach (var (c, l) in cellTriggers) l.CopyTo(trigList, trigStart[c]);
    }

    /// <summary>
    /// What each guard can see: cells within its gun's reach, inside its cone towards the ways it
    /// looks (its start, its look points, or along its patrol), not behind a wall; a tower's spot
    /// covers its sweep line. A guard also gives the forms that kill it a zone to walk into.
    /// </summary>
    void GatherWatchers()
    {
        // Marks the cells that stop a look: tile walls and wall pieces. Glass is not among them,
        // so guards see through it.
        var sight = new bool[grid.Count];
        foreach (var e in edgeThin) grid.ForCellsTouching(e, c => sight[c] = true);
        // Brick walls hide only until they break, so they hide nothing here.
        foreach (var p in solids) if (p.kind == Solid.Wall) grid.ForCellsTouching(p.normal, c => sight[c] = true);
        for (int i = 0; i < level.objects.Count; i++)
        {
            var o = level.objects[i];
            if (o is TowerPiece t && t.Line is var (la, lb) && towerSees.Count < MaxBits)
            {
                var a = new Vector2(la.X, la.Z); var b = new Vector2(lb.X, lb.Z);
                var cells = new List<int>();
                // The spot's radius plus a margin for the creature. The square built from it below
                // only narrows down the cells, and SegmentDistance then decides on each.
                float reach = t.spot + 0.6f;
                var mid = (a + b) / 2;
                float half = Vector2.Distance(a, b) / 2 + reach;
                grid.ForCentresIn(new Footprint(mid.X, mid.Y, half, half, 0), c =>
                {
                    if (SegmentDistance(grid.Centre(c), grid.Centre(c), a, b) < reach) cells.Add(c);
                });
                towerSees.Add(cells.ToArray());
            }
            if (o is not GuardPiece g || guards.Count >= MaxBits) continue;
            var gunType = g.DesignerValue<Guns>(nameof(Enemy.gunType)) ?? Guns.Gun1;
            var gun = GunTable.Of(gunType);
            var at = new Vector2(g.position[0], g.position[2]);
            // Where the cone points: from the start, at each look point, or along each leg of the patrol.
            var views = new List<(Vector2 from, Vector2 dir)>();
            float yaw = g.yaw * MathF.PI / 180f;
            // A yaw of 0 looks along positive z, which is why the sine gives x and the cosine z.
            views.Add((at, new Vector2(MathF.Sin(yaw), MathF.Cos(yaw))));
            var pts = g.Points().Select(p => new Vector2(p.X, p.Z)).ToList();
            if (g.Wanders)
                for (int k = 0; k < pts.Count; k++)
                {
                    // The patrol is a ring: after the last point comes the first again.
                    var p0 = pts[k]; var p1 = pts[(k + 1) % pts.Count];
                    var d = p1 - p0;
                    if (d.LengthSquared() < 1e-4f) continue;
                    // Views are set about a metre apart on each leg, both ends included. A leg of
                    // 3.5 m gives n = 3 and four views. Legs under 1 cm were skipped above, as
                    // they have no direction to normalise.
                    int n = Math.Max(1, (int)(d.Length() / 1f));
                    for (int j = 0; j <= n; j++) views.Add((Vector2.Lerp(p0, p1, j / (float)n), Vector2.Normalize(d)));
                }
            else
                foreach (var p in pts) if ((p - at).LengthSquared() > 1e-4f) views.Add((at, Vector2.Normalize(p - at)));
            // Range and cone are taken a little larger than the gun's own, by 0.5 m and by 12
            // degrees on each side.
            guardSees.Add(Sees(sight, views, gun.radius + 0.5f, gun.angle / 2 + 12f));
            // Wider, for where to stand and wait: a guard turns to what it half sees.
            guardMaySee.Add(Sees(sight, views, gun.radius + 1.5f, gun.angle / 2 + 30f));
            // guards, guardSees and guardMaySee must grow together, because this number is both
            // the index into all three and the guard's bit in State.dead.
            int gi = guards.Count;
            guards.Add((i, at, gunType == Guns.Shield));
            // The zone lies around the guard's start position, for one that patrols as well.
            triggers.Add(new Trigger(Trig.Kill, i, gi, new Footprint(at.X, at.Y, 1.1f, 1.1f, 0)));
        }
    }

    int[] Sees(bool[] sight, List<(Vector2 from, Vector2 dir)> views, float r, float halfAngle)
    {
        var seen = new HashSet<int>();
        // Comparing cosines saves working out an angle for each cell. With a half angle of 42
        // degrees the limit is about 0.743, so a cell 45 degrees off, at 0.707, is not seen.
        float cosHalf = MathF.Cos(halfAngle * MathF.PI / 180f);
        foreach (var (from, dir) in views)
            grid.ForCentresIn(new Footprint(from.X, from.Y, r, r, 0), c =>
            {
                var q = grid.Centre(c) - from;
                float len = q.Length();
                // Within 0.6 m the direction does not count: the guard notices what stands next to
                // it. This also keeps a length of zero out of the division. The cheap tests run
                // before Blocked, which has to walk the whole line.
                if (len > r || (len > 0.6f && Vector2.Dot(q / len, dir) < cosHalf) || seen.Contains(c)) return;
                if (!Blocked(sight, from, grid.Centre(c))) seen.Add(c);
            });
        return seen.ToArray();
    }

    bool Blocked(bool[] sight, Vector2 a, Vector2 b)
    {
        float len = Vector2.Distance(a, b);
        // Samples lie at most 0.14 m apart, less than a cell, and the two end points are not
        // sampled. A line of 1 m gives 8 steps and 7 samples.
        int steps = (int)MathF.Ceiling(len / (PlanGrid.CellSize * 0.7f));
        for (int k = 1; k < steps; k++)
        {
            int c = Cell(Vector2.Lerp(a, b, k / (float)steps));
            if (c >= 0 && sight[c]) return true;
        }
        return false;
    }

    /// <summary>Cells a live guard or a tower can see.</summary>
    bool[] Watched(uint dead)
    {
        // The result depends only on which guards are dead, so it is kept under that mask. The
        // array is shared between states and must not be changed by callers.
        if (watchedBy.TryGetValue(dead, out var w)) return w;
        w = new bool[grid.Count];
        for (int g = 0; g < guardSees.Count; g++)
            if ((dead & (1u << g)) == 0) foreach (int c in guardSees[g]) w[c] = true;
        // Towers are added whatever the mask says, because nothing in the search removes them.
        foreach (var cells in towerSees) foreach (int c in cells) w[c] = true;
        watchedBy[dead] = w;
        return w;
    }

    readonly Dictionary<uint, HashSet<int>> maySeeBy = new();

    /// <summary>
    /// Works as Watched does, but with the guards' wider cones. BuildRoute uses it to choose where
    /// to wait, while the search goes by Watched.
    /// </summary>
    HashSet<int> MaySee(uint dead)
    {
        if (maySeeBy.TryGetValue(dead, out var set)) return set;
        set = new HashSet<int>();
        for (int g = 0; g < guardMaySee.Count; g++)
            if ((dead & (1u << g)) == 0) set.UnionWith(guardMaySee[g]);
        foreach (var cells in towerSees) set.UnionWith(cells);
        maySeeBy[dead] = set;
        return set;
    }

    /// <summary>Forms that kill a guard they walk into: the elephant and the rhino run it down, the snake bites it.</summary>
    static bool Kills(Animals form) => form is Animals.Elephant or Animals.Rhino or Animals.Snake;

    /// <summary>Where a fish taken at this gate leaps: for a gate that starts as the fish, the entry point of the
    /// nearest water nearest the gate (as the gate itself searches); otherwise the gate's own point, if it has one.</summary>
    Vector2? WaterPoint(PortalPiece p, Animals animal)
    {
        // A point given in the file wins over the search, whatever animal the gate starts with.
        if (p.closestWaterPoint is { Length: 2 } given) return new Vector2(given[0], given[1]);
        if (animal != Animals.Fish) return null;
        WaterPiece? nearest = null;
        // Squared metres, so water 100 m away or more is not considered. The first loop picks the
        // pool by its centre.
        float best = 10000f;
        foreach (var o in level.objects)
            if (o is WaterPiece w && (w.Position - p.Position).LengthSquared() is var d && d < best) { best = d; nearest = w; }
        if (nearest?.entryPoints == null) return null;
        Vector2? point = null;
        // The limit is set anew, because the second loop measures something else: from the gate to
        // the entry points of the chosen pool. Malformed points are passed over.
        best = 10000f;
        foreach (var e in nearest.entryPoints)
            if (e is { Length: 2 } && (new Vector2(e[0], e[1]) - new Vector2(p.position[0], p.position[2])).LengthSquared() is var d && d < best) { best = d; point = new Vector2(e[0], e[1]); }
        return point;
    }

    // ------------------------------------------------------------------ where each form may stand

    static Pass ClassOf(Animals form) => form switch
    {
        Animals.Snake => Pass.Snake,
        Animals.Bird => Pass.Bird,
        Animals.Fish => Pass.Fish,
        Animals.Bat => Pass.Bat,
        Animals.Elephant or Animals.Rhino => Pass.Big,
        _ => Pass.Plain,
    };

    static bool Big(Animals form) => form is Animals.Elephant or Animals.Rhino;

    /// <summary>Whether the solid piece stops this class of form (doors and walls as they stand).</summary>
    static bool Stops(SolidPiece p, Pass cls, uint doorsOpen, uint broken)
    {
        // The bird switches an obstacle's blockers off while over it: walls, glass, bricks, lasers, doors.
        if (cls == Pass.Bird) return p.kind is Solid.Water or Solid.Fog;
        // The last arm covers walls, glass and door posts, which stop all classes but the bird.
        // The posts remain when the door's seal is gone.
        return p.kind switch
        {
            Solid.Brick => (broken & (1u << p.brick)) == 0,
            Solid.Seal => (doorsOpen & (1u << p.door)) == 0,
            Solid.Laser => cls != Pass.Snake,
            Solid.Water => cls != Pass.Fish,
            Solid.Fog => cls != Pass.Bat,
            _ => true,
        };
    }

    /// <summary>
    /// Gives the cells where the creature's centre may stand for this form and this state of doors
    /// and walls. Maps are built on first use and then shared, so callers must not write to them.
    /// </summary>
    bool[] Layer(Animals form, uint doorsOpen, uint broken)
    {
        var cls = ClassOf(form);
        // Only what the class can change keys its map.
        if (cls == Pass.Bird) doorsOpen = broken = 0;
        var key = (cls, doorsOpen, broken);
        if (layers.TryGetValue(key, out var pass)) return pass;
        var blocked = new bool[grid.Count];
        for (int c = 0; c < blocked.Length; c++) blocked[c] = !floor[c];
        foreach (var e in cls == Pass.Big ? edgeThick : edgeThin) grid.ForCellsTouching(e, c => blocked[c] = true);
        foreach (var p in solids)
            if (Stops(p, cls, doorsOpen, broken)) grid.ForCellsTouching(cls == Pass.Big ? p.big : p.normal, c => blocked[c] = true);
        // The margin comes after all solids are in, so that it grows from the finished shape.
        pass = Inflate(blocked);
        layers[key] = pass;
        return pass;
    }

    static readonly (int dx, int dz)[] Disc = MakeDisc();

    static (int, int)[] MakeDisc()
    {
        // Cells whose centre lies within the agent's radius of a blocked cell's near side.
        var list = new List<(int, int)>();
        // With a radius of 0.45 and cells of 0.2, r is 4. The offset (2, 1) is taken, as (2.24 -
        // 0.5) * 0.2 = 0.35 is below 0.45, while (3, 0) gives 0.5 and stays out.
        int r = (int)MathF.Ceiling(LevelPlanner.Radius / PlanGrid.CellSize) + 1;
        for (int dz = -r; dz <= r; dz++)
            for (int dx = -r; dx <= r; dx++)
                if ((MathF.Sqrt(dx * dx + dz * dz) - 0.5f) * PlanGrid.CellSize < LevelPlanner.Radius) list.Add((dx, dz));
        return list.ToArray();
    }

    /// <summary>
    /// Shrinks the open floor by the creature's radius. It reads blocked and writes only to pass,
    /// or cells closed on the way would spread the margin again.
    /// </summary>
    bool[] Inflate(bool[] blocked)
    {
        int w = grid.width, h = grid.height;
        var pass = new bool[blocked.Length];
        for (int c = 0; c < pass.Length; c++) pass[c] = !blocked[c];
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                int c = z * w + x;
                if (!blocked[c]) continue;
                // Only the rim of a blocked area reaches into the open.
                bool rim = (x > 0 && !blocked[c - 1]) || (x < w - 1 && !blocked[c + 1]) || (z > 0 && !blocked[c - w]) || (z < h - 1 && !blocked[c + w]);
                if (!rim) continue;
                foreach (var (dx, dz) in Disc)
                {
                    int nx = x + dx, nz = z + dz;
                    // The casts turn a negative index into a huge number, so one comparison covers
                    // both ends.
                    if ((uint)nx < (uint)w && (uint)nz < (uint)h) pass[nz * w + nx] = false;
                }
            }
        return pass;
    }

    // ------------------------------------------------------------------ states and what changes them

    static int Bits(uint v) => System.Numerics.BitOperations.PopCount(v);
    /// <summary>
    /// Each door opened uses up one key. With three keys collected and one door opened, two are
    /// still held.
    /// </summary>
    static int Held(in State s) => Bits(s.keys) - Bits(s.doors);
    /// <summary>
    /// Gate g has the four bits from g * 4 on, so gate 2 uses bits 8 to 11. The Animals values must
    /// stay within 0..15, or WithOffer would write into the next gate's slot.
    /// </summary>
    static Animals Offer(in State s, int gate) => (Animals)((s.offers >> (gate * 4)) & 0xF);
    static ulong WithOffer(ulong offers, int gate, Animals a) => (offers & ~(0xFUL << (gate * 4))) | ((ulong)a << (gate * 4));

    /// <summary>
    /// Tells whether entering trigger t does something in state s. A gate that offers the
    /// creature's own form does nothing, and a door needs a key in hand, a dark one the bat as
    /// well. The flood stops only at triggers that pass this test and walks over the rest.
    /// </summary>
    bool Changes(int t, in State s)
    {
        var tr = triggers[t];
        return tr.kind switch
        {
            Trig.Gate => Offer(s, tr.sub) != s.form,
            Trig.Key => (s.keys & (1u << tr.sub)) == 0,
            Trig.Door => (s.doors & (1u << tr.sub)) == 0 && Held(s) >= 1 && (!doors[tr.sub].dark || s.form == Animals.Bat),
            Trig.Brick => (s.broken & (1u << tr.sub)) == 0 && Big(s.form),
            Trig.Jump => s.form == Animals.Kangaroo,
            Trig.Finish => Held(s) >= neededKeys,
            Trig.Kill => (s.dead & (1u << tr.sub)) == 0 && Kills(s.form),
            _ => false,
        };
    }

    /// <summary>
    /// Lets callers tell entering a zone from moving about inside it, since a trigger acts only on
    /// entry.
    /// </summary>
    bool InTrigger(int cell, int t)
    {
        for (int k = trigStart[cell]; k < trigStart[cell + 1]; k++) if (trigList[k] == t) return true;
        return false;
    }

    // ------------------------------------------------------------------ the search

    public LevelPlan Run()
    {
        var plan = new LevelPlan();
        int start = grid.CellAt(0, 0);
        // Without an elevator there is nothing to prove, so the plan is marked incomplete and
        // carries no refusal.
        if (finishIndex < 0 || start < 0) { plan.complete = false; return plan; }
        ulong offers = 0;
        for (int g = 0; g < gates.Count; g++) offers = WithOffer(offers, g, gates[g].animal);
        // The search starts as Normal with nothing collected, and each gate offers the animal it
        // was given.
        var first = new State(start, Animals.Normal, 0, 0, 0, offers);
        var nodes = new List<Node> { new Node { s = first } };
        nodes[0].way.Add(Vector2.Zero);
        var queue = new PriorityQueue<int, float>();
        queue.Enqueue(0, 0);
        var closed = new HashSet<State>();
        int goal = -1, afterGoal = 0;
        // On past the first way found, so the warnings see every form each gate can come to offer.
        while (queue.TryDequeue(out int ni, out float cost))
        {
            var node = nodes[ni];
            // The same state can be queued more than once, by different ways. The queue gives the
            // cheapest first, so the later ones are dropped.
            if (!closed.Add(node.s)) continue;
            if (node.goal) { if (goal < 0) { goal = ni; afterGoal = closed.Count; } continue; }
            // Too many states end the search. Having found a way by then still makes the plan
            // complete; otherwise it stays open and nothing is refused.
            if (closed.Count > LevelPlanner.MaxStates) { plan.complete = goal >= 0; break; }
            // A little past the way found, for the warnings; the rest of a guarded level's states add nothing.
            if (goal >= 0 && closed.Count > afterGoal + LevelPlanner.StatesAfterWay) break;
            Expand(ni, nodes, queue);
        }
        plan.states = closed.Count;
        if (goal < 0)
        {
            // Only a search that ran dry proves that there is no way, so only then is a reason
            // given.
            if (plan.complete) Explain(plan);
            return plan;
        }
        plan.winnable = true;
        BuildRoute(goal, nodes, plan);
        return plan;
    }

    void Expand(int ni, List<Node> nodes, PriorityQueue<int, float> queue)
    {
        var node = nodes[ni];
        var s = node.s;
        formsSeen.Add(s.form);
        keysEverHeld |= s.keys;
        var pass = Layer(s.form, s.doors, s.broken);
        int a = s.cell;
        // The stored cell can be closed for the present form, for instance after a change of form
        // at a gate near a wall. With no open cell close by, the state leads nowhere.
        if (!pass[a]) a = Nearest(pass, a);
        if (a < 0) return;
        int n = triggers.Count;
        // The arrays are made at the first flood and used again. Only bestDist needs resetting,
        // because the other two are read just where it was set.
        if (bestDist.Length < n) { bestDist = new float[n]; bestCell = new int[n]; bestFrom = new int[n]; }
        Array.Fill(bestDist, float.MaxValue, 0, n);
        generation++;
        // Breadth first over the eight neighbours: every step costs one cell, diagonals included; the legs
        // are straightened afterwards, so only the order of what is reached matters here.
        queueCells.Clear();
        later.Clear();
        stamp[a] = generation; dist[a] = 0; prev[a] = -1;
        queueCells.Enqueue(a);
        int w = grid.width;
        bool anyTriggers = trigList.Length > 0;
        var watched = Watched(s.dead);
        // First only where no guard or tower looks; then on from there into what they watch, so a
        // way out of sight is taken wherever there is one.
        bool inSight = false;
        // The flood has two stages. While inSight is false, TryMove puts steps into watched cells
        // aside in later; when the queue runs empty, they are taken up and the flood goes on
        // without that limit. The second time the queue is empty, it ends.
        while (true)
        {
            if (!queueCells.TryDequeue(out int c))
            {
                if (inSight || later.Count == 0) break;
                inSight = true;
                // With inSight true TryMove adds nothing more to later, so the list can be walked
                // while it is called.
                foreach (var (m0, from) in later) TryMove(from, m0, pass, s, watched, inSight, anyTriggers);
                continue;
            }
            reached[c] = true;
            int cx = c % w;
            for (int k = 0; k < 8; k++)
            {
                var (dx, dz) = Neighbours[k];
                int nx = cx + dx;
                // The column is tested by itself, because one step past the end of a row would
                // land in the next row; rows off the grid are caught by the test on m.
                if ((uint)nx >= (uint)w) continue;
                int m = c + dz * w + dx;
                // Visited cells are checked again: walking back into a gate's zone from outside swaps once more.
                if ((uint)m >= (uint)pass.Length || !pass[m]) continue;
                // A diagonal step needs both cells beside it open, so the way never cuts a corner.
                if (dx != 0 && dz != 0 && (!pass[c + dx] || !pass[c + dz * w])) continue;
                TryMove(c, m, pass, s, watched, inSight, anyTriggers);
            }
        }
        var done = new HashSet<int>();
        for (int t = 0; t < n; t++)
        {
            // Triggers first entered at the same cell lead to a single Step, which lets all of
            // them act there.
            if (bestDist[t] == float.MaxValue || !done.Add(bestCell[t])) continue;
            var next = Step(node, a, bestFrom[t], bestCell[t], pass);
            if (next == null) continue;
            next.parent = ni;
            // The fixed 0.5 makes each change of state cost something beyond the walk, so of two
            // equally long ways the one with fewer changes comes first.
            next.cost = node.cost + bestDist[t] + 0.5f;
            nodes.Add(next);
            queue.Enqueue(nodes.Count - 1, next.cost);
        }
    }

    readonly List<(int cell, int from)> later = new();

    void TryMove(int c, int m, bool[] pass, in State s, bool[] watched, bool inSight, bool anyTriggers)
    {
        // Only the step from an unwatched into a watched cell is put off. Steps within a watched
        // area go on, so a creature that starts in sight can still walk.
        if (!inSight && watched[m] && !watched[c]) { later.Add((m, c)); return; }
        int w = grid.width;
        bool diagonal = m - c != 1 && m - c != -1 && m - c != w && m - c != -w;
        // A watched cell costs four cells more: 0.2 + 0.8 = 1 m for a straight step. This does not
        // alter the order of the flood, but it makes the nodes reached through it dearer in Run's
        // queue.
        float nd = dist[c] + (diagonal ? 1.4142f : 1f) * PlanGrid.CellSize + (watched[m] ? PlanGrid.CellSize * 4 : 0);
        bool fires = false;
        if (anyTriggers)
        {
            bool cellHasTriggers = trigStart[c + 1] > trigStart[c];
            for (int q = trigStart[m]; q < trigStart[m + 1]; q++)
            {
                int t = trigList[q];
                // A trigger is passed over when the creature already stands in it or when it would
                // change nothing.
                if ((cellHasTriggers && InTrigger(c, t)) || !Changes(t, s))
                {
                    if (triggers[t].kind == Trig.Finish) finishTouched = true;
                    continue;
                }
                fires = true;
                // The first arrival is kept; later ones do not replace it.
                if (bestDist[t] == float.MaxValue) { bestDist[t] = nd; bestCell[t] = m; bestFrom[t] = c; }
            }
        }
        // A cell where something happens is neither marked nor queued, so the flood does not walk
        // through it: what lies beyond belongs to the next state. The visited test has to follow
        // the triggers, as a visited cell can still be entered from outside a zone.
        if (fires || stamp[m] == generation) return;
        stamp[m] = generation; dist[m] = nd; prev[m] = c;
        queueCells.Enqueue(m);
    }

    /// <summary>Walking from cell <paramref name="from"/> into <paramref name="cell"/>: every trigger entered there acts, in the game's order.</summary>
    Node? Step(Node node, int anchor, int from, int cell, bool[] pass)
    {
        // A copy, as State is a struct; the changes below leave the parent's state as it was.
        var s = node.s;
        var next = new Node();
        // The way there, as cells from the anchor.
        var cells = new List<int> { cell };
        // Follows prev back to the anchor, whose entry is -1. This relies on the arrays of the
        // flood just run, so Step has to be called before the next one.
        for (int c = from; c >= 0; c = prev[c]) cells.Add(c);
        cells.Reverse();
        var way = Smooth(cells, s, pass);
        next.way.AddRange(way);
        Vector2 here = grid.Centre(cell);
        int anchorCell = cell;
        var fired = new List<int>();
        for (int q = trigStart[cell]; q < trigStart[cell + 1]; q++)
            if (!InTrigger(from, trigList[q])) fired.Add(trigList[q]);
        // Keys count before the doors they open and the elevator they open.
        fired.Sort((x, y) => Order(triggers[x].kind).CompareTo(Order(triggers[y].kind)));
        foreach (int t in fired)
        {
            // Asked again for each trigger, because the ones before it have changed s: a key
            // picked up here lets the door in the same cell open, and a new form may no longer
            // break a wall.
            if (!Changes(t, s)) continue;
            var tr = triggers[t];
            switch (tr.kind)
            {
                case Trig.Key:
                    s = s with { keys = s.keys | (1u << tr.sub) };
                    next.steps.Add(new PlanStep(PlanStepKind.Key, tr.index, keys[tr.sub].at, s.form));
                    // The way leads on to the key itself where the creature can stand there;
                    // otherwise it stays at the edge of the zone.
                    if (pass[Cell(keys[tr.sub].at)]) { next.way.Add(keys[tr.sub].at); here = keys[tr.sub].at; anchorCell = Cell(here); }
                    break;
                case Trig.Door:
                    s = s with { doors = s.doors | (1u << tr.sub) };
                    next.steps.Add(new PlanStep(PlanStepKind.Door, tr.index, doors[tr.sub].at, s.form));
                    break;
                case Trig.Brick:
                    s = s with { broken = s.broken | (1u << tr.sub) };
                    next.steps.Add(new PlanStep(PlanStepKind.Break, tr.index, tr.area.Centre, s.form));
                    break;
                case Trig.Gate:
                {
                    var g = gates[tr.sub];
                    gatesReached.Add(tr.sub);
                    var taken = Offer(s, tr.sub);
                    // The set begins with the gate's own animal and gains each form left behind
                    // there. LevelPlanner reads it through Offered for its warnings.
                    if (!offered.TryGetValue(tr.sub, out var set)) offered[tr.sub] = set = new HashSet<Animals> { g.animal };
                    set.Add(s.form);
                    // A swap: a Normal creature at a gate that offers the bird leaves as the bird,
                    // and the gate then offers Normal.
                    s = s with { offers = WithOffer(s.offers, tr.sub, s.form), form = taken };
                    next.steps.Add(new PlanStep(PlanStepKind.Gate, g.index, g.centre, taken));
                    next.way.Add(g.centre);
                    here = g.centre;
                    anchorCell = Cell(here);
                    // A fish without a water point stays at the gate, and the next flood starts
                    // there.
                    if (taken == Animals.Fish && g.waterPoint is { } wp)
                    {
                        next.steps.Add(new PlanStep(PlanStepKind.Leap, g.index, wp, taken));
                        next.way.Add(wp);
                        here = wp;
                        anchorCell = Cell(wp);
                    }
                    break;
                }
                case Trig.Jump:
                {
                    var j = jumps[tr.sub];
                    next.steps.Add(new PlanStep(PlanStepKind.Jump, j.index, j.at, s.form));
                    next.way.Add(j.at);
                    next.way.Add(j.landing);
                    here = j.landing;
                    anchorCell = Cell(here);
                    break;
                }
                case Trig.Kill:
                    // The bit takes this guard out of Watched and MaySee for the states that
                    // follow. No plan step is recorded.
                    s = s with { dead = s.dead | (1u << tr.sub) };
                    next.way.Add(guards[tr.sub].at);
                    here = guards[tr.sub].at;
                    break;
                case Trig.Finish:
                    next.steps.Add(new PlanStep(PlanStepKind.Finish, tr.index, finishAt, Animals.Normal));
                    next.way.Add(finishAt);
                    next.goal = true;
                    break;
            }
            if (next.goal) break;
        }
        // A leap or a landing off the grid has no cell to go on from, so the whole step is
        // dropped.
        if (anchorCell < 0) return null;
        // A key that arrives while the creature stands in a door's zone opens that door too.
        if (!next.goal)
            for (int q = trigStart[anchorCell]; q < trigStart[anchorCell + 1]; q++)
            {
                int t = trigList[q];
                if (triggers[t].kind != Trig.Door || !Changes(t, s)) continue;
                // The state is updated inside the loop, so each further door is judged by the keys
                // that are left.
                s = s with { doors = s.doors | (1u << triggers[t].sub) };
                next.steps.Add(new PlanStep(PlanStepKind.Door, triggers[t].index, doors[triggers[t].sub].at, s.form));
            }
        next.s = s with { cell = anchorCell };
        return next;
    }

    /// <summary>
    /// Breaking and killing come before the gate, because they depend on the form the creature
    /// arrives with. The jump comes after it, so a kangaroo taken here can use a pad in the same
    /// cell.
    /// </summary>
    static int Order(Trig k) => k switch { Trig.Key => 0, Trig.Door => 1, Trig.Brick => 2, Trig.Kill => 3, Trig.Gate => 4, Trig.Jump => 5, _ => 6 };

    int Cell(Vector2 p) => grid.CellAt(p.X, p.Y);

    int Nearest(bool[] pass, int cell)
    {
        // A leap or a jump may end a little inside a blocker's margin; the agent is pushed to the nearest open cell.
        var c0 = grid.Centre(cell);
        int best = -1;
        // Looks no further than 1.2 m, compared squared, and returns -1 when no open cell lies
        // nearer.
        float bestD = 1.2f * 1.2f;
        int r = (int)(1.2f / PlanGrid.CellSize);
        int w = grid.width, cx = cell % w, cz = cell / w;
        for (int dz = -r; dz <= r; dz++)
            for (int dx = -r; dx <= r; dx++)
            {
                int x = cx + dx, z = cz + dz;
                if ((uint)x >= (uint)w || (uint)z >= (uint)grid.height) continue;
                int c = z * w + x;
                if (!pass[c]) continue;
                float d = (grid.Centre(c) - c0).LengthSquared();
                if (d < bestD) { bestD = d; best = c; }
            }
        return best;
    }

    /// <summary>The cells walked as a few straight legs that stay on open cells and enter no trigger early.</summary>
    List<Vector2> Smooth(List<int> cells, in State s, bool[] pass)
    {
        var points = new List<Vector2>(cells.Count);
        foreach (int c in cells) points.Add(grid.Centre(c));
        var result = new List<Vector2>();
        int i = 0, last = points.Count - 1;
        while (i < last)
        {
            // The next cell is taken without a test, since the flood walked it, so each round
            // moves on by at least one. The leg is then stretched while the line stays clear. Only
            // the last cell may hold a trigger that acts, as the step is meant to happen there.
            // The starting point is not part of the result.
            int j = i + 1;
            while (j < last && Clear(points[i], points[j + 1], s, pass, j + 1 == last ? cells[last] : -1)) j++;
            result.Add(points[j]);
            i = j;
        }
        return result;
    }

    bool Clear(Vector2 a, Vector2 b, in State s, bool[] pass, int endCell)
    {
        float len = Vector2.Distance(a, b);
        // Samples are at most half a cell apart, so that a line rarely slips past a cell it
        // crosses.
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (PlanGrid.CellSize * 0.5f)));
        int before = Cell(a);
        for (int k = 1; k <= steps; k++)
        {
            int c = Cell(Vector2.Lerp(a, b, k / (float)steps));
            if (c < 0 || !pass[c]) return false;
            // Several samples fall into one cell; triggers are looked at only when the cell
            // changes.
            if (c == before) continue;
            if (c != endCell)
                for (int q = trigStart[c]; q < trigStart[c + 1]; q++)
                    if (!InTrigger(before, trigList[q]) && Changes(trigList[q], s)) return false;
            before = c;
        }
        return true;
    }

    // ------------------------------------------------------------------ the way found, as the bot's route

    void BuildRoute(int goal, List<Node> nodes, LevelPlan plan)
    {
        var chain = new List<Node>();
        // Goes from the goal to the start by parent, where -1 ends the chain, and turns the order
        // round.
        for (int i = goal; i >= 0; i = nodes[i].parent) chain.Add(nodes[i]);
        chain.Reverse();
        // Each point with what is watched while walking on from it, and the form walking.
        var points = new List<(Vector2 p, bool[] watched, Animals form, uint dead)>();
        for (int k = 0; k < chain.Count; k++)
        {
            var n = chain[k];
            // The walk to a step is made in the state before it, so the parent's form and dead
            // guards apply to these points. The start node has no parent and uses its own.
            var before = k > 0 ? chain[k - 1].s : n.s;
            var watched = Watched(before.dead);
            foreach (var p in n.way)
                if (points.Count == 0 || Vector2.Distance(points[^1].p, p) > 0.05f) points.Add((p, watched, before.form, before.dead));
            plan.steps.AddRange(n.steps);
        }
        foreach (var st in plan.steps)
            if (st.kind == PlanStepKind.Gate && st.form != Animals.Normal && !plan.forms.Contains(st.form)) plan.forms.Add(st.form);
        for (int i = 0; i < points.Count; i++)
        {
            var (p, _, _, _) = points[i];
            bool wait = false;
            if (i + 1 < points.Count)
            {
                // The values stored with a point belong to the leg that leads to it, so those of
                // the next point describe the leg about to be walked.
                var (_, watched, form, deadNow) = points[i + 1];
                float into = IntoSight(p, points[i + 1].p, watched);
                if (into >= 0 && form == Animals.Turtle)
                {
                    // The turtle stands just inside each guard's cone, shell up, until its bullets come back to the shooter.
                    if (i > 0) plan.route.Add(new[] { Round(p.X), Round(p.Y) });
                    var b = points[i + 1].p;
                    float len = MathF.Max(0.01f, Vector2.Distance(p, b));
                    var stops = new List<float>();
                    foreach (var seen in guardSees)
                    {
                        float t = IntoSight(p, b, seen);
                        // A stop 0.6 m past the place where the leg enters this guard's cone, but
                        // not beyond the leg's end.
                        if (t >= 0) stops.Add(Math.Min(1f, t + 0.6f / len));
                    }
                    stops.Sort();
                    float lastStop = -1;
                    foreach (float t in stops)
                    {
                        // Stops less than half a metre apart become one. On a leg of 10 m, stops
                        // at 0.36 and 0.39 are 0.3 m apart, so only the first is kept.
                        if (t - lastStop < 0.5f / len) continue;
                        var q = Vector2.Lerp(p, b, t);
                        plan.route.Add(new[] { Round(q.X), Round(q.Y), TurtleStand });
                        lastStop = t;
                    }
                    continue;
                }
                if (form == Animals.Rhino) into = -1; // bullet-proof: it charges on whatever sees it
                else if (into > 0)
                {
                    // Walk up to where the leg comes into sight, and wait there for a clear way across.
                    if (i > 0) plan.route.Add(new[] { Round(p.X), Round(p.Y) });
                    var b = points[i + 1].p;
                    float len = MathF.Max(0.01f, Vector2.Distance(p, b));
                    // Half a metre short of the place where sight begins. On a leg of 10 m that
                    // comes into sight at 0.4, this is 0.35, and the loop below goes back in steps
                    // of 0.02.
                    float t0 = Math.Max(0f, into - 0.5f / len);
                    // Back along the leg until no guard half sees the waiting point.
                    var near = MaySee(deadNow);
                    while (t0 > 0f && near.Contains(Cell(Vector2.Lerp(p, b, t0)))) t0 = Math.Max(0f, t0 - 0.2f / len);
                    var q = Vector2.Lerp(p, b, t0);
                    // Nowhere out of sight to wait on this leg: walk on.
                    if (near.Contains(Cell(q))) continue;
                    plan.route.Add(new[] { Round(q.X), Round(q.Y), 0.1f });
                    continue;
                }
                // Waiting where a guard half sees the creature, or in a spot's sweep, only gets it shot: walk on.
                wait = into == 0 && !MaySee(deadNow).Contains(Cell(p));
            }
            // The start point leads only where a wait is needed at once.
            if (i == 0 && !wait) continue;
            // A third number makes the bot wait at the point; here it is a short one of 0.1.
            plan.route.Add(wait ? new[] { Round(p.X), Round(p.Y), 0.1f } : new[] { Round(p.X), Round(p.Y) });
        }
    }

    /// <summary>How far along the leg (0..1) it first comes into sight of a guard or a tower; -1 if it never does.</summary>
    float IntoSight(Vector2 a, Vector2 b, bool[] watched)
    {
        return IntoSight(a, b, c => watched[c]);
    }

    float IntoSight(Vector2 a, Vector2 b, int[] cells)
    {
        var set = new HashSet<int>(cells);
        return IntoSight(a, b, set.Contains);
    }

    float IntoSight(Vector2 a, Vector2 b, Func<int, bool> watched)
    {
        // Samples each cell's length, both ends included. A leg of 1 m has 5 steps, so one first
        // seen at the third sample gives 0.4; 0 means that the starting point is already in sight.
        // Points off the grid count as unseen.
        int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / PlanGrid.CellSize));
        for (int k = 0; k <= steps; k++)
        {
            int c = Cell(Vector2.Lerp(a, b, k / (float)steps));
            if (c >= 0 && watched(c)) return k / (float)steps;
        }
        return -1;
    }

    /// <summary>Seconds the turtle stands in a cone, shell up: the bot stands that long whatever it sees, and the bounced bullets need it.</summary>
    const float TurtleStand = 3f;

    /// <summary>
    /// To the centimetre, so 12.3456 becomes 12.35 in the route.
    /// </summary>
    static float Round(float v) => MathF.Round(v * 100f) / 100f;

    static float SegmentDistance(Vector2 p, Vector2 q, Vector2 a, Vector2 b)
    {
        float best = float.MaxValue;
        // Takes 17 points from p to q and measures each exactly against the line from a to b.
        // GatherWatchers passes one cell centre as both p and q, which makes it the distance from
        // a point to a line.
        for (int k = 0; k <= 16; k++)
        {
            var x = Vector2.Lerp(p, q, k / 16f);
            var ab = b - a;
            float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(x - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(x, a + ab * t));
        }
        return best;
    }

    // ------------------------------------------------------------------ why not, in the designer's words

    void Explain(LevelPlan plan)
    {
        string target;
        Footprint goal;
        int missingKey = -1;
        if (finishTouched)
        {
            // The elevator was reached, short of keys.
            for (int k = 0; k < keys.Count; k++) if ((keysEverHeld & (1u << k)) == 0) { missingKey = k; break; }
            // No key is missing, though they may have been held in different states. What falls
            // short is the number left over, since opening doors uses keys up.
            if (missingKey < 0)
            {
                plan.problems.Add(new ContentProblem(finishIndex, "neededKey", ProblemSeverity.Error,
                    $"asks for {neededKeys} keys, but the doors on the way spend keys and fewer than {neededKeys} are left at the elevator; the level could never be won."));
                return;
            }
            target = KeyName(missingKey);
            goal = new Footprint(keys[missingKey].at.X, keys[missingKey].at.Y, 0.65f, 0.65f, 0);
        }
        else
        {
            target = "the elevator";
            // There is one to find, as Run returns before the search when the level has no
            // elevator.
            goal = triggers.Find(t => t.kind == Trig.Finish)!.area;
        }
        string why = Blocker(goal, target);
        if (missingKey >= 0)
            plan.problems.Add(new ContentProblem(finishIndex, "neededKey", ProblemSeverity.Error,
                $"asks for {neededKeys} key{(neededKeys == 1 ? "" : "s")}, but {why}; the level could never be won."));
        else
            plan.problems.Add(new ContentProblem(finishIndex, "position", ProblemSeverity.Error, $"{why}; the level could never be won."));
    }

    string KeyName(int k)
    {
        var o = level.objects[keys[k].index];
        return (o.name != null ? $"the key '{ContentLoader.Excerpt(o.name)}'" : "the key") + $" at {At(keys[k].at)}";
    }

    /// <summary>The first piece on the floor between what the creature reached and the goal, and who would pass it.</summary>
    string Blocker(Footprint goal, string target)
    {
        // Over every floor cell clear of the tiles' own walls, from all the creature reached.
        var open = Inflate(EdgeBlocked());
        // In from, -2 means not visited and -1 a starting cell; other values are the cell before.
        var from = new int[grid.Count];
        Array.Fill(from, -2);
        var queue = new Queue<int>();
        // All cells the search walked are starting points at once, so the flood finds a shortest
        // way from the reached area to the goal.
        for (int c = 0; c < grid.Count; c++) if (reached[c]) { from[c] = -1; queue.Enqueue(c); }
        int hit = -1, w = grid.width;
        while (queue.Count > 0 && hit < 0)
        {
            int c = queue.Dequeue();
            var p = grid.Centre(c);
            if (goal.Contains(p.X, p.Y)) { hit = c; break; }
            foreach (int m in new[] { c + 1, c - 1, c + w, c - w })
            {
                if ((uint)m >= (uint)grid.Count || from[m] != -2 || !open[m]) continue;
                from[m] = c;
                queue.Enqueue(m);
            }
        }
        if (hit < 0)
        {
            bool inWall = false;
            var g = goal.Centre;
            int gc = Cell(g);
            // Tells floor that lies within the margin of a tile's wall from floor that is missing
            // or cut off.
            if (gc >= 0 && floor[gc] && !open[gc]) inWall = true;
            return inWall ? $"{target} lies inside a wall of its floor tile, where the creature never reaches"
                : $"{target} is on floor that cannot be reached from the start";
        }
        var path = new List<int>();
        for (int c = hit; c >= 0; c = from[c]) path.Add(c);
        path.Reverse();
        foreach (int c in path)
        {
            var p = grid.Centre(c);
            // The path runs from the reached area towards the goal, so the first solid met is the
            // one the creature came up against. Grown adds the planner's radius, because the
            // creature's centre is stopped that far before the piece itself.
            foreach (var s in solids)
            {
                if (!s.normal.Grown(LevelPlanner.Radius).Contains(p.X, p.Y)) continue;
                return $"{target} is past {Describe(s)}";
            }
        }
        return $"{target} cannot be reached from the start";
    }

    bool[] EdgeBlocked()
    {
        // The floor with the tiles' own walls only. Blocker needs it without the pieces, or the
        // flood would stop at the very piece it should name.
        var blocked = new bool[grid.Count];
        for (int c = 0; c < blocked.Length; c++) blocked[c] = !floor[c];
        foreach (var e in edgeThin) grid.ForCellsTouching(e, c => blocked[c] = true);
        return blocked;
    }

    string Describe(SolidPiece s)
    {
        string at = At(s.normal.Centre);
        // The order of the door arms matters: the dark door is tested first, then the door too
        // narrow for the big forms, and the plain locked door takes the rest. Posts and seal both
        // end up here through s.door.
        return s.kind switch
        {
            Solid.Wall => $"the wall at {at}, which only the bird passes{(jumps.Count > 0 ? " (and the kangaroo at a jump pad)" : "")}, and {Offers(Animals.Bird)}",
            Solid.Glass => $"the glass at {at}, which only the bird passes, and {Offers(Animals.Bird)}",
            Solid.Brick => $"the brick wall at {at}, which only the elephant and the rhino break and the bird flies over, and {Offers(Animals.Elephant, Animals.Rhino, Animals.Bird)}",
            Solid.Water => $"the water at {at}, which only the fish swims, and {Offers(Animals.Fish)}",
            Solid.Laser => $"the laser at {at}, which only the snake and the bird pass, and {Offers(Animals.Snake, Animals.Bird)}",
            Solid.Fog => $"the dark room at {at}, which only the bat enters, and {Offers(Animals.Bat)}",
            _ when s.door >= 0 && doors[s.door].dark => $"the dark room's door at {At(doors[s.door].at)}, which opens only for the bat carrying a key, and {(formsSeen.Contains(Animals.Bat) ? "no key is carried to it as the bat" : Offers(Animals.Bat))}",
            _ when s.door >= 0 && doors[s.door].width < LevelPlanner.BigDoorWidth && (formsSeen.Contains(Animals.Elephant) || formsSeen.Contains(Animals.Rhino)) && !formsSeen.Contains(Animals.Normal)
                => $"the door at {At(doors[s.door].at)}, {doors[s.door].width.ToString("0.##", CultureInfo.InvariantCulture)} m wide, too narrow for the elephant and the rhino (they pass doors of {LevelPlanner.BigDoorWidth.ToString("0.#", CultureInfo.InvariantCulture)} m and more)",
            _ when s.door >= 0 => $"the door at {At(doors[s.door].at)}, which opens with a carried key, and no key is carried to it",
            _ => $"the piece at {at}",
        };
    }

    string Offers(params Animals[] forms)
    {
        string names = Names(forms);
        // Goes by the animal each gate starts with, not by forms left there in a swap. The three
        // answers run from no such gate, through one not reached, to one reached that did not
        // help.
        var offering = gates.FindAll(g => Array.IndexOf(forms, g.animal) >= 0);
        if (offering.Count == 0) return $"no gate offers {names}";
        var unreached = offering.Find(g => !gatesReached.Contains(gates.IndexOf(g)));
        if (unreached != null) return $"the gate that offers {Name(unreached.animal)}, at {At(unreached.centre)}, cannot be reached";
        return $"no way was found that brings {names} there";
    }

    static string Name(Animals a) => "the " + a.ToString().ToLowerInvariant();

    /// <summary>
    /// Expects at least one form. Three give "the elephant, the rhino or the bird".
    /// </summary>
    static string Names(Animals[] forms) => forms.Length switch
    {
        1 => Name(forms[0]),
        2 => $"{Name(forms[0])} or {Name(forms[1])}",
        _ => string.Join(", ", forms.Take(forms.Length - 1).Select(Name)) + " or " + Name(forms[^1]),
    };

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the system's language, as in "(1.5,
    /// -2)".
    /// </summary>
    static string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.##}, {p.Y:0.##})");

    // ------------------------------------------------------------------ what the gates came to offer

    /// <summary>Forms each gate offered in any state the search reached (its own animal included).</summary>
    public IEnumerable<(int objectIndex, HashSet<Animals> forms)> Offered()
    {
        for (int g = 0; g < gates.Count; g++)
        {
            // A gate the search never used gets a new set here, which then holds only its own
            // animal.
            var set = offered.TryGetValue(g, out var s) ? s : new HashSet<Animals>();
            set.Add(gates[g].animal);
            yield return (gates[g].index, set);
        }
    }

    public bool FormSeen(Animals a) => formsSeen.Contains(a);

    /// <summary>
    /// g is the gate's place in the gates list, below gateCount, not its index in level.objects.
    /// </summary>
    public Vector2 GateCentre(int g) => gates[g].centre;
}
