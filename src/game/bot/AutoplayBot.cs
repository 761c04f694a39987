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
    /// <summary>Every level played in this run, in order (the level check prints them as a table).</summary>
    public static readonly List<LevelResult> results = new();

    static AutoplayBot() => Engine.RegisterReset(static () => { levelsPlayed = levelsLost = 0; results.Clear(); });
    readonly List<Vector3> route = new();
    readonly List<float> waits = new();
    // Standing still at a route point: at least its seconds, then until no cone or spot lies on
    // the way to the next point (a guard's cone to pass, a tower's spot to sweep by).
    float waitLeft;
    float waitedFor;
    bool waiting;
    int waitedAt = -1;
    // A chameleon keeps still while a cone or spot is on it or about to be, whatever the frame times.
    bool hiding;
    float hiddenFor, clearFor;
    readonly List<Watchtower> towers = new();
    // Where the cones and spots will be: the bot sets off on a leg only when it stays clear.
    readonly ConeForecast forecast = new();
    int forecastGuards = -1;
    float nextDepartureCheck;
    readonly List<float> spotRadii = new();
    /// <summary>Metres around a spot or a cone's reach within which a chameleon keeps still.</summary>
    public const float HideMargin = 0.9f;
    /// <summary>Degrees beyond a cone's edge within which a chameleon keeps still.</summary>
    public const float HideAngleMargin = 12f;
    /// <summary>Seconds the way must stay clear before the bot walks on (a cone looks five times a second).</summary>
    public const float ClearHold = 0.35f;
    /// <summary>The longest the bot stands waiting for a clear way before it walks on regardless.</summary>
    public const float LongestWait = 15f;
    const float CreatureRadius = 0.4f;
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
            // The guards are all in place by now; the forecast's buffers are made before play.
            if (forecastGuards != h.enemies.Count) { forecast.Begin(h); forecastGuards = h.enemies.Count; }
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
        if (player.currentLimbs == GlobalSettings.Animals.Chameleon && Hide(pos)) { lastPos = pos; return; }
        if (waiting)
        {
            if (KeepWaiting(pos)) { Input.SetStick(Vector2.Zero); lastPos = pos; return; }
            waiting = false;
        }
        while (next < route.Count && Flat(route[next] - pos).Length() < 0.3f)
        {
            // At every point: stand its seconds, if it has any, and until the way on will stay clear.
            if (waitedAt != next && ((next < waits.Count && waits[next] > 0f) || DepartureDelay(pos, WayOn(pos)) > 0f))
            {
                waitedAt = next;
                waiting = true;
                waitLeft = next < waits.Count ? waits[next] : 0f;
                waitedFor = clearFor = 0f;
                nextDepartureCheck = 0f;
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

    /// <summary>True while the chameleon keeps still: a spot or cone is on it or close, or left it only just.</summary>
    bool Hide(Vector3 pos)
    {
        float dt = Time.deltaTime;
        if (Watched(pos, HideMargin, HideAngleMargin))
        {
            hiding = true;
            clearFor = 0f;
        }
        else if (hiding)
        {
            clearFor += dt;
            if (clearFor >= ClearHold) hiding = false;
        }
        if (!hiding) { hiddenFor = 0f; return false; }
        hiddenFor += dt;
        if (hiddenFor > LongestWait)
        {
            // A cone that never turns away: better to try than to stand for ever.
            Log.Warning($"Autoplay: hid {LongestWait:0} s at ({pos.X:0.0}, {pos.Z:0.0}); walking on.");
            hiding = false;
            hiddenFor = -LongestWait;
            return false;
        }
        Input.SetStick(Vector2.Zero);
        return true;
    }

    /// <summary>At a waiting point: its seconds first, then until the way to the next point has been clear a moment.</summary>
    bool KeepWaiting(Vector3 pos)
    {
        float dt = Time.deltaTime;
        waitedFor += dt;
        if (waitedFor < waitLeft) return true;
        if (waitedFor > waitLeft + LongestWait)
        {
            Log.Warning($"Autoplay: the way on from ({pos.X:0.0}, {pos.Z:0.0}) stayed watched; walking on.");
            return false;
        }
        // The forecast is looked at ten times a second; in between the bot keeps standing.
        if (Time.time < nextDepartureCheck) return true;
        nextDepartureCheck = Time.time + ConeForecast.Step;
        return DepartureDelay(pos, WayOn(pos)) > 0f;
    }

    /// <summary>The next route point after the one the bot stands at (where it stands, at the end).</summary>
    Vector3 WayOn(Vector3 pos) => next + 1 < route.Count ? route[next + 1] : pos;

    /// <summary>Seconds a waiting point may be in a cone before a clear way on, beyond which the bot rather goes at once.</summary>
    const float LongestExposure = 0.5f;

    /// <summary>Seconds after moving off, at walking speed, when the creature starts moving.</summary>
    const float StartUp = 0.3f;

    /// <summary>
    /// Seconds to stand before setting off from <paramref name="from"/> to <paramref name="to"/> so that no
    /// cone or spot will be on the creature on the way or just after it arrives; 0 to go now, also when
    /// no clear moment comes within the forecast or standing here would be seen for long before it comes.
    /// </summary>
    float DepartureDelay(Vector3 from, Vector3 to)
    {
        if (hub == null || forecastGuards < 0 || Flat(to - from).Length() < 0.05f) return 0f;
        forecast.Update();
        float exposed = 0f;
        for (int k = 0; k < ConeForecast.Steps; k++)
        {
            float start = k * ConeForecast.Step;
            // A cone brushing over the waiting point as its guard turns is worth the wait; one that stays is not.
            if (k > 0 && forecast.Watched(from, start, 0f, 0f) && (exposed += ConeForecast.Step) > LongestExposure) return 0f;
            if (LegClear(from, to, start)) return start;
        }
        return 0f;
    }

    bool LegClear(Vector3 from, Vector3 to, float start)
    {
        // Arrived, it stands a moment before it looks on, and a waiting point's seconds besides.
        float stand = 1.2f + (next + 1 < waits.Count ? waits[next + 1] : 0f);
        // A little slower than the form's speed, and seen a moment early and late: frames and steering vary.
        float speed = MathF.Max(1f, hub!.player.MoveSpeed) * 0.9f;
        float len = Flat(to - from).Length();
        int n = Math.Max(1, (int)MathF.Ceiling(len / 0.4f));
        for (int i = 0; i <= n; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)n);
            float t = start + StartUp + len * i / n / speed;
            if (WatchedAt(p, t - 0.3f) || WatchedAt(p, t) || WatchedAt(p, t + 0.35f)) return false;
        }
        float end = start + StartUp + len / speed;
        for (float s = 0.4f; s <= stand; s += 0.4f) if (WatchedAt(to, end + s)) return false;
        return true;
    }

    bool WatchedAt(Vector3 p, float seconds) => forecast.Watched(p, MathF.Max(0f, seconds), 0.3f, 5f);

    /// <summary>
    /// Whether a point on the floor lies in (or within the margins of) a tower's spot or a live
    /// guard's cone as it is drawn, or as it is drawn once the guard has turned to what it faces.
    /// </summary>
    bool Watched(Vector3 p, float margin, float angleMargin)
    {
        for (int i = 0; i < towers.Count; i++)
        {
            var t = towers[i];
            if (t.isDestroyed || !t.gameObject.activeInHierarchy) continue;
            if (Flat(p - t.viewPoint.position).Length() < spotRadii[i] + CreatureRadius + margin) return true;
        }
        var enemies = hub!.enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            var cone = e.Cone;
            if (e.dead || cone == null || !cone.enabled) continue;
            Vector3 origin = e.transform.position;
            Vector2 to = Flat(p - origin);
            float dist = to.Length();
            if (dist > cone.viewRadius + margin) continue;
            if (dist < 0.5f) return true;
            to /= dist;
            float half = cone.viewAngle / 2f + angleMargin;
            Vector2 facing = Flat(e.transform.forward);
            Vector2 turningTo = Flat(e.TargetPoint - origin);
            bool inCone = Within(facing, to, half) || Within(turningTo, to, half);
            if (!inCone) continue;
            Vector3 dir = new(to.X, 0f, to.Y);
            if (!Physics.Raycast(origin + MathX.Up * FieldOfView.SightHeight, dir, dist, cone.obstacleMask, QueryTriggerInteraction.Collide)) return true;
        }
        return false;
    }

    static bool Within(Vector2 axis, Vector2 unitTo, float halfAngle)
    {
        float len = axis.Length();
        if (len < 1e-4f) return false;
        float cos = Vector2.Dot(axis / len, unitTo);
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * MathX.Rad2Deg < halfAngle;
    }

    void BeginLevel(GlobalSettings h)
    {
        hub = h;
        route.Clear();
        waits.Clear();
        waitLeft = waitedFor = clearFor = hiddenFor = 0f;
        waiting = hiding = false;
        waitedAt = -1;
        forecastGuards = -1;
        towers.Clear();
        spotRadii.Clear();
        foreach (var w in Engine.FindAll<Watchtower>())
        {
            towers.Add(w);
            spotRadii.Add(w.viewPoint.gameObject.GetComponent<CapsuleCollider>()?.radius ?? 1.5f);
        }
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
        results.Add(Result(level, won));
        Console.Out.Flush();
        levelsPlayed++;
        if (!won) levelsLost++;
        if (levelsPlayed >= levelCount)
        {
            GameBoot.exitCode = levelsLost > 0 ? 1 : 0;
            quitAfterPanel = true;
        }
    }

    LevelResult Result(int level, bool won)
    {
        var player = hub?.player;
        int kills = 0;
        if (hub != null) foreach (var e in hub.enemies) if (e.dead) kills++;
        var template = hub?.levelController.spawned as LevelTemplate;
        return new LevelResult
        {
            level = level,
            file = template?.file,
            won = won,
            seconds = levelTime,
            hits = player?.hitsTaken ?? 0,
            kills = kills,
            forms = player != null ? new List<GlobalSettings.Animals>(player.formsUsed) : new(),
        };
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
