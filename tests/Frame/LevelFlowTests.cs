/*
 * Plays the flow of a level in the booted game, from StartGame through win or loss, the delay and
 * the end panel to the continue and the reload, and checks at each stage what has already changed.
 * Time is counted in frames of 1/60 s, because the order of the steps and the delay of one second
 * are what is tested. State is read from statics; GlobalSettings.scr and GameScript.scr refer to
 * new objects after a reload, so a test that spans one keeps the old hub to compare. The last
 * tests check small SA helpers that need no level.
 */
using System.Numerics;
using Platform;
using StandardAssets;
using Tests.Game;
using Xunit;

namespace Tests.Frame;

/// <summary>
/// Ends the level from inside a frame's Update, with no delay. The flag makes it happen once,
/// although Update runs every frame.
/// </summary>
sealed class EndNow : Component
{
    bool done;
    protected override void Update()
    {
        if (done) return;
        done = true;
        SA.End(false, 0);
    }
}

/// <summary>Start of play, the timed end, the panels, the continue and the per-level values.</summary>
public class LevelFlowTests
{
    const float Frame = 1f / 60f;

    static string DataFile => SA.Hide.SaveDataPath;

    /// <summary>
    /// Null stands for no file at all, which is different from an empty one.
    /// </summary>
    static byte[]? FileBytes() => File.Exists(DataFile) ? File.ReadAllBytes(DataFile) : null;

    [Fact]
    public void A_win_at_level_4_reports_5_advances_after_the_delay_and_shows_the_win_panel()
    {
        GameFixture.BootAndPlay(level: 4);
        var reported = new List<(int, bool)>();
        void Note(int l, bool w) => reported.Add((l, w));
        SA.levelEnded += Note;
        GlobalSettings.scr.Win();
        // No frame has run since Win, so the report goes out within the call, with level 4 counted
        // from one.
        Assert.Equal(new[] { (5, true) }, reported);
        Assert.False(SA.IsGame());
        Assert.True(Values.levelCompleted);
        // Nothing of the end sequence yet: the counter moves one second of real time later.
        Engine.Run(55);
        Assert.Equal(4, Values.currentLevel);
        // 55 frames are 0.92 s and 65 are 1.08 s, so the two checks close in on the delay of one
        // second from both sides.
        Engine.Run(10);
        Assert.Equal(5, Values.currentLevel);
        var v = GameScript.scr!.currentVersion!;
        Assert.Same(GameScript.scr.Koala, v);
        Assert.True(v.winPanel!.activeInHierarchy);
        Assert.False(v.losePanel!.activeInHierarchy);
        Assert.False(GameScript.scr.levelCanvas!.activeInHierarchy);
        // Saved at once: what a new process loads is the advanced level.
        Values.currentLevel = 0;
        // The counter was set to 0 just before, so the 5 read below can come only from the file.
        SA.Hide.Load();
        Assert.True(File.Exists(DataFile));
        Assert.Equal(5, Values.currentLevel);
    }

    [Fact]
    public void A_loss_keeps_the_level_writes_nothing_and_shows_the_lose_panel()
    {
        GameFixture.BootAndPlay(level: 2);
        var before = FileBytes();
        Assert.NotNull(before); // start-up saved
        // Equal bytes would not reveal a second save of the same content, so the write time is
        // compared too.
        var stamp = File.Exists(DataFile) ? File.GetLastWriteTimeUtc(DataFile) : default;
        GlobalSettings.scr.Lose();
        Engine.Run(70);
        Assert.Equal(2, Values.currentLevel);
        Assert.False(Values.levelCompleted);
        var v = GameScript.scr!.currentVersion!;
        Assert.True(v.losePanel!.activeInHierarchy);
        Assert.False(v.winPanel!.activeInHierarchy);
        Assert.Equal(before, FileBytes());
        if (before != null) Assert.Equal(stamp, File.GetLastWriteTimeUtc(DataFile));
    }


    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_ends_once_the_first_outcome_stands(bool winFirst)
    {
        // A bullet already in flight can kill the creature on its way up the elevator.
        var hub = GameFixture.BootAndPlay(level: 3);
        var reported = new List<(int, bool)>();
        void Note(int l, bool w) => reported.Add((l, w));
        SA.levelEnded += Note;
        // Both calls fall into the same frame, before the delay has begun to run. The second must
        // change neither the report nor the flag, the counter or the panel.
        if (winFirst) { hub.Win(); hub.Lose(); }
        else { hub.Lose(); hub.Win(); }
        Engine.Run(70);
        Assert.Equal(new[] { (4, winFirst) }, reported);
        Assert.Equal(winFirst, Values.levelCompleted);
        // A win moves the counter from 3 to 4 and a loss leaves it at 3, while both are reported
        // as level 4.
        Assert.Equal(winFirst ? 4 : 3, Values.currentLevel);
        var v = GameScript.scr!.currentVersion!;
        Assert.Equal(winFirst, v.winPanel!.activeInHierarchy);
        Assert.Equal(!winFirst, v.losePanel!.activeInHierarchy);
    }
    [Fact]
    public void End_with_no_delay_reports_at_once_and_shows_the_panel_on_a_later_frame()
    {
        GameFixture.BootAndPlay();
        int reports = 0;
        void Note(int l, bool w) => reports++;
        SA.levelEnded += Note;
        var panel = GameScript.scr!.currentVersion!.losePanel!;
        // Ended from a frame's behaviour, as a death is: the routines of that same frame come after it.
        new GameObject("ender").AddComponent<EndNow>();
        Engine.Step(Frame);
        Assert.Equal(1, reports);
        // Even with no delay the panel waits for the next frame; only the report belongs to the
        // frame in which the level ended.
        Assert.False(panel.activeInHierarchy);
        Engine.Step(Frame);
        Assert.True(panel.activeInHierarchy);
    }

