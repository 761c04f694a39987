using System.Numerics;

namespace Platform;

/// <summary>Whether a query sees trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>The first thing a ray met.</summary>
public readonly struct RaycastHit
{
    public readonly Collider collider;
    public readonly Vector3 point;
    public readonly float distance;
    public readonly Vector3 normal;

    public RaycastHit(Collider collider, Vector3 point, float distance, Vector3 normal)
    {
        this.collider = collider; this.point = point; this.distance = distance; this.normal = normal;
    }

    public Transform transform => collider.transform;
    public GameObject gameObject => collider.gameObject;
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    public override string ToString() => collider == null ? "RaycastHit(none)" : $"RaycastHit({collider.gameObject.name} at {point}, {distance})";
}

/// <summary>
/// The names of the 32 layers. The built-in ones are defined from the start; the game adds its
/// own with <see cref="Define"/> once at start-up.
/// </summary>
public static class Layers
{
    public const int Default = 0, TransparentFX = 1, IgnoreRaycast = 2, Water = 4, UI = 5;

    static readonly string?[] s_names = new string?[32];

    static Layers()
    {
        ResetNames();
        Engine.RegisterReset(ResetNames);
    }

    internal static void ResetNames()
    {
        Array.Clear(s_names);
        s_names[Default] = "Default";
        s_names[TransparentFX] = "TransparentFX";
        s_names[IgnoreRaycast] = "Ignore Raycast";
        s_names[Water] = "Water";
        s_names[UI] = "UI";
    }

    /// <summary>Names layer <paramref name="layer"/>; a name belongs to one layer only.</summary>
    public static void Define(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0..31.");
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A layer needs a name.", nameof(name));
        for (int i = 0; i < 32; i++)
            if (i != layer && s_names[i] == name) throw new ArgumentException($"Layer name '{name}' is already layer {i}.", nameof(name));
        s_names[layer] = name;
    }

    public static string LayerToName(int layer) => (uint)layer <= 31 ? s_names[layer] ?? "" : "";

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (s_names[i] == name) return i;
        return -1;
    }
}

/// <summary>A set of layers as a bit mask (bit n = layer n).</summary>
public struct LayerMask
{
    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>The mask of the named layers; unknown names are reported and left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = Layers.NameToLayer(n);
            if (l < 0) { Log.Warning($"LayerMask.GetMask: no layer named '{n}'."); continue; }
            mask |= 1 << l;
        }
        return mask;
    }

    public static int NameToLayer(string layerName) => Layers.NameToLayer(layerName);
    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    public bool Contains(int layer) => (uint)layer <= 31 && (value & (1 << layer)) != 0;

    public override string ToString() => $"LayerMask(0x{value:X8})";
}

/// <summary>
/// Queries and settings of the physics worlds. Queries look into the active scene and the
/// persistent scene; they see colliders where the last physics step (or their joining the
/// world) put them, so an object moved since then is found at its old place until the next
/// step or <see cref="SyncTransforms"/>.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;
    /// <summary>Every layer but "Ignore Raycast": the default for ray casts.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>Whether queries see triggers when they say <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public static bool queriesHitTriggers = true;

    public static Vector3 gravity = new(0f, -9.81f, 0f);

    // Layer n touches layer m when bit m of s_touch[n] is set; symmetric.
    static readonly int[] s_touch = CreateMatrix();
    internal static int layerMatrixVersion;

    static Physics() => Engine.RegisterReset(ResetSettings);

    /// <summary>Layer table, trigger queries and gravity back to their start values.</summary>
    static void ResetSettings()
    {
        ResetLayerCollisions();
        queriesHitTriggers = true;
        gravity = new(0f, -9.81f, 0f);
    }

    static int[] CreateMatrix()
    {
        var m = new int[32];
        Array.Fill(m, ~0);
        return m;
    }

    /// <summary>Makes layers <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other (no pushes, no contacts), or touch again.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0..31.");
        if (ignore) { s_touch[layer1] &= ~(1 << layer2); s_touch[layer2] &= ~(1 << layer1); }
        else { s_touch[layer1] |= 1 << layer2; s_touch[layer2] |= 1 << layer1; }
        layerMatrixVersion++;
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0..31.");
        return (s_touch[layer1] & (1 << layer2)) == 0;
    }

    /// <summary>Every layer touches every layer again (tests, a fresh start).</summary>
    public static void ResetLayerCollisions()
    {
        Array.Fill(s_touch, ~0);
        layerMatrixVersion++;
    }

    internal static bool Touch(Collider a, Collider b) => (s_touch[a.layer] & b.layerBit) != 0;

    static bool HitTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.UseGlobal ? queriesHitTriggers : q == QueryTriggerInteraction.Collide;

    // ---- ray casts ----
    /// <summary>The first collider on the ray from <paramref name="origin"/> along <paramref name="direction"/> within <paramref name="maxDistance"/>. A ray starting inside a collider does not see that collider.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        bool triggers = HitTriggers(queryTriggerInteraction);
        bool any = Engine.activeScene.physics.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, triggers);
        var persistent = Engine.persistentScene.physics;
        if (persistent.colliderCount > 0 &&
            persistent.Raycast(origin, direction, out var h2, any ? hitInfo.distance : maxDistance, layerMask, triggers))
        {
            hitInfo = h2;
            any = true;
        }
        return any;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Whether anything lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float len = d.Length();
        if (len < 1e-9f) { hitInfo = default; return false; }
        return Raycast(start, d / len, out hitInfo, len, layerMask, queryTriggerInteraction);
    }

    // ---- sphere overlaps ----
    /// <summary>Every collider touching the ball (allocates the array; per-frame callers use <see cref="OverlapSphereNonAlloc"/>).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        bool triggers = HitTriggers(queryTriggerInteraction);
        Engine.activeScene.physics.OverlapSphere(position, radius, layerMask, triggers, list);
        var persistent = Engine.persistentScene.physics;
        if (persistent.colliderCount > 0) persistent.OverlapSphere(position, radius, layerMask, triggers, list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching the ball and returns how many; stops when the array is full.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        bool triggers = HitTriggers(queryTriggerInteraction);
        int n = Engine.activeScene.physics.OverlapSphere(position, radius, layerMask, triggers, results, 0);
        var persistent = Engine.persistentScene.physics;
        if (n < results.Length && persistent.colliderCount > 0) n = persistent.OverlapSphere(position, radius, layerMask, triggers, results, n);
        return n;
    }

    /// <summary>Whether any collider touches the ball.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        bool triggers = HitTriggers(queryTriggerInteraction);
        return Engine.activeScene.physics.CheckSphere(position, radius, layerMask, triggers)
            || (Engine.persistentScene.physics.colliderCount > 0 && Engine.persistentScene.physics.CheckSphere(position, radius, layerMask, triggers));
    }

    /// <summary>Moves every collider to its transform now, for queries right after moving things.</summary>
    public static void SyncTransforms()
    {
        Engine.activeScene.physics.SyncTransforms();
        Engine.persistentScene.physics.SyncTransforms();
    }
}
