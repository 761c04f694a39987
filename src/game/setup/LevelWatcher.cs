using Game.Content;
using System.Numerics;
using Platform;
using StandardAssets;

namespace Game.Setup;

/// <summary>
/// For designers (--watch): when the running level's file changes on disk it is read and checked
/// again; a good file restarts the level with it, a broken one shows the checker's message on screen
/// and the last good level plays on.
/// </summary>
public sealed class LevelWatcher : Component
{
    public GameContent content = null!;
    /// <summary>Seconds between looks at the file.</summary>
    public float interval = 0.5f;
    // A broken save stays reported across restarts of the level until the file is good again.
    static string? lastError;
    static DateTime lastSeen;
    string? file;
    DateTime stamp;
    float wait;
    GameObject? panel;
    Text? message;

    /// <summary>The message on screen, empty when there is none.</summary>
    public string shownMessage => panel != null && panel.activeSelf && message != null ? message.text : "";

    static LevelWatcher() => Engine.RegisterReset(static () => { lastError = null; lastSeen = default; });

    bool started;

    // The hub spawns the level before its first frame; the watcher starts on the frame after.
    void Begin()
    {
        started = true;
        file = (GlobalSettings.scr?.levelController.spawned as LevelTemplate)?.file;
        if (file == null) { Log.Warning("--watch: the running level has no file to watch."); return; }
        stamp = Stamp(file);
        if (lastSeen > stamp) stamp = lastSeen;
        var canvas = GameUi.MakeCanvas("Level watch", 40);
        var p = GameUi.Panel("Level error", canvas.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(680, 300), new Color(0.55f, 0.08f, 0.1f, 0.92f), 24f);
        panel = p.gameObject;
        message = GameUi.Label("Text", p.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 270), "", 22, Color.white, TextAnchor.UpperLeft);
        Show(lastError);
        Log.Info($"--watch: watching {file}");
    }

    static DateTime Stamp(string path)
    {
        try { return File.GetLastWriteTimeUtc(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
    }

    void Show(string? error)
    {
        if (panel == null || message == null) return;
        panel.SetActive(error != null);
        if (error != null) message.text = "Level not reloaded:\n" + error;
    }

    protected override void Update()
    {
        if (!started) Begin();
        if (file == null) return;
        wait -= Time.unscaledDeltaTime;
        if (wait > 0) return;
        wait = interval;
        var now = Stamp(file);
        if (now == stamp) return;
        stamp = lastSeen = now;
        Reload(file);
    }

    /// <summary>Reads and checks the file; restarts the level with it when it is good.</summary>
    public bool Reload(string path)
    {
        var errors = new List<string>();
        LevelData? level = null;
        try
        {
            level = ContentLoader.Read<LevelData>(path);
            ContentValidator.CheckLevel(Path.GetFileName(path), level, errors);
        }
        catch (ContentException e) { errors.Add(e.Message); }
        if (errors.Count > 0 || level == null)
        {
            lastError = string.Join(Environment.NewLine, errors);
            Log.Error("--watch: the level was not reloaded; the last good one plays on." + Environment.NewLine + lastError);
            Show(lastError);
            return false;
        }
        lastError = null;
        int index = content.levels.FindIndex(l => l.file == path);
        if (index >= 0) content.levels[index] = (path, level);
        else if (content.testLevel is { } t && t.file == path) content.testLevel = (path, level);
        Log.Info($"--watch: {Path.GetFileName(path)} changed; the level restarts with it.");
        Values.ResetLevelState();
        SceneManager.LoadScene(SceneManager.activeSceneIndex);
        return true;
    }
}
