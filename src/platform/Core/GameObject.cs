using System.Numerics;

namespace Platform;

/// <summary>
/// A node of the scene tree: name, tag, layer, a shown flag and a list of components.
/// Objects are created into the scene being built (or the active scene) and live until
/// destroyed or until their scene goes away.
/// </summary>
public sealed class GameObject
{
    public string name;
    public string tag = "Untagged";
    /// <summary>Never moves after the level is built: the renderer merges such geometry per material.</summary>
    public bool isStatic;
    int _layer;
    public Transform transform { get; }
    internal readonly List<Component> components = new(4);

    bool _activeSelf = true;
    bool _activeInHierarchy;
    public Scene? scene { get; private set; }
    public bool destroyed { get; internal set; }
    internal bool destroyQueued;
    internal bool persistent;
    /// <summary>Components here that hear trigger contacts; physics tracks only overlaps someone hears.</summary>
    internal int triggerListeners;

    public GameObject(string name = "GameObject") : this(name, null) { }

    public GameObject(string name, Transform? parent)
    {
        this.name = name;
        transform = new Transform(this);
        scene = Engine.SceneForNewObjects;
        scene.AddRoot(this);
        if (Engine.IsConstructing) Engine.NoteConstructed(this);
        _activeInHierarchy = ComputeActive();
        if (parent != null) transform.SetParent(parent, false);
    }

    public int layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0..31.");
            _layer = value;
            for (int i = 0; i < components.Count; i++) components[i].OnLayerChanged();
        }
    }

    public bool activeSelf => _activeSelf;

    /// <summary>Shown itself and every parent shown (and not waiting inside a construction scope).</summary>
    public bool activeInHierarchy => _activeInHierarchy;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        bool was = _activeInHierarchy;
        _activeSelf = value;
        RefreshActive(was);
    }

    internal void OnHierarchyChanged(bool wasActive) => RefreshActive(wasActive);

    void RefreshActive(bool was)
    {
        bool now = ComputeActive();
        if (now != was) Engine.Lifecycle.PropagateActive(this, now);
    }

    internal bool ComputeActive()
    {
        if (!_activeSelf || destroyed) return false;
        if (Engine.IsPending(this)) return false;
        var p = transform.parent;
        return p == null || p.gameObject._activeInHierarchy;
    }

    internal void SetActiveInHierarchyFlag(bool v) => _activeInHierarchy = v;

    internal void MoveToScene(Scene? s)
    {
        if (scene == s) return;
        scene = s;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.MoveToScene(s);
    }

    internal void SetSceneDirect(Scene s) => scene = s;

    // ---- components ----
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.");
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed.");
        c.Bind(this);
        components.Add(c);
        // The first listener hears overlaps that already hold: they begin at the next physics step.
        if ((c.moments & MomentFlags.Trigger) != 0 && triggerListeners++ == 0)
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Collider col && col.world != null) { col.dirty = true; col.world.ListenersChanged(); }
        if (_activeInHierarchy) Engine.Lifecycle.Activate(c);
    }

    internal void Detach(Component c)
    {
        if (components.Remove(c) && (c.moments & MomentFlags.Trigger) != 0 && --triggerListeners == 0)
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Collider col) col.world?.ListenersChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++) if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++) if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) return components[i];
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Count; i++) if (components[i] is T t && !components[i].destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var l = new List<T>(); GetComponents(l); return l.ToArray();
    }

    /// <summary>This object or the nearest parent carrying a <typeparamref name="T"/>; hidden objects only when asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject._activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Depth-first search of this object and its children; hidden objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        for (int i = 0; i < transform.childCount; i++)
        {
            var r = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        Collect(this, includeInactive, results);
        static void Collect(GameObject g, bool inc, List<T> res)
        {
            if (!inc && !g._activeInHierarchy) return;
            for (int i = 0; i < g.components.Count; i++) if (g.components[i] is T t && !g.components[i].destroyed) res.Add(t);
            for (int i = 0; i < g.transform.childCount; i++) Collect(g.transform.GetChild(i).gameObject, inc, res);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>(); GetComponentsInChildren(includeInactive, l); return l.ToArray();
    }

    public IReadOnlyList<Component> GetAllComponents() => components;

    /// <summary>Calls a parameterless method of that name on every component of this object (used by animation events).</summary>
    public bool SendMessage(string method)
    {
        bool any = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed) continue;
            var call = MethodCache.Get(c.GetType(), method);
            if (call != null) { call(c); any = true; }
        }
        return any;
    }

    // ---- creation and destruction ----
    /// <summary>
    /// Copies an object tree with its components' designer values; references inside the tree
    /// point to the copies (see <see cref="Template"/> for what is copied). The copy keeps the
    /// original's local placement under <paramref name="parent"/> and its shown flags, so a copy
    /// of a hidden original stays hidden; its components wake when the copy is complete.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        Cloner.Clone(original, parent, null, null);

    /// <summary>As above, placed at a world position and rotation.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(original, parent, position, rotation);

    /// <summary>Copies the tree of <paramref name="original"/>'s object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        Cloner.Clone(original.gameObject, parent, null, null, out var map);
        return (T)map[original];
    }

    /// <summary>Builds a fresh instance of a template (a level or a placed object).</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Create(parent);

    /// <summary>Destroys the object and its children at the end of the frame (OnDisable, then OnDestroy, children first).</summary>
    public static void Destroy(GameObject obj) => Engine.QueueDestroy(obj);

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component c) => Engine.QueueDestroy(c);

    /// <summary>Destroys now, in the middle of whatever runs (set-up code and tests).</summary>
    public static void DestroyImmediate(GameObject obj) => Engine.Lifecycle.DestroyNow(obj);

    /// <summary>Keeps this root object alive across scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => Engine.MakePersistent(obj);

    /// <summary>The first shown object of that name in the loaded scenes (walks every object; not for per-frame use).</summary>
    public static GameObject? Find(string name) => Engine.FindObject(name);

    public override string ToString() => $"GameObject({name})";

    /// <summary>Path of names from the root, for messages.</summary>
    public string path
    {
        get
        {
            var parts = new List<string>();
            for (var t = transform; t != null; t = t.parent) parts.Add(t.name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }
}
