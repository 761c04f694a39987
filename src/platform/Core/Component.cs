using System.Collections;
using System.Reflection;

namespace Platform;

/// <summary>
/// Base of everything attached to a scene object. The engine calls the moments below;
/// a subclass overrides only what it needs, and the engine only schedules the moments a
/// type actually overrides, so empty moments cost nothing per frame.
/// </summary>
public abstract class Component
{
    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    bool _enabled = true;
    internal bool awakened, started, enabledRan, destroyed;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal MomentFlags moments;

    public bool isDestroyed => destroyed;

    /// <summary>Own switch; the moments run only while enabled and the object is shown.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject != null && gameObject.activeInHierarchy && awakened)
            {
                if (value) Engine.Lifecycle.Enable(this); else Engine.Lifecycle.Disable(this);
            }
        }
    }

    public bool isActiveAndEnabled => _enabled && gameObject.activeInHierarchy && awakened;

    internal void Bind(GameObject go)
    {
        gameObject = go;
        moments = MomentCache.Of(GetType());
    }

    // ---- moments ----
    /// <summary>Once, when the component first becomes live (its object shown).</summary>
    protected internal virtual void Awake() { }
    /// <summary>Each time the component becomes enabled and shown.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the component's first physics step or frame.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The editor step: run by the content loader after designer values are set.</summary>
    protected internal virtual void OnValidate() { }
    /// <summary>Runs the editor step (the content loader calls it after setting designer values).</summary>
    public void RunEditorStep() => OnValidate();
    /// <summary>After a copy of a template: source is the original. Fields the cloner cannot see are copied here.</summary>
    protected internal virtual void OnCloned(Component source, CloneMap map) { }
    internal virtual void OnLayerChanged() { }

    // ---- convenience ----
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string t) => gameObject.tag == t;

    // ---- routines ----
    /// <summary>Starts a routine; its first step runs now, inside this call.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) { if (routine != null) Engine.Routines.Stop(routine); }

    public void StopAllCoroutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls the named parameterless method of this component after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => Engine.Routines.Invoke(this, methodName, delay);

    public void CancelInvoke() => Engine.Routines.CancelInvokes(this);

    public bool IsInvoking(string methodName) => Engine.Routines.IsInvoking(this, methodName);

    public override string ToString() => $"{GetType().Name}({(gameObject != null ? gameObject.name : "unbound")})";
}

[Flags]
internal enum MomentFlags
{
    None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4, Trigger = 8, Start = 16,
}

internal static class MomentCache
{
    static readonly Dictionary<Type, MomentFlags> cache = new();

    public static MomentFlags Of(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var f)) return f;
            f = MomentFlags.None;
            if (Overrides(t, nameof(Component.Update))) f |= MomentFlags.Update;
            if (Overrides(t, nameof(Component.FixedUpdate))) f |= MomentFlags.FixedUpdate;
            if (Overrides(t, nameof(Component.LateUpdate))) f |= MomentFlags.LateUpdate;
            if (Overrides(t, nameof(Component.OnTriggerEnter)) || Overrides(t, nameof(Component.OnTriggerExit))) f |= MomentFlags.Trigger;
            cache[t] = f;
            return f;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Cached open delegates for calling a named parameterless method (animation events, delayed calls).</summary>
internal static class MethodCache
{
    static readonly Dictionary<(Type, string), Action<Component>?> cache = new();

    public static Action<Component>? Get(Type t, string method)
    {
        lock (cache)
        {
            if (cache.TryGetValue((t, method), out var a)) return a;
            MethodInfo? m = null;
            for (var ty = t; ty != null && m == null; ty = ty.BaseType)
                m = ty.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m != null)
            {
                if (m.ReturnType == typeof(IEnumerator))
                    a = c => c.StartCoroutine((IEnumerator)m.Invoke(c, null)!);
                else
                    a = c => m.Invoke(c, null);
            }
            cache[(t, method)] = a;
            return a;
        }
    }
}
