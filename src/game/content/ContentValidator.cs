using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Reflection;
using static GlobalSettings;
using Game.Content.Pieces;
using Platform;

namespace Game.Content;

/// <summary>
/// Checks what the game relies on later, so a broken file is refused at load with the file,
/// object and field named instead of failing in the middle of a level.
/// </summary>
public static class ContentValidator
{
    public const int MaxObjects = 2000;
    public const int MaxRoutePoints = 500;
    /// <summary>Most points a piece's list of points takes (a patrol, a tower's line, a pool's entry points).</summary>
    public const int MaxPoints = 64;
    /// <summary>How far from the start point anything may be placed, in metres. Keeps the navigation grid
    /// (0.2 m cells) of the whole level within a few megabytes.</summary>
    public const float MaxReach = 150f;
    public const float MaxHeight = 50f;
    public const int MaxBulletPool = 200;
    public const int MaxAlertTextPool = 50;
    public const int MaxLevels = 500;
    /// <summary>Longest designer's note of a level: one line.</summary>
    public const int MaxAbout = 120;

    /// <summary>Piece types a level file may place.</summary>
    public static IEnumerable<string> KnownTypes => PieceRegistry.Names;

    /// <summary>
    /// A built level: every object that shows one child per value of an enumeration has a child
    /// for each value (an obstacle per kind, a collectable per item, a guard per body and gun).
    /// </summary>
    public static void CheckVariants(string file, GameObject root, List<string> errors)
    {
        foreach (var o in Components<Obstacle>(root)) Variants(file, o, "gameObjects", VariantChildren.Missing<Obstacles>(o.gameObjects), errors);
        foreach (var c in Components<Collectable>(root)) Variants(file, c, "gameObjects", VariantChildren.Missing<Collectables>(c.gameObjects), errors);
        foreach (var e in Components<Enemy>(root))
        {
            var bodies = new List<GameObject?>();
            foreach (var v in e.enemyVariables) bodies.Add(v?.gameObject);
            Variants(file, e, "enemyVariables", VariantChildren.Missing<Enemies>(bodies), errors);
            var guns = new List<GameObject?>();
            foreach (var g in e.guns) guns.Add(g?.gameObject);
            Variants(file, e, "guns", VariantChildren.Missing<Guns>(guns), errors);
        }
    }

    static List<T> Components<T>(GameObject root) where T : Component
    {
        var list = new List<T>();
        root.GetComponentsInChildren(true, list);
        return list;
    }

    static void Variants<TEnum>(string file, Component owner, string field, List<TEnum> missing, List<string> errors) where TEnum : struct, Enum
    {
        if (missing.Count > 0) errors.Add($"{file}: object '{owner.gameObject.name}', field '{field}': {VariantChildren.Describe(missing)}.");
    }

    public static void CheckSettings(string file, GameSettingsData s, List<string> errors)
    {
        bool hasNormal = false;
        for (int i = 0; i < s.animalSpecs.Count; i++)
        {
            var a = s.animalSpecs[i];
            if (a == null) { errors.Add($"{file}: animalSpecs[{i}] is null; expected an object."); continue; }
            if (a.type == Animals.Normal) hasNormal = true;
            // The game takes one speed per form; a second entry would be silently ignored.
            int first = s.animalSpecs.FindIndex(b => b != null && b.type == a.type);
            if (first < i) errors.Add($"{file}: animalSpecs[{i}] is a second entry for {a.type} (the first is animalSpecs[{first}]); keep one.");
            CheckRanges(file, $"animalSpecs[{i}] ({a.type}): ", a, errors);
        }
        if (!hasNormal) errors.Add($"{file}: field 'animalSpecs' has no entry for Normal; the creature would have no walking speed.");
        foreach (CameraTypes t in Enum.GetValues<CameraTypes>())
            if (!s.cameraViews.Exists(v => v != null && v.type == t)) errors.Add($"{file}: field 'cameraViews' has no {t} view.");
        for (int i = 0; i < s.cameraViews.Count; i++)
        {
            var v = s.cameraViews[i];
            if (v == null) { errors.Add($"{file}: cameraViews[{i}] is null; expected an object."); continue; }
            if (v.position is not { Length: 3 } || !Within(v.position, 100)) errors.Add($"{file}: cameraViews[{i}] ({v.type}): field 'position' needs 3 numbers in -100..100.");
            if (v.rotation is not { Length: 3 } || !Within(v.rotation, 360)) errors.Add($"{file}: cameraViews[{i}] ({v.type}): field 'rotation' needs 3 angles in -360..360.");
        }
        CheckRanges(file, "", s, errors);
        if (s.levels.Count > MaxLevels) errors.Add($"{file}: field 'levels' lists {s.levels.Count} files; at most {MaxLevels}.");
        for (int i = 0; i < s.levels.Count; i++)
            if (FileNameProblem(s.levels[i]) is { } problem) errors.Add($"{file}: levels[{i}] {problem}");
        if (s.testLevel != null && FileNameProblem(s.testLevel) is { } testProblem) errors.Add($"{file}: field 'testLevel' {testProblem}");
        PieceRegistry.ReadValues(s, file, errors);
        PieceRegistry.ReadValues(s.player, file, errors, "player.");
    }

