using System.Diagnostics;

namespace Platform;

/// <summary>
/// The loop. One call of <see cref="Step"/> is one frame, in this order:
/// input edges (then <see cref="onFrameStart"/>); physics steps, as many as the accumulated
/// scaled time covers (per-step behaviour, navigation, physics, trigger contacts); per-frame
/// behaviour; routines and delayed calls; animation (controllers advance, events fire);
/// after-frame behaviour; drawing (<see cref="onDraw"/>, backend only); end-of-frame routines;
/// queued destruction; a pending scene switch.
/// New components get Awake/OnEnable the moment they become live (created on a shown object,
/// shown, or at the end of a construction scope) and Start just before the next physics step or
/// per-frame pass, whichever comes first; components that join a pass while it runs take part
/// from the next pass on. Hiding an object stops its routines and runs OnDisable; destroying
/// runs OnDisable then OnDestroy, at the end of the frame.
/// The window drives it with the real clock, tests and --headless with a fixed frame time; the
/// same code runs either way.
/// </summary>
public static class Engine
{
    /// <summary>The engine's physics step length in seconds (not the game configuration's).</summary>
    public const float DefaultFixedStep = 0.02f;

    internal static readonly Lifecycle Lifecycle = new();
    internal static readonly RoutineScheduler Routines = new();
    internal static readonly MomentList updates = new(MomentFlags.Update), fixedUpdates = new(MomentFlags.FixedUpdate), lateUpdates = new(MomentFlags.LateUpdate);
    internal static readonly List<Component> pendingStarts = new();
    internal static readonly List<Animator> animators = new();
    static readonly List<Animator> animatorBuffer = new();
    static readonly List<Component> startBuffer = new();
    static readonly List<GameObject> destroyQueue = new();
    static readonly List<Component> destroyComponentQueue = new();
    static readonly List<ContactEvent> contactBuffer = new(64);
    static readonly List<Component> dispatchBuffer = new(8);

    static Scene _active = new("Untitled", -1);
    static Scene _persistent = new("Persistent", -2);
    static Scene? _constructionTarget;
    static int _constructDepth;
    static readonly HashSet<GameObject> _pending = new();
    static readonly List<GameObject> _pendingOrder = new();
    static double _accumulator;

    public static Scene activeScene => _active;
    /// <summary>Holds the objects kept across scene changes (<see cref="GameObject.DontDestroyOnLoad"/>).</summary>
    public static Scene persistentScene => _persistent;

    /// <summary>Called in the draw phase of every frame (the backend hooks in here).</summary>
    public static Action? onDraw;
    /// <summary>Called once per frame before anything else, after input edges (the backend's pointer-event dispatch).</summary>
    public static Action? onFrameStart;

    /// <summary>The seed a run starts with unless told another (a replay brings its own).</summary>
    public const int DefaultSeed = 12345;

    /// <summary>The one seeded random source of the game.</summary>
    public static Rand random { get; private set; } = new(DefaultSeed);

    /// <summary>True while the game runs (from the first <see cref="Reset"/> on).</summary>
    public static bool isPlaying { get; internal set; }

    /// <summary>Milliseconds spent in the last frame's simulation (everything but drawing).</summary>
    public static double lastSimMs { get; private set; }
    /// <summary>Milliseconds spent in the last frame's draw phase.</summary>
    public static double lastDrawMs { get; private set; }

    internal static Scene SceneForNewObjects => _constructionTarget ?? _active;
    internal static bool IsConstructing => _constructDepth > 0;
    internal static bool IsPending(GameObject g) => _pending.Count > 0 && _pending.Contains(g);
    internal static void NoteConstructed(GameObject g) { _pending.Add(g); _pendingOrder.Add(g); }

    /// <summary>
    /// Adds a reset of shared static state (settings, tables, singletons) that every
    /// <see cref="Reset"/> runs, in registration order. Call it from the owning type's static
    /// constructor: state nobody has touched yet needs no reset. Registering twice is harmless.
    /// Pass a lambda or a static method of the owning type, so <see cref="ResetOwners"/> knows whose state it is.
    /// </summary>
    public static void RegisterReset(Action reset) => Resets.Register(reset);

    /// <summary>The types that have registered a reset so far (for the check that no shared state is left out).</summary>
    public static IReadOnlyCollection<Type> ResetOwners => Resets.Owners();

    /// <summary>
    /// Starts a fresh world: destroys every object, clears the loop's own lists and routines,
    /// installs an empty active scene and runs every registered reset (the clock, input, scene
    /// loading, the game's tables and singletons alike). Tests call it first; the executable
    /// calls it once.
    /// </summary>
    public static void Reset(int seed = DefaultSeed)
    {
        DestroyScene(_active);
        DestroyScene(_persistent);
        _active = new Scene("Untitled", -1);
        _persistent = new Scene("Persistent", -2);
        _constructionTarget = null; _constructDepth = 0;
        _pending.Clear(); _pendingOrder.Clear();
        updates.Clear(); fixedUpdates.Clear(); lateUpdates.Clear();
        pendingStarts.Clear(); animators.Clear(); animatorBuffer.Clear();
        destroyQueue.Clear(); destroyComponentQueue.Clear();
        Routines.Clear();
        _accumulator = 0;
        random = new Rand(seed);
        onDraw = null; onFrameStart = null;
        Resets.RunAll();
        isPlaying = true;
    }

