using Game.Setup;
using Game.Content;
using System.Numerics;
using Platform;
using StandardAssets;

namespace Game.Bot;

/// <summary>
/// Plays the game as a player would, through the same input: waits out the loading screen,
/// taps to start, steers the stick from waypoint to waypoint of the level's route, and on the
/// end panel taps its continue button; then the next level, until every level has been played
/// once. Reports every level end on stdout. Lives across scene changes.
/// </summary>
public sealed class AutoplayBot : Component
{
    /// <summary>A player's pause before pressing continue on an end panel.</summary>
    public const float ContinueDelay = 0.4f;

    public int levelCount = 1;
    /// <summary>Seconds of play after which the bot gives a level up as lost (a level wins in well under a minute).</summary>
    public float giveUpAfter = 180f;
    public static int levelsPlayed;
    public static int levelsLost;
    readonly List<Vector3> route = new();
    readonly List<float> waits = new();
    // Standing still at a route point (a guard's cone to pass, a tower's spot to sweep by).
    float waitLeft;
    int waitedAt = -1;
    GlobalSettings? hub;
    int next;
    bool reported;
    float stuckTime;
    Vector3 lastPos;
    bool tapped;
    bool outOfControl;
    float levelTime;
    float panelTime;
    float continueTapTime;
    bool quitAfterPanel;

    /// <summary>A player's pause to read a dialog before pressing its positive button.</summary>
    public const float DialogDelay = 0.5f;
    AlertDialog? dialog;
    float dialogTime;

    // An open dialog (the privacy terms) is accepted through its button, as a player would.
    bool AcceptDialog()
    {
        var d = AlertDialog.current;
        if (d == null || !d.isOpen || d.positiveButton == null) { dialog = null; return false; }
        if (d != dialog) { dialog = d; dialogTime = 0f; }
        dialogTime += Time.unscaledDeltaTime;
        if (dialogTime >= DialogDelay && dialogTime - Time.unscaledDeltaTime < DialogDelay)
        {
            Log.Info($"Autoplay: pressing '{d.positiveLabel}' on the dialog '{d.title}'.");
            Input.Tap(AlertDialog.ScreenCentre(d.positiveButton));
        }
        return true;
    }

    public static AutoplayBot Create(int levelCount)
    {
        var go = new GameObject("AutoplayBot");
        var bot = go.AddComponent<AutoplayBot>();
        bot.levelCount = levelCount;
        GameObject.DontDestroyOnLoad(go);
        return bot;
    }

    protected override void OnEnable() => SA.levelEnded += OnLevelEnded;
    protected override void OnDisable() => SA.levelEnded -= OnLevelEnded;