    static readonly Dictionary<Type, PropertyInfo[]> pointLists = new();

    /// <summary>The properties of a piece record that hold points (x, z).</summary>
    static PropertyInfo[] PointLists(Type t)
    {
        lock (pointLists)
        {
            if (!pointLists.TryGetValue(t, out var found))
                pointLists[t] = found = Array.FindAll(t.GetProperties(), p => p.PropertyType == typeof(List<float[]>));
            return found;
        }
    }

    /// <summary>Every form a gate of the level offers has its entry in game.json's animalSpecs, or the creature would have no speed in it.</summary>
    public static void CheckFormsHaveSpecs(string file, LevelData level, GameSettingsData s, List<string> errors)
    {
        for (int i = 0; i < level.objects.Count; i++)
            if (level.objects[i] is PortalPiece { Animal: { } animal } && !s.animalSpecs.Exists(a => a != null && a.type == animal))
                errors.Add($"{Who(file, i, level.objects[i])}: field 'animal' is {animal}, but {ContentLoader.SettingsFile}'s 'animalSpecs' has no entry for {animal}; the creature would have no speed in that form.");
    }

    /// <summary>
    /// Checks a level. A level that cannot be won is refused, unless <paramref name="sandbox"/>: a test's
    /// corridor with one piece in it, its forms set by hand, where the planner's findings are only warnings.
    /// </summary>
    public static void CheckLevel(string file, LevelData level, List<string> errors, bool sandbox = false)
    {
        if (level.objects.Count > MaxObjects)
        {
            errors.Add($"{file}: field 'objects' holds {level.objects.Count} objects; a level holds at most {MaxObjects}.");
            return;
        }
        if (level.about is { } about && (about.Length > MaxAbout || about.AsSpan().IndexOfAny('\r', '\n') >= 0))
            errors.Add($"{file}: field 'about' is one line of at most {MaxAbout} characters, is {about.Length} characters{(about.AsSpan().IndexOfAny('\r', '\n') >= 0 ? " on several lines" : "")}.");
        if (level.route.Count > MaxRoutePoints)
            errors.Add($"{file}: field 'route' holds {level.route.Count} points; at most {MaxRoutePoints}.");
        int before = errors.Count;
        for (int i = 0; i < level.objects.Count; i++)
        {
            var o = level.objects[i];
            if (o == null) { errors.Add($"{file}: objects[{i}] is null; expected an object with a 'type'."); continue; }
            string who = Who(file, i, o);
            if (o.position is not { Length: 3 } p) { errors.Add($"{who}: field 'position' needs 3 numbers (x, y, z)."); continue; }
            if (MathF.Abs(p[0]) > MaxReach || MathF.Abs(p[2]) > MaxReach || MathF.Abs(p[1]) > MaxHeight)
            {
                errors.Add($"{who}: field 'position' is outside the playable area (x and z within ±{ContentText.Number(MaxReach)}, y within ±{ContentText.Number(MaxHeight)}).");
                continue;
            }
            if (!(MathF.Abs(o.yaw) <= 360)) errors.Add($"{who}: field 'yaw' must be in -360..360, is {ContentText.Number(o.yaw)}.");
            foreach (var list in PointLists(o.GetType()))
                if (list.GetValue(o) is List<float[]> { Count: > MaxPoints } points)
                    errors.Add($"{who}: field '{list.Name}' holds {points.Count} points; at most {MaxPoints}.");
            PieceRegistry.ReadValues(o, who, errors);
        }
        // The pieces' own checks see the whole level, so they run once every object is readable.
        if (errors.Count > before) return;
        for (int i = 0; i < level.objects.Count; i++)
            level.objects[i].Check(new PieceCheck { level = level, who = Who(file, i, level.objects[i]), errors = errors, sandbox = sandbox });

        int finishes = 0;
        foreach (var o in level.objects) if (o is FinishPiece) finishes++;
        if (finishes == 0) errors.Add($"{file}: the level has no Finish; it could never be won.");
        if (finishes > 1) errors.Add($"{file}: the level has {finishes} Finish objects; a level has one elevator.");
        if (!OnFloor(level, 0, 0)) errors.Add($"{file}: no floor tile covers the start point at the origin (0, 0, 0), where the creature steps out of the start elevator.");
        else CheckReachable(file, level, errors);
        for (int i = 0; i < level.route.Count; i++)
        {
            var r = level.route[i];
            if (r is not { Length: 2 or 3 }) errors.Add($"{file}: route[{i}] needs 2 numbers (x, z), or 3 with the seconds the bot waits there.");
            else if (r.Length == 3 && !(r[2] >= 0f && r[2] <= 30f)) errors.Add($"{file}: route[{i}]: the wait (third number) must be in 0..30 seconds.");
            else if (MathF.Abs(r[0]) > MaxReach || MathF.Abs(r[1]) > MaxReach) errors.Add($"{file}: route[{i}] is outside the playable area (±{ContentText.Number(MaxReach)}).");
        }
        if (level.route.Count > 0 && finishes == 1 && level.route[^1] is { Length: 2 or 3 } end)
        {
            var f = (FinishPiece)level.objects.Find(o => o is FinishPiece)!;
            if (MathF.Abs(end[0] - f.position[0]) > 0.5f || MathF.Abs(end[1] - f.position[2]) > 0.5f)
                errors.Add($"{file}: route[{level.route.Count - 1}]: the route must end inside the finish elevator at ({ContentText.Number(f.position[0])}, {ContentText.Number(f.position[2])}).");
        }
        if (errors.Count == before) Plan(file, level, errors, sandbox);
    }

