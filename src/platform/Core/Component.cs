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
    internal bool awakened, started, enabledRan, destroyed, startQueued;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal MomentFlags moments;

    public bool isDestroyed => destroyed;

    /// <summary>While resting, the after-frame moment passes this component by; leaving the moment and joining it again wakes it too.</summary>
    internal void RestLateUpdate(bool rest) => Engine.lateUpdates.SetResting(lateSlot, rest);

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
    /// <summary>
    /// Once, when the component first becomes live: added to a shown object, its object first
    /// shown, or at the end of the construction scope that built it (designer values are set by
    /// then). The whole shown tree already counts as shown, so children's components can be found.
    /// </summary>
    protected internal virtual void Awake() { }
    /// <summary>Each time the component becomes enabled and shown (right after Awake the first time).</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the component's first physics step or frame, whichever comes first.</summary>
    protected internal virtual void Start() { }
    /// <summary>Every frame, after the physics steps.</summary>
    protected internal virtual void Update() { }
    /// <summary>Every physics step; <see cref="Time.deltaTime"/> is the step length here.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>Every frame, after routines and animation.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>A trigger contact with <paramref name="other"/> began (after a physics step).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>A trigger contact with <paramref name="other"/> ended.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>Each time the component stops being enabled and shown, also before it is destroyed.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>When the component goes away (destroyed, or its scene unloaded); only if it ever woke.</summary>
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
    /// <summary>
    /// Starts a routine; its first step runs now, inside this call. It may yield null (next
    /// frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
    /// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, another IEnumerator (run nested)
    /// or a <see cref="Routine"/> (waited for). On a hidden object nothing starts (logged).
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    /// <summary>Stops the routine and what it runs nested; a routine waiting for it goes on next frame.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "called on the component that started the routine, like StartCoroutine")]
    public void StopCoroutine(Routine routine) => Engine.Routines.Stop(routine);

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllCoroutines() => Engine.Routines.StopAll(this);

    /// <summary>
    /// Calls the named parameterless method of this component after <paramref name="delay"/>
    /// seconds of scaled time, in the routine phase (a method returning IEnumerator is started as
    /// a routine). It still runs while the object is hidden; destroying the component cancels it.
    /// A missing method is logged at once.
    /// </summary>
    public void Invoke(string methodName, float delay) => Engine.Routines.Invoke(this, methodName, delay);

    /// <summary>Looks up the method <see cref="Invoke"/> will call now (a set-up step), so its first call in play finds it ready.</summary>
    public void PrepareInvoke(string methodName) => MethodCache.Get(GetType(), methodName);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => Engine.Routines.CancelInvokes(this);

    /// <summary>Cancels the pending delayed calls of one method.</summary>
    public void CancelInvoke(string methodName) => Engine.Routines.CancelInvokes(this, methodName);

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
            if (Overrides(t, nameof(Component.Update), Type.EmptyTypes)) f |= MomentFlags.Update;
            if (Overrides(t, nameof(Component.FixedUpdate), Type.EmptyTypes)) f |= MomentFlags.FixedUpdate;
            if (Overrides(t, nameof(Component.LateUpdate), Type.EmptyTypes)) f |= MomentFlags.LateUpdate;
            bool enter = Overrides(t, nameof(Component.OnTriggerEnter), ColliderArg);
            bool exit = Overrides(t, nameof(Component.OnTriggerExit), ColliderArg);
            if (enter || exit) f |= MomentFlags.Trigger;
            foreach (var other in OtherMoments) Overrides(t, other, Type.EmptyTypes); // only for the warning
            cache[t] = f;
            return f;
        }
    }

    static readonly Type[] ColliderArg = { typeof(Collider) };
    static readonly string[] OtherMoments =
    {
        nameof(Component.Awake), nameof(Component.OnEnable), nameof(Component.Start),
        nameof(Component.OnDisable), nameof(Component.OnDestroy), nameof(Component.OnValidate),
    };

    /// <summary>
    /// Whether <paramref name="t"/> overrides a moment. A method of a moment's name that is
    /// declared without 'override' hides the moment and would silently never run: that is logged.
    /// </summary>
    static bool Overrides(Type t, string method, Type[] args)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var ty = t; ty != null && ty != typeof(Component); ty = ty.BaseType)
        {
            var m = ty.GetMethod(method, Flags, null, args, null);
            if (m == null) continue;
            if (m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
            Log.Warning($"{ty.Name}.{method} hides the engine moment instead of overriding it, so the engine never calls it; declare it 'protected override'.");
        }
        return false;
    }
}

/// <summary>Cached open delegates for calling a named parameterless method (animation events, delayed calls).</summary>
internal static class MethodCache
{
    static readonly Dictionary<(Type, string), Action<Component>?> cache = new();
    static readonly MethodInfo makeAction = typeof(MethodCache).GetMethod(nameof(MakeAction), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo makeRoutine = typeof(MethodCache).GetMethod(nameof(MakeRoutine), BindingFlags.Static | BindingFlags.NonPublic)!;

    public static Action<Component>? Get(Type t, string method)
    {
        lock (cache)
        {
            if (cache.TryGetValue((t, method), out var a)) return a;
            a = Build(t, method);
            cache[(t, method)] = a;
            return a;
        }
    }

    // Kept apart from Get: the lambda's captured variable would otherwise cost an allocation on every lookup.
    static Action<Component>? Build(Type t, string method)
    {
        MethodInfo? m = null;
        for (var ty = t; ty != null && m == null; ty = ty.BaseType)
            m = ty.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
        if (m == null || m.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(m.DeclaringType)) return null;
        // A typed delegate instead of MethodInfo.Invoke: no allocation per call, and an
        // exception arrives as itself, not wrapped.
        var maker = m.ReturnType == typeof(IEnumerator) ? makeRoutine : m.ReturnType == typeof(void) ? makeAction : null;
        if (maker != null) return (Action<Component>)maker.MakeGenericMethod(m.DeclaringType!).Invoke(null, new object[] { m })!;
        return c => m.Invoke(c, null);
    }

    static Action<Component> MakeAction<T>(MethodInfo m) where T : Component
    {
        var d = m.CreateDelegate<Action<T>>();
        return c => d((T)c);
    }

    static Action<Component> MakeRoutine<T>(MethodInfo m) where T : Component
    {
        var d = m.CreateDelegate<Func<T, IEnumerator>>();
        return c => c.StartCoroutine(d((T)c));
    }
}
