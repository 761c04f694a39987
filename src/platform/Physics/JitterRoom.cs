using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Platform;

/// <summary>
/// Room made ahead in the sets Jitter grows as bodies touch: each body's contacts and connections,
/// the body set of every island (those in the world and those Jitter keeps for reuse), its spare
/// contact objects, the lists a step fills per contact and the island splitter's search lists.
/// Jitter offers no way to size them, and a set growing in the middle of play allocates; these are
/// its internal fields, looked up once. Should a Jitter release rename them, nothing is sized (the
/// physics is unchanged) and <see cref="available"/> says so, which a test checks.
/// </summary>
public static class JitterRoom
{
    const BindingFlags Inside = BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance;
    static readonly FieldInfo? s_contacts = typeof(RigidBody).GetField("InternalContacts", Inside);
    static readonly FieldInfo? s_connections = typeof(RigidBody).GetField("InternalConnections", Inside);
    static readonly FieldInfo? s_islandBodies = typeof(Island).GetField("InternalBodies", Inside);
    static readonly FieldInfo? s_islandPool = typeof(World).GetField("islandPool", Inside);
    static readonly FieldInfo? s_arbiterPool = typeof(World).GetField("arbiterPool", Inside);
    // The contact objects by pair of shapes: a dictionary in shards.
    static readonly FieldInfo? s_arbiters = typeof(World).GetField("arbiters", Inside);
    static readonly FieldInfo? s_shards = s_arbiters?.FieldType.GetField("dictionaries", Inside);
    // The deterministic solver's lists, one entry per island.
    static readonly FieldInfo? s_islandRanges = typeof(World).GetField("islandRanges", Inside);
    static readonly FieldInfo? s_handleToIsland = typeof(World).GetField("handleToIsland", Inside);
    static readonly FieldInfo? s_inactivate = typeof(World).GetField("inactivateIslands", Inside);
    // Per step, one entry per contact: the deterministic solver's sorted contacts, the arbiters
    // handed out and retired, and the bags of contacts made and broken.
    static readonly FieldInfo? s_sortedContacts = typeof(World).GetField("sortedContacts", Inside);
    static readonly FieldInfo? s_dispatch = typeof(World).GetField("dispatchArbiters", Inside);
    static readonly FieldInfo? s_retired = typeof(World).GetField("retiredArbiters", Inside);
    static readonly FieldInfo? s_deferred = typeof(World).GetField("deferredArbiters", Inside);
    static readonly FieldInfo? s_broken = typeof(World).GetField("brokenArbiters", Inside);
    static readonly MethodInfo? s_deferredRoom = BagRoom(s_deferred), s_brokenRoom = BagRoom(s_broken);
    // The island splitter's search queues and visited lists, shared by every world.
    const BindingFlags Shared = BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Static;
    static readonly Type? s_islandHelper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
    static readonly FieldInfo? s_leftQueue = SharedField(s_islandHelper, "leftSearchQueue"), s_rightQueue = SharedField(s_islandHelper, "rightSearchQueue");
    static readonly FieldInfo? s_leftVisited = SharedField(s_islandHelper, "visitedBodiesLeft"), s_rightVisited = SharedField(s_islandHelper, "visitedBodiesRight");

    static FieldInfo? SharedField(Type? t, string name) => t?.GetField(name, Shared);

    public static bool available =>
        s_contacts?.FieldType == typeof(HashSet<Arbiter>) && s_connections?.FieldType == typeof(List<RigidBody>)
        && s_islandBodies?.FieldType == typeof(HashSet<RigidBody>) && s_islandPool?.FieldType == typeof(Stack<Island>) && s_arbiterPool?.FieldType == typeof(Stack<Arbiter>)
        && s_islandRanges?.FieldType.GetProperty("Capacity")?.PropertyType == typeof(int)
        && s_handleToIsland?.FieldType == typeof(Dictionary<int, int>) && s_inactivate?.FieldType == typeof(Stack<(Island, bool)>)
        && s_shards?.FieldType == typeof(Dictionary<ArbiterKey, Arbiter>[])
        && s_dispatch?.FieldType == typeof(List<Arbiter>) && s_retired?.FieldType == typeof(List<Arbiter>)
        && s_sortedContacts?.FieldType.GetProperty("Capacity")?.PropertyType == typeof(int)
        && s_deferredRoom != null && s_brokenRoom != null
        && s_leftQueue?.FieldType == typeof(Queue<RigidBody>) && s_rightQueue?.FieldType == typeof(Queue<RigidBody>)
        && s_leftVisited?.FieldType == typeof(List<RigidBody>) && s_rightVisited?.FieldType == typeof(List<RigidBody>);

