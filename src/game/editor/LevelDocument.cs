using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Content;

namespace Game.Editor;

/// <summary>
/// A level file being edited: its JSON as read (so keys the editor does not know survive a save),
/// every change a step of <see cref="EditHistory"/>. Objects are addressed by their index in
/// <c>objects</c>, as the checker's messages name them.
/// </summary>
public sealed class LevelDocument
{
    public const string SchemaRef = "schema/level.schema.json";
    static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public readonly EditHistory history;
    JsonObject root;
    string rootText;
    readonly bool spacedBraces;

    /// <summary>Opens a level's text; a text that is no JSON object is refused with the reader's reason.</summary>
    public LevelDocument(string text)
    {
        root = ParseRoot(text);
        history = new EditHistory(text);
        rootText = text;
        spacedBraces = LevelFormat.SpacedBraces(text);
    }

    /// <summary>An empty level: the start tile, so the creature has somewhere to step out.</summary>
    public static LevelDocument New(string name) => new(LevelFormat.Write(new JsonObject
    {
        ["$schema"] = SchemaRef,
        ["name"] = name,
        ["objects"] = new JsonArray(new JsonObject { ["type"] = "Ground", ["position"] = Point(0, 0, 0), ["layout"] = "NoWalls" }),
        ["route"] = new JsonArray(),
    }));

    static JsonObject ParseRoot(string text)
    {
        JsonNode? n;
        try { n = JsonNode.Parse(text, documentOptions: ReadOptions); }
        catch (JsonException e)
        {
            // The game's own reader says where and what in a designer's words; the tree reader's wording is its fallback.
            try { ContentLoader.Parse<LevelData>("the level", text); }
            catch (ContentException why) { throw new ContentException(why.Message); }
            throw new ContentException("the level is not valid JSON: " + ContentLoader.Excerpt(e.Message));
        }
        return n as JsonObject ?? throw new ContentException("the level is not a JSON object.");
    }

    public string text => history.text;

    public string Name() => Root["name"] is JsonValue v && v.TryGetValue(out string? n) ? n : "";

    JsonObject Root
    {
        get
        {
            // Undo and redo move the text; the tree follows on the next read.
            if (!ReferenceEquals(rootText, history.text)) { root = ParseRoot(history.text); rootText = history.text; }
            return root;
        }
    }

    public JsonArray Objects => Root["objects"] as JsonArray ?? new JsonArray();
    public int count => Objects.Count;
    public JsonObject? this[int i] => i >= 0 && i < Objects.Count ? Objects[i] as JsonObject : null;

    public string TypeOf(int i) => this[i]?["type"] is JsonValue v && v.TryGetValue(out string? t) ? t : "?";

    public Vector3 PositionOf(int i) => ReadVector(this[i]?["position"]);

    public float YawOf(int i) => this[i]?["yaw"] is JsonValue v && v.TryGetValue(out double d) ? (float)d : 0f;

    public static Vector3 ReadVector(JsonNode? n)
    {
        if (n is not JsonArray a || a.Count < 2) return Vector3.Zero;
        float x = Num(a[0]), y = a.Count > 2 ? Num(a[1]) : 0, z = a.Count > 2 ? Num(a[2]) : Num(a[1]);
        return new Vector3(x, y, z);
    }

    public static float Num(JsonNode? n) => n is JsonValue v && v.TryGetValue(out double d) ? (float)d : 0f;

    public static JsonArray Point(params double[] v) => new(v.Select(LevelFormat.Number).ToArray());

    /// <summary>Runs <paramref name="change"/> on a copy of the level and keeps it as one undo step.</summary>
    public bool Edit(string label, Action<JsonObject> change)
    {
        var copy = (JsonObject)Root.DeepClone();
        change(copy);
        return history.Push(LevelFormat.Write(copy, spacedBraces), label);
    }

    public bool Undo() => history.Undo();
    public bool Redo() => history.Redo();

    // ---- the edits ----

    /// <summary>Coins and keys float at pick-up height; everything else stands on the floor.</summary>
    public static float DefaultHeight(string type) => type is "Coin" or "Key" ? 0.6f : 0f;

    public int Add(string type, float x, float z)
    {
        int index = count;
        Edit("place " + type, l => Arr(l, "objects").Add(new JsonObject { ["type"] = type, ["position"] = Point(x, DefaultHeight(type), z) }));
        return index;
    }

