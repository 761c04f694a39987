namespace Platform;

/// <summary>
/// A loaded scene: its root objects and its own physics and navigation worlds.
/// </summary>
public sealed class Scene
{
    public string name { get; }
    public int buildIndex { get; }
    // Room for a level's roots from the start: an object unparented in play adds one.
    readonly List<GameObject> _roots = new(64);
    public IReadOnlyList<GameObject> roots => _roots;
    public PhysicsWorld physics { get; }
    public Navigation.NavWorld navigation { get; }
    internal readonly NavComponents navComponents = new();
    bool _loaded = true;
    public bool isLoaded
    {
        get => _loaded;
        internal set
        {
            _loaded = value;
            if (!value) physics.Close(); // its objects are gone; free the physics world's memory
        }
    }

    public Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        physics = new PhysicsWorld(this);
        navigation = new Navigation.NavWorld();
    }

    internal void AddRoot(GameObject g) { if (RefList.IndexOf(_roots, g) < 0) _roots.Add(g); }
    internal void RemoveRoot(GameObject g) => RefList.Remove(_roots, g);
    internal int RootIndex(GameObject g) => RefList.IndexOf(_roots, g);

    /// <summary>Every object of the scene, depth first (allocates; not for per-frame use).</summary>
    public List<GameObject> AllObjects()
    {
        var list = new List<GameObject>();
        foreach (var r in _roots) Walk(r.transform, list);
        return list;
        static void Walk(Transform t, List<GameObject> l)
        {
            l.Add(t.gameObject);
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), l);
        }
    }

    public override string ToString() => $"Scene({buildIndex}:{name})";
}