    [Fact]
    public void The_play_clock_runs_on_real_time_only_while_playing_and_teardown_clears_the_level_values()
    {
        GameFixture.BootAndPlay();
        Time.timeScale = 0.25f;
        float t0 = Values.neededTime;
        // 60 frames are 1 s of real time but 0.25 s of game time at this scale, so a gain of 1
        // shows which clock is used.
        Engine.Run(60);
        Assert.Equal(1f, Values.neededTime - t0, 2);
        Time.timeScale = 1f;
        SA.End(true, 0);
        float atEnd = Values.neededTime;
        Engine.Run(30);
        Assert.Equal(atEnd, Values.neededTime);
        // Set to something other than 0 by hand, so that the clearing below can be seen.
        Values.fillBar = 0.5f;
        Assert.True(Values.levelCompleted);

        GameScript.scr!.Option(0);
        // Stops at the moment the old scene's GameScript is gone, before a new level can write
        // values of its own.
        Engine.RunUntil(() => GameScript.scr == null, 60);
        Assert.Equal(0f, Values.neededTime);
        // There are three states: null before any outcome, then true for a win or false for a
        // loss.
        Assert.Null(Values.levelCompleted);
        Assert.Equal(0f, Values.fillBar);
    }

    [Fact]
    public void StartGame_runs_every_step_on_each_call()
    {
        GameFixture.BootAndPlay();
        Assert.True(SA.IsGame());
        Assert.False(Values.firstStart);
        // Play is ended and the first start set back by hand, so the second StartGame has every
        // step to do again.
        SA.End(false, 0);
        Engine.Step(Frame);
        Values.firstStart = true;
        SA.StartGame();
        Assert.True(SA.IsGame());
        Assert.False(Values.firstStart);
        Assert.True(GlobalSettings.scr.isGameStarted);
        Assert.True(GameScript.scr!.Koala.version!.activeSelf);
        Assert.False(GameScript.scr.Amur.version!.activeSelf);
    }

    /// <summary>
    /// Tells the test the moment its object is switched on. The callback may be null, so an enable
    /// before it has been set passes unnoticed.
    /// </summary>
    sealed class OnShow : Component
    {
        public Action? shown;
        protected override void OnEnable() => shown?.Invoke();
    }

    [Fact]
    public void StartGame_runs_its_steps_in_order()
    {
        var hub = GameFixture.Boot();
        Engine.RunUntil(() => hub.player.canMove && hub.player.agent.enabled, 600);
        var gs = GameScript.scr!;
        Values.firstStart = true;
        var version = Config.DesignSettings.version;
        // Another version than the default, so the test sees StartGame follow the setting. The
        // setting is static and is put back in the finally block.
        Config.DesignSettings.version = StandardAssets.Version.Amur;
        var levelEvents = ((MemorySink)Analytics.SinkOf(Analytics.gameAnalytics)!).events;
        // The list is live: later events appear in it, and the difference to this count gives the
        // new ones.
        int before = levelEvents.Count;
        var seen = new List<string>();
        // Takes a picture of the flags at the moment of the call, so each entry shows which steps
        // had already run.
        string State() => $"events={levelEvents.Count - before} play={hub.isGameStarted} first={Values.firstStart} game={SA.IsGame()}";
        var open = gs.openGame;
        // Wraps the present handler and still calls it, so the screen opens as usual while the
        // moment is noted.
        gs.openGame = () => { seen.Add("open " + State()); open?.Invoke(); };
        // Switched off first, so that StartGame showing the version is a real change and OnEnable
        // runs.
        gs.Amur.version!.SetActive(false);
        gs.Amur.version.AddComponent<OnShow>().shown = () => seen.Add("version " + State());
        try { SA.StartGame(); }
        finally { Config.DesignSettings.version = version; }
        Assert.Equal(new[]
        {
            // The level start goes out first, then the hub plays, then the game screen opens...
            "open events=1 play=True first=True game=False",
            // ...and only then the first start is used up and play is on, before the version shows.
            "version events=1 play=True first=False game=True",
        }, seen);
    }

