namespace Platform;

/// <summary>
/// A scene the game can load by build index: an optional preparation that may run off the
/// main thread (reading and checking content files) and the build of its objects, which runs
/// on the main thread when the scene is activated.
/// </summary>
public sealed class SceneDefinition
{
    public string name = "";
    public int buildIndex;
    /// <summary>Off the main thread; reports 0..1 progress; returns data for <see cref="build"/>.</summary>
    public Func<Action<float>, object?>? prepare;
    /// <summary>
    /// Work the main thread does for this scene elsewhere, a step a frame (reading content while
    /// the loading screen draws): how far it is, 0..1. The scene is not prepared before it reaches 1.
    /// </summary>
    public Func<float>? readiness;
    public Action<Scene, object?> build = (_, _) => { };

    /// <summary>How far the main thread's own work for this scene is (1 when it has none).</summary>
    internal float Readiness => readiness == null ? 1f : Math.Clamp(readiness(), 0f, 1f);
}

/// <summary>Progress of a background scene load.</summary>
public sealed class AsyncOperation
{
    internal SceneDefinition def = null!;
    internal Task<object?>? task;
    internal volatile float prepareProgress;
    public bool allowSceneActivation = true;
    public bool isDone { get; internal set; }
    /// <summary>0..0.9 while loading; 0.9 while activation is held; 1 when done.</summary>
    public float progress
    {
        get
        {
            if (isDone) return 1f;
            float prepared = task != null && task.IsCompleted ? 1f : prepareProgress;
            float ready = def.Readiness;
            // The slower of the two is how far the scene is; 0.9 only once both are done.
            return ready >= 1f && prepared >= 1f ? 0.9f : Math.Min(0.9f, Math.Min(prepared, ready) * 0.9f);
        }
    }
}

/// <summary>
/// Scenes by build index (0 loading, 1 game). Switches happen at the end of a frame: the old
/// scene's objects go away (hidden, then destroyed), the new scene is built inside a construction
/// scope and its objects wake at once; objects kept with DontDestroyOnLoad live on. A failed
/// background preparation throws out of that frame's Step after a log line.
/// </summary>
public static class SceneManager
{
    static readonly Dictionary<int, SceneDefinition> scenes = new();
    static int? pendingLoad;
    static AsyncOperation? pendingAsync;

    public static event Action<Scene>? sceneLoaded;

    public static void Register(SceneDefinition def)
    {
        lock (scenes) scenes[def.buildIndex] = def;
    }

    public static void Register(int buildIndex, string name, Action<Scene> build) =>
        Register(new SceneDefinition { buildIndex = buildIndex, name = name, build = (s, _) => build(s) });

    public static bool IsRegistered(int buildIndex) { lock (scenes) return scenes.ContainsKey(buildIndex); }

    /// <summary>How far a registered scene's main-thread work is, 0..1 (a loading screen's bar before its load is asked for).</summary>
    public static float Readiness(int buildIndex) => Get(buildIndex).Readiness;

    public static Scene GetActiveScene() => Engine.activeScene;
    public static int activeSceneIndex => Engine.activeScene.buildIndex;

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public static void LoadScene(int buildIndex)
    {
        Get(buildIndex);
        pendingLoad = buildIndex;
    }

    /// <summary>Replaces the active scene now (start-up, tests). The scene's main-thread work must be done.</summary>
    public static Scene LoadSceneNow(int buildIndex)
    {
        var def = Get(buildIndex);
        if (def.Readiness < 1f) throw new InvalidOperationException($"Scene {buildIndex} ({def.name}) is not ready to be built yet.");
        object? data = def.prepare?.Invoke(_ => { });
        return Activate(def, data);
    }

    /// <summary>Prepares a scene in the background; it replaces the active one once prepared and allowed.</summary>
    public static AsyncOperation LoadSceneAsync(int buildIndex)
    {
        var def = Get(buildIndex);
        var op = new AsyncOperation { def = def };
        if (def.prepare != null)
        {
            var p = def.prepare;
            op.task = Task.Run(() => p(v => op.prepareProgress = Math.Clamp(v, 0f, 1f)));
        }
        else op.task = Task.FromResult<object?>(null);
        pendingAsync = op;
        return op;
    }

    static SceneDefinition Get(int index)
    {
        lock (scenes)
            if (scenes.TryGetValue(index, out var d)) return d;
        throw new ArgumentException($"No scene is registered with build index {index}.");
    }

    internal static void ProcessPending()
    {
        if (pendingLoad is int idx)
        {
            pendingLoad = null;
            pendingAsync = null;
            LoadSceneNow(idx);
            return;
        }
        var op = pendingAsync;
        if (op == null || op.task == null || !op.task.IsCompleted) return;
        // A failed preparation is reported at once, held activation or not; the old scene stays.
        if (op.task.IsFaulted || op.task.IsCanceled)
        {
            pendingAsync = null;
            var error = op.task.Exception?.GetBaseException() ?? new OperationCanceledException($"Loading scene {op.def.buildIndex} was cancelled.");
            Log.Error($"Loading scene {op.def.buildIndex} failed: {error.Message}");
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(error).Throw();
        }
        if (!op.allowSceneActivation || op.def.Readiness < 1f) return;
        pendingAsync = null;
        Activate(op.def, op.task.Result);
        op.isDone = true;
    }

    static Scene Activate(SceneDefinition def, object? data)
    {
        var scene = Engine.BeginSceneSwitch(def.name, def.buildIndex);
        using (Engine.BeginConstruction(scene)) def.build(scene, data);
        sceneLoaded?.Invoke(scene);
        return scene;
    }

    static SceneManager() => Engine.RegisterReset(Reset);

    // A fresh world starts with no scenes: the game registers its own when it starts.
    static void Reset()
    {
        pendingLoad = null;
        pendingAsync = null;
        sceneLoaded = null;
        lock (scenes) scenes.Clear();
    }
}