    /// <summary>Changes the physics step length (tests, developer scenes).</summary>
    public static void SetFixedStep(float seconds)
    {
        if (!(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(seconds));
        Time.fixedDeltaTime = seconds;
    }

    // ---- construction scopes ----
    /// <summary>
    /// Objects created inside the scope stay dormant (no moments) until it ends; then every
    /// one that is shown wakes in creation order. The content loader builds, sets designer
    /// values and runs editor steps inside such a scope.
    /// </summary>
    public static ConstructionScope BeginConstruction(Scene? target = null)
    {
        if (_constructDepth == 0) _constructionTarget = target;
        _constructDepth++;
        return new ConstructionScope();
    }

    internal static void EndConstruction()
    {
        if (_constructDepth == 0) { Log.Warning("A construction scope ended that was never begun."); return; }
        if (--_constructDepth > 0) return;
        _constructionTarget = null;
        if (_pendingOrder.Count == 0) return;
        // Copied out first: a waking component may open a scope of its own.
        var order = Lifecycle.RentList();
        var tops = Lifecycle.RentList();
        for (int i = 0; i < _pendingOrder.Count; i++)
        {
            var g = _pendingOrder[i];
            if (g.destroyed) continue;
            order.Add(g);
            // Only tops of newly built trees: children follow their parent's propagation.
            var p = g.transform.parent;
            if (p == null || !_pending.Contains(p.gameObject)) tops.Add(g);
        }
        _pending.Clear(); _pendingOrder.Clear();
        Lifecycle.WakeConstructed(order, tops);
        Lifecycle.ReturnList(order);
        Lifecycle.ReturnList(tops);
    }

    public readonly struct ConstructionScope : IDisposable
    {
        public void Dispose() => EndConstruction();
    }

    // ---- the frame ----
    /// <summary>
    /// Runs one frame of <paramref name="unscaledDeltaTime"/> real seconds (cut to
    /// <see cref="Time.maximumDeltaTime"/>); scaled time advances by that times the time scale.
    /// </summary>
    public static void Step(float unscaledDeltaTime)
    {
        long frameStart = Stopwatch.GetTimestamp();
        // A recording being played gives the frame's time (and the window's focus).
        unscaledDeltaTime = InputTape.BeginFrame(unscaledDeltaTime);
        float dt = Math.Clamp(unscaledDeltaTime, 0f, Time.maximumDeltaTime);
        Time.frameCount++;
        Time.unscaledDeltaTime = dt;
        Time.unscaledTimeAsDouble += dt;
        Time.frameDeltaTime = dt * Time.timeScale;
        Time.timeAsDouble += Time.frameDeltaTime;

        Input.BeginFrame();
        EditingInput.BeginFrame();
        InputTape.AfterInput();
        onFrameStart?.Invoke();

        // Physics steps.
        _accumulator += Time.frameDeltaTime;
        int steps = 0;
        float fixedDt = Time.fixedDeltaTime;
        // Enough steps to cover the longest frame the clock accepts, so physics time keeps up with
        // game time; the cap only stops a spiral when steps cost more than they simulate.
        int maxSteps = Math.Max(10, (int)Math.Ceiling(Time.maximumDeltaTime * Math.Max(1f, Time.timeScale) / fixedDt) + 1);
        while (_accumulator >= fixedDt - 1e-9 && steps < maxSteps)
        {
            _accumulator -= fixedDt;
            steps++;
            RunStarts();
            Time.inFixedStep = true;
            Time.fixedTimeAsDouble += fixedDt;
            fixedUpdates.Run(MomentFlags.FixedUpdate);
            StepWorld(_persistent, fixedDt);
            StepWorld(_active, fixedDt);
            Time.inFixedStep = false;
        }
        if (steps == maxSteps && _accumulator >= fixedDt) _accumulator = 0; // drop the backlog instead of spiralling

        RunStarts();
        updates.Run(MomentFlags.Update);
        Routines.RunFrame();
        // A copy: animation events may show, hide or destroy animators while they advance.
        animatorBuffer.AddRange(animators);
        for (int i = 0; i < animatorBuffer.Count; i++)
        {
            var a = animatorBuffer[i];
            if (a.isActiveAndEnabled && !a.isDestroyed) a.Advance(Time.frameDeltaTime, Time.unscaledDeltaTime);
        }
        animatorBuffer.Clear();
        lateUpdates.Run(MomentFlags.LateUpdate);
        double simEnd = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        onDraw?.Invoke();
        lastDrawMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds - simEnd;
        Routines.RunEndOfFrame();
        FlushDestroyQueue();
        SceneManager.ProcessPending();
        lastSimMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds - lastDrawMs;
    }

    /// <summary>Runs <paramref name="frames"/> frames of a fixed length.</summary>
    public static void Run(int frames, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(frameTime);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> pass; returns whether it held.</summary>
    public static bool RunUntil(Func<bool> condition, int maxFrames, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(frameTime);
        }
        return condition();
    }

    static void StepWorld(Scene s, float dt)
    {
        NavigationSync.BeforeStep(s);
        s.navigation.Step(dt);
        NavigationSync.AfterStep(s);
        contactBuffer.Clear();
        s.physics.Step(dt, contactBuffer);
        for (int i = 0; i < contactBuffer.Count; i++)
        {
            var e = contactBuffer[i];
            Dispatch(e.a, e.b, e.begin);
            Dispatch(e.b, e.a, e.begin);
        }
    }

    static void Dispatch(Collider self, Collider other, bool begin)
    {
        var go = self.gameObject;
        // An end still reaches the live side when the other side was destroyed (contact rule: see Collider).
        if (go.destroyed) return;
        if (begin && (other.gameObject.destroyed || !go.activeInHierarchy)) return;
        go.GetComponents(dispatchBuffer);
        for (int i = 0; i < dispatchBuffer.Count; i++)
        {
            var c = dispatchBuffer[i];
            if ((c.moments & MomentFlags.Trigger) == 0 || !c.enabled || !c.awakened) continue;
            if (begin) c.OnTriggerEnter(other); else c.OnTriggerExit(other);
        }
    }

    static void RunStarts()
    {
        while (pendingStarts.Count > 0)
        {
            startBuffer.Clear();
            startBuffer.AddRange(pendingStarts);
            pendingStarts.Clear();
            for (int i = 0; i < startBuffer.Count; i++)
            {
                var c = startBuffer[i];
                c.startQueued = false;
                if (c.started || c.destroyed || !c.isActiveAndEnabled) continue;
                c.started = true;
                c.Start();
                if (c.isActiveAndEnabled) Lifecycle.Register(c);
            }
        }
        startBuffer.Clear();
    }

    // ---- destruction ----
    internal static void QueueDestroy(GameObject g)
    {
        if (g.destroyed || g.destroyQueued) return;
        g.destroyQueued = true;
        destroyQueue.Add(g);
    }

    internal static void QueueDestroy(Component c)
    {
        if (c.destroyed) return;
        destroyComponentQueue.Add(c);
    }

    static void FlushDestroyQueue()
    {
        for (int i = 0; i < destroyComponentQueue.Count; i++) Lifecycle.DestroyComponentNow(destroyComponentQueue[i]);
        destroyComponentQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) Lifecycle.DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal static void DestroyScene(Scene s)
    {
        var roots = s.roots.ToArray();
        foreach (var r in roots) Lifecycle.DestroyNow(r);
        s.isLoaded = false;
    }

    // ---- scenes ----
    internal static void MakePersistent(GameObject g)
    {
        if (g.transform.parent != null) { Log.Warning($"Only root objects can be kept across scenes: '{g.name}'."); return; }
        if (g.persistent) return;
        g.persistent = true;
        g.scene?.RemoveRoot(g);
        g.MoveToScene(_persistent);
        _persistent.AddRoot(g);
        MoveColliders(g);
    }

    static void MoveColliders(GameObject g)
    {
        var list = new List<Collider>();
        g.GetComponentsInChildren(true, list);
        foreach (var c in list) c.OnSceneChanged();
    }

    internal static Scene BeginSceneSwitch(string name, int index)
    {
        var old = _active;
        var next = new Scene(name, index);
        DestroyScene(old);
        _active = next;
        return next;
    }

    internal static GameObject? FindObject(string name)
    {
        foreach (var s in new[] { _active, _persistent })
            foreach (var r in s.roots)
            {
                if (r.name == name && r.activeInHierarchy) return r;
                var t = FindIn(r.transform, name);
                if (t != null) return t;
            }
        return null;
        static GameObject? FindIn(Transform t, string n)
        {
            for (int i = 0; i < t.childCount; i++)
            {
                var c = t.GetChild(i);
                if (c.name == n && c.gameObject.activeInHierarchy) return c.gameObject;
                var d = FindIn(c, n);
                if (d != null) return d;
            }
            return null;
        }
    }

    /// <summary>Every live component of a type in the loaded scenes (allocates; for set-up code).</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        var tmp = new List<T>();
        foreach (var s in new[] { _active, _persistent })
            foreach (var r in s.roots)
            {
                r.GetComponentsInChildren(includeInactive, tmp);
                result.AddRange(tmp);
            }
        return result;
    }

    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        var all = FindAll<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }
}

/// <summary>A trigger contact that began or ended during a physics step.</summary>
public readonly record struct ContactEvent(Collider a, Collider b, bool begin);

/// <summary>The game's seeded random source.</summary>
public sealed class Rand
{
    readonly Random _r;
    public Rand(int seed) { _r = new Random(seed); }
    /// <summary>0..1 inclusive of 0, exclusive of 1.</summary>
    public float value => (float)_r.NextDouble();
    public float Range(float min, float max) => min + (max - min) * value;
    /// <summary>min inclusive, max exclusive.</summary>
    public int Range(int min, int max) => max <= min ? min : _r.Next(min, max);
    public System.Numerics.Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
    public System.Numerics.Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