    protected override void Update()
    {
        if (AcceptDialog()) return;
        // The loading screen asks nothing else of a player.
        if (SceneManager.activeSceneIndex != GameScene.BuildIndex) return;
        var h = GlobalSettings.scr;
        if (h == null || h.isDestroyed || h.levelController.spawned == null) return;
        if (h != hub) BeginLevel(h);
        if (reported) { PressContinue(); return; }

        var player = h.player;
        levelTime += Time.deltaTime;
        if (levelTime > giveUpAfter && !h.isLevelCompleted)
        {
            GiveUp();
            return;
        }
        if (!h.isGameStarted)
        {
            // Tap once the creature has stepped out, the way a player would.
            if (!tapped && player.canMove && player.agent.enabled)
            {
                Input.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.4f));
                tapped = true;
            }
            return;
        }
        if (h.isLevelCompleted || !player.canMove) { Input.SetStick(Vector2.Zero); outOfControl = true; return; }
        Vector3 pos = player.transform.position;
        if (outOfControl)
        {
            // A leap or a jump carried the creature on: go on from the nearest waypoint still ahead.
            outOfControl = false;
            int best = next;
            for (int i = next; i < route.Count; i++)
                if (Flat(route[i] - pos).Length() < Flat(route[best] - pos).Length()) best = i;
            next = best;
        }
        if (waitLeft > 0f)
        {
            waitLeft -= Time.deltaTime;
            Input.SetStick(Vector2.Zero);
            lastPos = pos;
            return;
        }
        while (next < route.Count && Flat(route[next] - pos).Length() < 0.3f)
        {
            if (waitedAt != next && next < waits.Count && waits[next] > 0f)
            {
                waitedAt = next;
                waitLeft = waits[next];
                Input.SetStick(Vector2.Zero);
                return;
            }
            next++;
        }
        if (next >= route.Count) { Input.SetStick(Vector2.Zero); return; }
        Vector2 d = Flat(route[next] - pos);
        Input.SetStick(Vector2.Normalize(d));

        if (Vector3.Distance(pos, lastPos) < 0.01f) stuckTime += Time.deltaTime; else stuckTime = 0;
        lastPos = pos;
        if (stuckTime > 4f)
        {
            Log.Error($"Autoplay: stuck at ({pos.X:0.0}, {pos.Z:0.0}) on the way to waypoint {next}; skipping it.");
            next++;
            stuckTime = 0;
        }
    }

    void BeginLevel(GlobalSettings h)
    {
        hub = h;
        route.Clear();
        waits.Clear();
        waitLeft = 0f;
        waitedAt = -1;
        if (h.levelController.spawned is LevelTemplate t) { route.AddRange(t.Route()); waits.AddRange(t.RouteWaits()); }
        if (route.Count == 0) Log.Warning("Autoplay: this level has no route.");
        next = 0;
        reported = tapped = outOfControl = false;
        stuckTime = panelTime = continueTapTime = levelTime = 0f;
        lastPos = h.player.transform.position;
    }

    /// <summary>Once the end panel is up, a tap on its continue button; again a second later if nothing came of it.</summary>
    void PressContinue()
    {
        var button = ShownContinueButton();
        if (button == null) return;
        panelTime += Time.unscaledDeltaTime;
        if (panelTime < ContinueDelay || panelTime < continueTapTime) return;
        if (quitAfterPanel)
        {
            // Every level played once; the level reached is saved by now.
            GameBoot.quitRequested = true;
            return;
        }
        if (button.wasPressed) return;
        var r = button.GetComponent<RectTransform>()!.GetScreenRect();
        Input.Tap(r.center);
        continueTapTime = panelTime + 1f;
    }

    /// <summary>Ends the level as lost and moves on past it, so one level that cannot be won does not stall the run.</summary>
    void GiveUp()
    {
        Log.Error($"Autoplay: level {Values.currentLevel + 1} not won after {giveUpAfter:0} s; giving up.");
        SA.End(false);
        if (!reported) OnLevelEnded(Values.currentLevel + 1, false);
        SA.AddLevel();
    }

    static ContinueButton? ShownContinueButton()
    {
        var v = GameScript.scr?.currentVersion;
        if (v == null) return null;
        var panel = v.winPanel != null && v.winPanel.activeInHierarchy ? v.winPanel
            : v.losePanel != null && v.losePanel.activeInHierarchy ? v.losePanel : null;
        return panel?.GetComponentInChildren<ContinueButton>();
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    void OnLevelEnded(int level, bool won)
    {
        if (reported) return;
        reported = true;
        Input.SetStick(Vector2.Zero);
        Console.Out.WriteLine($"autoplay: level {level} {(won ? "won" : "lost")}{Used()}");
        Console.Out.Flush();
        levelsPlayed++;
        if (!won) levelsLost++;
        if (levelsPlayed >= levelCount)
        {
            GameBoot.exitCode = levelsLost > 0 ? 1 : 0;
            quitAfterPanel = true;
        }
    }

    /// <summary>What the level used, e.g. " (forms: Bird, Fish; kills: 2; hits: 1)"; empty when nothing.</summary>
    static string Used()
    {
        var hub = GlobalSettings.scr;
        var player = hub?.player;
        if (hub == null || player == null) return "";
        var parts = new List<string>();
        if (player.formsUsed.Count > 0) parts.Add("forms: " + string.Join(", ", player.formsUsed));
        // Levels with opponents say how the fight went.
        if (hub.enemies.Count > 0 || player.hitsTaken > 0 || Engine.FindFirst<Watchtower>() != null)
        {
            int kills = 0;
            foreach (var e in hub.enemies) if (e.dead) kills++;
            parts.Add($"kills: {kills}");
            parts.Add($"hits: {player.hitsTaken}");
        }
        return parts.Count == 0 ? "" : " (" + string.Join("; ", parts) + ")";
    }
}