    /// <summary>The planner proves the level winnable (its way becomes the bot's route when the file has none) and warns of traps.</summary>
    static void Plan(string file, LevelData level, List<string> errors, bool sandbox)
    {
        var plan = PlanOf(level);
        level.plan = plan;
        level.warnings.Clear();
        foreach (var p in plan.problems)
            (p.severity == ProblemSeverity.Error && !sandbox ? errors : level.warnings).Add(p.Describe(file, level));
    }

    // Planning a large level takes a large part of a second; a process that reads the same files
    // again (a restart, every test's boot, the editor's undo) takes the plan it made before. Plans
    // are only read once made. Bounded: emptied when full.
    static readonly Dictionary<string, Planning.LevelPlan> plans = new();
    const int MaxPlans = 256;

    static Planning.LevelPlan PlanOf(LevelData level)
    {
        if (level.source == null) return Planning.LevelPlanner.Plan(level);
        lock (plans)
            if (plans.TryGetValue(level.source, out var known)) return known;
        var plan = Planning.LevelPlanner.Plan(level);
        lock (plans)
        {
            if (plans.Count >= MaxPlans) plans.Clear();
            plans[level.source] = plan;
        }
        return plan;
    }

    /// <summary>
    /// The floor the creature can reach from the start: tiles that touch or overlap, gaps of the jump
    /// layout included (the creature jumps them). The finish's door and its keys must lie on it.
    /// </summary>
    static void CheckReachable(string file, LevelData level, List<string> errors)
    {
        var tiles = new List<(GroundPiece g, float minX, float maxX, float minZ, float maxZ)>();
        foreach (var o in level.objects)
            if (o is GroundPiece g && MathF.Abs(g.position[1]) < 0.01f)
            {
                // Turned tiles take their turned bounds; a quarter turn swaps the sides.
                float a = g.yaw * MathF.PI / 180f, c = MathF.Abs(MathF.Cos(a)), sn = MathF.Abs(MathF.Sin(a));
                float hx = (g.sizeX * c + g.sizeZ * sn) / 2, hz = (g.sizeX * sn + g.sizeZ * c) / 2;
                tiles.Add((g, g.position[0] - hx, g.position[0] + hx, g.position[2] - hz, g.position[2] + hz));
            }
        var reached = new bool[tiles.Count];
        var queue = new Queue<int>();
        for (int i = 0; i < tiles.Count; i++)
            if (Inside(tiles[i], 0, 0)) { reached[i] = true; queue.Enqueue(i); }
        const float touch = 0.05f;
        while (queue.Count > 0)
        {
            var t = tiles[queue.Dequeue()];
            for (int j = 0; j < tiles.Count; j++)
            {
                var u = tiles[j];
                if (reached[j] || u.minX > t.maxX + touch || u.maxX < t.minX - touch || u.minZ > t.maxZ + touch || u.maxZ < t.minZ - touch) continue;
                reached[j] = true;
                queue.Enqueue(j);
            }
        }
        bool Reached(float x, float z)
        {
            for (int i = 0; i < tiles.Count; i++)
                if (reached[i] && tiles[i].g.walkable && Inside(tiles[i], x, z)) return true;
            return false;
        }
        int keys = 0;
        for (int i = 0; i < level.objects.Count; i++)
        {
            var o = level.objects[i];
            if (o is KeyPiece k)
            {
                if (Reached(k.position[0], k.position[2])) keys++;
                else if (OnFloor(level, k.position[0], k.position[2]))
                    errors.Add($"{Who(file, i, o)}: field 'position' is on floor that cannot be reached from the start.");
            }
            else if (o is FinishPiece f)
            {
                var e = f.EntrancePoint;
                if (OnFloor(level, e.X, e.Z) && !Reached(e.X, e.Z))
                    errors.Add($"{Who(file, i, o)}: field 'position': the elevator's door is on floor that cannot be reached from the start; the level could never be won.");
                else if (f.NeededKeys > keys && f.NeededKeys <= level.objects.Count(x => x is KeyPiece))
                    errors.Add($"{Who(file, i, o)}: field 'neededKey' asks for {f.NeededKeys} keys but only {keys} lie on floor reachable from the start; the level could never be won.");
            }
        }
    }