    [Fact]
    public void A_tap_on_the_level_before_the_end_panel_shows_does_not_start_play_again()
    {
        var hub = GameFixture.BootAndPlay();
        hub.Lose();
        // Ten frames after the loss is still inside the delay of one second, when no panel covers
        // the level and a tap could reach it.
        Engine.Run(10);
        Input.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.4f));
        Engine.Run(3);
        Assert.False(SA.IsGame());
        Engine.Run(60);
        Assert.True(GameScript.scr!.currentVersion!.losePanel!.activeInHierarchy);
        Assert.False(SA.IsGame());
    }

    static void TapOn(GameObject button)
    {
        // Taps the middle of the button's screen area, so the press goes through input as a
        // player's would and not straight to the button.
        Input.Tap(button.GetComponent<RectTransform>()!.GetScreenRect().center);
    }

    [Theory]
    [InlineData(true, 4, 5)]
    [InlineData(false, 4, 4)]
    public void Continue_reloads_the_scene_through_the_cover_with_the_next_or_the_same_level(bool win, int level, int expectedNext)
    {
        var hub = GameFixture.BootAndPlay(level: level);
        if (win) hub.Win(); else hub.Lose();
        Engine.Run(70);
        var v = GameScript.scr!.currentVersion!;
        var button = (win ? v.winPanel : v.losePanel)!.GetComponentInChildren<ContinueButton>()!;
        TapOn(button.gameObject);
        Engine.Run(3);
        Assert.True(button.wasPressed);
        // The cover closes first; the scene is still there until it is opaque.
        Assert.Same(hub, GlobalSettings.scr);
        Assert.True(Fade.scr!.isAnimating);
        // A new hub object is the sign that the scene was loaded again, because the static then
        // refers to a different instance.
        Assert.True(Engine.RunUntil(() => GlobalSettings.scr != hub, 30));
        Assert.InRange(Fade.scr!.currentAlpha, 0.9f, 1f); // the new scene's cover starts opaque
        Engine.Step(Frame);
        Assert.Equal(expectedNext, Values.currentLevel);
        // The list of levels starts again when the counter passes its end, so the spawned template
        // is found at the counter modulo the number of levels.
        Assert.Equal(expectedNext % GlobalSettings.scr.levelController.levels.Count,
            GlobalSettings.scr.levelController.levels.IndexOf((global::Game.Content.LevelTemplate)GlobalSettings.scr.levelController.spawned!));
    }

    [Fact]
    public void Enter_presses_the_shown_continue_button()
    {
        var hub = GameFixture.BootAndPlay();
        hub.Win();
        Engine.Run(70);
        var button = GameScript.scr!.currentVersion!.winPanel!.GetComponentInChildren<ContinueButton>()!;
        Input.SetKey(Key.Enter, true);
        Engine.Step(Frame);
        Input.SetKey(Key.Enter, false);
        Assert.True(button.wasPressed);
        Assert.True(Engine.RunUntil(() => GlobalSettings.scr != hub, 30));
    }

    /// <summary>
    /// The scale is the height at a width of 720, divided by 1280: for 1080 x 2340 that is 1560 /
    /// 1280 = 1.21875. For 1536 x 2048 it would be 960 / 1280 = 0.75, but the result stays at 1 on
    /// such wide screens.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 1.21875f)]
    [InlineData(550, 1000, 720f / 550f * 1000f / 1280f)] // aspect 0.55 floors to 0.5: the formula, not 1
    [InlineData(1080, 1920, 1f)]
    [InlineData(1536, 2048, 1f)]
    public void CameraScale_for_tall_screens(int w, int h, float expected)
    {
        Engine.Reset();
        Screen.SetSize(w, h);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.gameObject.tag = "MainCamera";
        Assert.Equal(expected, SA.CameraScale(), 4);
    }

    [Fact]
    public void A_colour_takes_a_new_alpha_and_hsv_degrees_and_percents_convert_to_rgb()
    {
        var c = SA.GetColor(new Color(0.2f, 0.4f, 0.6f, 1f), 0.3f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.3f), c);
        // Hue 120 degrees is green; full saturation leaves red and blue at 0, and a value of 50
        // percent gives green 0.5. Alpha is 1 without being passed.
        var hsv = SA.GetColor(120f, 100f, 50f);
        Assert.Equal(0f, hsv.r, 4);
        Assert.Equal(0.5f, hsv.g, 4);
        Assert.Equal(0f, hsv.b, 4);
        Assert.Equal(1f, hsv.a, 4);
    }

    [Fact]
    public void The_level_text_counts_from_one()
    {
        Values.currentLevel = 12;
        Assert.Equal("LEVEL 13", SA.GetLevelText());
        // The counter is static, so it is set back to keep 12 out of whatever runs next.
        Values.currentLevel = 0;
    }
}