    static MethodInfo? BagRoom(FieldInfo? bag) =>
        bag?.FieldType.GetMethod("EnsureCapacity", Inside, [typeof(int)]);

    /// <summary>Room for <paramref name="touching"/> bodies touching <paramref name="b"/> at once.</summary>
    internal static void ForBody(RigidBody b, int touching)
    {
        if (!available) return;
        ((HashSet<Arbiter>)s_contacts!.GetValue(b)!).EnsureCapacity(touching);
        Room((List<RigidBody>)s_connections!.GetValue(b)!, touching);
    }

    /// <summary>Room for <paramref name="bodies"/> bodies in every island, in the world and in Jitter's pool of spare ones, and for an island per body in the solver's lists.</summary>
    internal static void ForIslands(World w, int bodies)
    {
        if (!available) return;
        foreach (var island in w.Islands) Grow(island, bodies);
        // As many islands as bodies, at most.
        int islands = w.RigidBodies.Count;
        var ranges = s_islandRanges!.GetValue(w)!;
        var capacity = ranges.GetType().GetProperty("Capacity")!;
        if ((int)capacity.GetValue(ranges)! < islands) capacity.SetValue(ranges, islands);
        ((Dictionary<int, int>)s_handleToIsland!.GetValue(w)!).EnsureCapacity(islands);
        ((Stack<(Island, bool)>)s_inactivate!.GetValue(w)!).EnsureCapacity(islands);
        foreach (var island in (Stack<Island>)s_islandPool!.GetValue(w)!) Grow(island, bodies);
        // Splitting an island walks its bodies from both ends: at most all of them.
        ((Queue<RigidBody>)s_leftQueue!.GetValue(null)!).EnsureCapacity(islands);
        ((Queue<RigidBody>)s_rightQueue!.GetValue(null)!).EnsureCapacity(islands);
        Room((List<RigidBody>)s_leftVisited!.GetValue(null)!, islands);
        Room((List<RigidBody>)s_rightVisited!.GetValue(null)!, islands);
    }

    /// <summary>
    /// At least <paramref name="count"/> spare contact objects (arbiters) in the world's pool, room for
    /// that many more in each shard of its table of them and in the lists and bags a step fills per
    /// contact, and <paramref name="islands"/> spare islands with room for <paramref name="bodies"/> bodies each.
    /// </summary>
    internal static void Spares(World w, int count, int islands, int bodies)
    {
        if (!available) return;
        var pool = (Stack<Arbiter>)s_arbiterPool!.GetValue(w)!;
        while (pool.Count < count) pool.Push(new Arbiter());
        var shards = (Dictionary<ArbiterKey, Arbiter>[])s_shards!.GetValue(s_arbiters!.GetValue(w))!;
        foreach (var shard in shards) shard.EnsureCapacity(shard.Count + count);
        var sorted = s_sortedContacts!.GetValue(w)!;
        var sortedRoom = sorted.GetType().GetProperty("Capacity")!;
        if ((int)sortedRoom.GetValue(sorted)! < count) sortedRoom.SetValue(sorted, count);
        Room((List<Arbiter>)s_dispatch!.GetValue(w)!, count);
        Room((List<Arbiter>)s_retired!.GetValue(w)!, count);
        s_deferredRoom!.Invoke(s_deferred!.GetValue(w), [count]);
        s_brokenRoom!.Invoke(s_broken!.GetValue(w), [count]);
        var spare = (Stack<Island>)s_islandPool!.GetValue(w)!;
        spare.EnsureCapacity(spare.Count + islands);
        while (spare.Count < islands)
        {
            var island = (Island)Activator.CreateInstance(typeof(Island), nonPublic: true)!;
            Grow(island, bodies);
            spare.Push(island);
        }
    }

    static void Room<T>(List<T> list, int count)
    {
        if (list.Capacity < count) list.Capacity = count;
    }

    static void Grow(Island island, int bodies) => ((HashSet<RigidBody>)s_islandBodies!.GetValue(island)!).EnsureCapacity(bodies);
}