    public void Move(IReadOnlyCollection<int> which, float dx, float dz) =>
        Edit(which.Count == 1 ? "move " + TypeOf(which.First()) : $"move {which.Count} objects", l =>
        {
            var objs = Arr(l, "objects");
            foreach (int i in which)
                if (objs[i] is JsonObject o)
                {
                    var p = ReadVector(o["position"]);
                    o["position"] = Point(p.X + dx, p.Y, p.Z + dz);
                    MovePoints(o, dx, dz);
                }
        });

    /// <summary>Puts one object at a place; its own points (a patrol, a tower's line) go along.</summary>
    public void PlaceAt(int i, float x, float z)
    {
        var p = PositionOf(i);
        Move(new[] { i }, x - p.X, z - p.Z);
    }

    // Points a piece carries in level space move with it.
    static readonly string[] CarriedPoints = { "points", "line", "entryPoints", "landing", "closestWaterPoint" };

    static void MovePoints(JsonObject o, float dx, float dz)
    {
        foreach (var key in CarriedPoints)
        {
            if (o[key] is not JsonArray pts) continue;
            if (pts.Count == 2 && pts[0] is JsonValue) { o[key] = Point(Num(pts[0]) + dx, Num(pts[1]) + dz); continue; }
            for (int k = 0; k < pts.Count; k++)
                if (pts[k] is JsonArray { Count: >= 2 } q) pts[k] = Point(Num(q[0]) + dx, Num(q[1]) + dz);
        }
    }

    public void Rotate(IReadOnlyCollection<int> which, float degrees) =>
        Edit($"turn {which.Count} object{(which.Count == 1 ? "" : "s")}", l =>
        {
            var objs = Arr(l, "objects");
            foreach (int i in which)
                if (objs[i] is JsonObject o)
                {
                    float yaw = Num(o["yaw"]) + degrees;
                    yaw -= MathF.Floor((yaw + 180f) / 360f) * 360f; // into -180..180
                    if (MathF.Abs(yaw) < 1e-3f) o.Remove("yaw");
                    else o["yaw"] = LevelFormat.Number(yaw);
                }
        });

    /// <summary>Copies of the objects, one step aside; returns the copies' indices.</summary>
    public List<int> Duplicate(IReadOnlyCollection<int> which, float dx, float dz)
    {
        var made = new List<int>();
        Edit($"duplicate {which.Count} object{(which.Count == 1 ? "" : "s")}", l =>
        {
            var objs = Arr(l, "objects");
            foreach (int i in which.OrderBy(i => i))
                if (objs[i] is JsonObject o)
                {
                    var c = (JsonObject)o.DeepClone();
                    var p = ReadVector(c["position"]);
                    c["position"] = Point(p.X + dx, p.Y, p.Z + dz);
                    MovePoints(c, dx, dz);
                    made.Add(objs.Count);
                    objs.Add(c);
                }
        });
        return made;
    }

    public void Delete(IReadOnlyCollection<int> which) =>
        Edit($"delete {which.Count} object{(which.Count == 1 ? "" : "s")}", l =>
        {
            var objs = Arr(l, "objects");
            foreach (int i in which.OrderByDescending(i => i)) if (i >= 0 && i < objs.Count) objs.RemoveAt(i);
        });

    /// <summary>Sets a key of an object (null removes it, so the piece's default applies).</summary>
    public void Set(int i, string key, JsonNode? value) =>
        Edit($"set {TypeOf(i)}.{key}", l =>
        {
            if (Arr(l, "objects")[i] is not JsonObject o) return;
            if (value == null) o.Remove(key);
            else o[key] = value.DeepClone();
        });

    public void SetName(string name) => Edit("rename the level", l => l["name"] = name);

    // ---- the route, for the bot ----

    public IReadOnlyList<(Vector3 at, float wait)> Route()
    {
        var list = new List<(Vector3, float)>();
        if (Root["route"] is JsonArray r)
            foreach (var p in r)
                if (p is JsonArray { Count: >= 2 } q) list.Add((new Vector3(Num(q[0]), 0, Num(q[1])), q.Count > 2 ? Num(q[2]) : 0f));
        return list;
    }

    public void SetRoutePoint(int k, float x, float z, float wait) => Edit("move a route point", l =>
    {
        var r = Arr(l, "route");
        var p = wait > 0 ? Point(x, z, wait) : Point(x, z);
        if (k >= r.Count) r.Add(p); else r[k] = p;
    });

    public void RemoveRoutePoint(int k) => Edit("remove a route point", l =>
    {
        var r = Arr(l, "route");
        if (k >= 0 && k < r.Count) r.RemoveAt(k);
    });

    static JsonArray Arr(JsonObject l, string key)
    {
        if (l[key] is JsonArray a) return a;
        var made = new JsonArray();
        l[key] = made;
        return made;
    }
}
