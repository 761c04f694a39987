using Game.Setup;
using Game.Content;
using System.Numerics;
using Platform;
using StandardAssets;

namespace Game.Bot;

/// <summary>
/// Plays each level by its route: taps to start, steers the stick from waypoint to waypoint
/// and reports every level end on stdout. Steers through the same input as a player.
/// </summary>
public sealed class AutoplayBot : Component
{
    public int levelCount = 1;
    /// <summary>Seconds of play after which the bot gives a level up as lost (a level wins in well under a minute).</summary>
    public float giveUpAfter = 180f;
    public static int levelsPlayed;
    public static int levelsLost;
    readonly List<Vector3> route = new();
    int next;
    bool reported;
    float stuckTime;
    Vector3 lastPos;
    bool tapped;
    float levelTime;

    protected override void OnEnable() => SA.levelEnded += OnLevelEnded;
    protected override void OnDisable() => SA.levelEnded -= OnLevelEnded;

    protected override void Start()
    {
        var lc = GlobalSettings.scr.levelController;
        if (lc.spawned is LevelTemplate t) route.AddRange(t.Route());
        if (route.Count == 0) Log.Warning("Autoplay: this level has no route.");
    }

    protected override void Update()
    {
        var hub = GlobalSettings.scr;
        if (hub == null || reported) return;
        var player = hub.player;
        levelTime += Time.deltaTime;
        if (levelTime > giveUpAfter && !hub.isLevelCompleted)
        {
            GiveUp();
            return;
        }
        if (!hub.isGameStarted)
        {
            // Tap once the creature has stepped out, the way a player would.
            if (!tapped && player.canMove && player.agent.enabled)
            {
                Input.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.4f));
                tapped = true;
            }
            return;
        }
        if (hub.isLevelCompleted || !player.canMove) { Input.SetStick(Vector2.Zero); return; }
        Vector3 pos = player.transform.position;
        while (next < route.Count && Flat(route[next] - pos).Length() < 0.3f) next++;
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

    /// <summary>Ends the level as lost and moves on, so one level that cannot be won does not stall the run.</summary>
    void GiveUp()
    {
        Log.Error($"Autoplay: level {Values.currentLevel + 1} not won after {giveUpAfter:0} s; giving up.");
        SA.End(false);
        if (!reported) OnLevelEnded(Values.currentLevel + 1, false);
        SA.AddLevel();
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    void OnLevelEnded(int level, bool won)
    {
        if (reported) return;
        reported = true;
        Input.SetStick(Vector2.Zero);
        Console.Out.WriteLine($"autoplay: level {level} {(won ? "won" : "lost")}");
        Console.Out.Flush();
        levelsPlayed++;
        if (!won) levelsLost++;
        if (levelsPlayed >= levelCount)
        {
            GameBoot.exitCode = levelsLost > 0 ? 1 : 0;
            GameBoot.quitRequested = true;
        }
    }
}