    static bool Inside((GroundPiece g, float minX, float maxX, float minZ, float maxZ) t, float x, float z) =>
        x >= t.minX - 0.01f && x <= t.maxX + 0.01f && z >= t.minZ - 0.01f && z <= t.maxZ + 0.01f;

    static string Who(string file, int i, PlacedObject o) =>
        $"{file}: objects[{i}] ({o.type}{(o.name != null ? " '" + ContentLoader.Excerpt(o.name) + "'" : "")})";

    /// <summary>Whether (x, z) lies on a walkable floor tile at height 0.</summary>
    public static bool OnFloor(LevelData level, float x, float z)
    {
        foreach (var o in level.objects)
        {
            if (o is not GroundPiece g || !g.walkable || g.position is not { Length: 3 } p || MathF.Abs(p[1]) >= 0.01f) continue;
            // Tiles turn about their centre; test in the tile's own frame.
            float a = -g.yaw * MathF.PI / 180f, dx = x - p[0], dz = z - p[2];
            float lx = dx * MathF.Cos(a) + dz * MathF.Sin(a), lz = -dx * MathF.Sin(a) + dz * MathF.Cos(a);
            if (MathF.Abs(lx) <= g.sizeX / 2 + 0.01f && MathF.Abs(lz) <= g.sizeZ / 2 + 0.01f) return true;
        }
        return false;
    }

    /// <summary>Level files named in game.json stay inside the content folder.</summary>
    static string? FileNameProblem(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "names no file.";
        if (Path.IsPathRooted(name) || name.Split('/', '\\').Any(p => p == ".." || p.Length == 0) || name.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
            return $"must be a file inside the levels folder, like \"level01.json\", is \"{ContentLoader.Excerpt(name)}\".";
        return null;
    }

    /// <summary>Numbers marked with [Range] on the records, nested records included ("player.acceleration").</summary>
    static void CheckRanges(string file, string prefix, object record, List<string> errors)
    {
        foreach (var p in record.GetType().GetProperties())
        {
            var r = p.GetCustomAttribute<RangeAttribute>();
            if (r == null)
            {
                if (p.PropertyType == typeof(PlayerData) && p.GetValue(record) is { } inner) CheckRanges(file, prefix + p.Name + ".", inner, errors);
                continue;
            }
            double v = Convert.ToDouble(p.GetValue(record), CultureInfo.InvariantCulture);
            double min = Convert.ToDouble(r.Minimum, CultureInfo.InvariantCulture), max = Convert.ToDouble(r.Maximum, CultureInfo.InvariantCulture);
            bool ok = v >= min && (r.MaximumIsExclusive ? v < max : v <= max);
            if (!ok)
                errors.Add($"{file}: {(prefix.EndsWith(": ", StringComparison.Ordinal) ? prefix + "field '" : "field '" + prefix)}{p.Name}' must be in {ContentText.Number(min)}..{ContentText.Number(max)}{(r.MaximumIsExclusive ? " (below " + ContentText.Number(max) + ")" : "")}, is {ContentText.Number(v)}.");
        }
    }

    static bool Within(float[] v, float limit) => Array.TrueForAll(v, x => MathF.Abs(x) <= limit);
}
