/*
 * Checks what the game reports to its analytics services. Level starts and ends go through
 * EventScript to GameAnalytics and the publishing service, while app events go through
 * SA.SendEvents to Facebook. Tests either read events back from a MemorySink or call
 * JsonLinesSink.UseFor first and read the written lines. Services, log and settings are static, so
 * the constructor resets them for each test; xUnit builds a new instance of the class every time.
 * Levels count from 0 inside the game and from 1 in the reports.
 */
using Platform;
using Desktop.Services;
using StandardAssets;
using Xunit;

namespace Tests.Frame;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// Only a path, made unique by the Guid; the folder is not created here. File tests create it
    /// themselves or leave that to the sink.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "analytics-test-" + Guid.NewGuid().ToString("N"));

    public AnalyticsTests()
    {
        Engine.Reset();
        Log.ClearRecent();
    }

    public void Dispose()
    {
        // A test that wrote no files leaves no folder, and the delete then throws
        // DirectoryNotFoundException, which is an IOException and is ignored here. Other kinds of
        // exception still surface.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The cast works only while the client still has its memory sink, so don't use this after
    /// JsonLinesSink.UseFor.
    /// </summary>
    static List<AnalyticsEvent> Events(object client) => ((MemorySink)Analytics.SinkOf(client)!).events;

    /// <summary>
    /// Joins the parameters in their stored order, so one comparison covers names, order and
    /// values. Types get lost, as 5 and "5" read the same, which is why some tests add an IsType
    /// check.
    /// </summary>
    static string Keys(AnalyticsEvent e) => string.Join(",", e.parameters.Select(p => p.Key + "=" + EventParameters.TextOf(p.Value)));

    /// <summary>
    /// Adds the component that keeps the level time and steps one frame so that it is running.
    /// LevelStart and LevelEnd also report without it, as the tests that skip it show.
    /// </summary>
    static EventScript Clock()
    {
        var s = new GameObject("Events").AddComponent<EventScript>();
        Engine.Step(1f / 60f);
        return s;
    }

    [Fact]
    public void Start_win_and_loss_reach_both_services_with_their_names_keys_and_order()
    {
        Clock();
        EventScript.LevelStart(new EventParameters().Add("level_number", 5));
        EventScript.LevelEnd(new EventParameters().Add("level_number", 5).Add("result", "win"));
        EventScript.LevelStart(new EventParameters().Add("level_number", 6));
        EventScript.LevelEnd(new EventParameters().Add("level_number", 6).Add("result", "lose"));

        var ga = Events(Analytics.gameAnalytics);
        Assert.Equal(new[] { "levelStart", "levelCompleted", "levelStart", "levelFail" }, ga.Select(e => e.name));
        Assert.Equal(new[] { "Start", "Complete", "Start", "Fail" }, ga.Select(e => (string)e.fields.Single(f => f.Key == "status").Value!));
        Assert.Equal("level_number=5", Keys(ga[0]));
        // LevelEnd appends levetime itself, after the caller's keys, and that spelling is the key
        // that gets sent. It is 0 because no frame runs between start and end.
        Assert.Equal("level_number=5,result=win,levetime=0", Keys(ga[1]));
        Assert.Equal("level_number=6,result=lose,levetime=0", Keys(ga[3]));
        // The joined text can't show the type, so the whole seconds being an int is checked on its
        // own.
        Assert.IsType<int>(ga[1].parameters[2].Value);

        var pub = Events(Analytics.publishing);
        Assert.Equal(new[] { "progressionStart", "progressionComplete", "progressionStart", "progressionFailed" }, pub.Select(e => e.name));
        Assert.Equal(new[] { "5", "5", "6", "6" }, pub.Select(e => (string)e.fields.Single(f => f.Key == "level").Value!));
        // Text pairs for the publishing SDK, in the same order.
        Assert.All(pub[1].parameters, p => Assert.IsType<string>(p.Value));
        Assert.Equal("level_number=5,result=win,levetime=0", Keys(pub[1]));

        // The log uses names of its own, level_start and level_finish, with one key per line in
        // the order of the parameters.
        Assert.Contains("[info] level_start\nlevel_number = 5\n", Log.recent);
        Assert.Contains("[info] level_finish\nlevel_number = 6\nresult = lose\nlevetime = 0\n", Log.recent);
    }

    /// <summary>
    /// The match is exact and heeds case, so "Win" counts as a loss. "True" with a capital is what
    /// a C# bool gives when turned into text.
    /// </summary>
    [Theory]
    [InlineData("True", "levelCompleted")]
    [InlineData("win", "levelCompleted")]
    [InlineData("false", "levelFail")]
    [InlineData("Win", "levelFail")]
    public void Only_True_and_win_count_as_completed(string result, string expected)
    {
        EventScript.LevelEnd(new EventParameters().Add("level_number", 1).Add("result", result));
        Assert.Equal(expected, Events(Analytics.gameAnalytics).Single().name);
    }

    [Fact]
    public void Levetime_is_whole_seconds_of_real_time_from_start_to_the_report()
    {
        Clock();
        Time.timeScale = 0.25f; // slow motion does not stretch the level clock
        EventScript.LevelStart(new EventParameters().Add("level_number", 1));
        // 317 steps of 0.1 s make 31.7 s, and the expected 31 shows that the fraction is cut off;
        // rounding would give 32.
        for (int i = 0; i < 317; i++) Engine.Step(0.1f); // 30.7 s of play and the 1 s end delay
        var infos = new EventParameters().Add("level_number", 1).Add("result", "win");
        EventScript.LevelEnd(infos);
        // The value is read from the caller's own object: LevelEnd adds the key to the parameters
        // it is handed.
        Assert.Equal(31, infos.TryGetValue("levetime", out var t) ? t : null);
        Engine.Run(60);
        Assert.False(EventScript.eventScript!.isCounting);
    }

    [Fact]
    public void Later_copies_switch_themselves_off_and_printing_can_be_off()
    {
        var first = Clock();
        // The first copy keeps the static reference. The second has to end up disabled, so that
        // only one clock runs.
        var second = new GameObject("Events2").AddComponent<EventScript>();
        Assert.Same(first, EventScript.eventScript);
        Assert.False(second.enabled);

        EventScript.debug_ = false;
        EventScript.LevelStart(new EventParameters().Add("level_number", 2));
        Assert.DoesNotContain(Log.recent, l => l.Contains("level_start"));
        // Switching the printing off must silence the log only; the event itself is still sent.
        Assert.Single(Events(Analytics.gameAnalytics));
    }

    [Fact]
    public void A_played_level_reports_start_first_start_and_end_in_the_flows_order()
    {
        var hub = Tests.Game.GameFixture.BootAndPlay(level: 4);
        Engine.Run(90);
        SA.End(true, 1f);
        // Taken right after End, before any frame runs, to separate what is sent at once from what
        // waits for the delay of 1 s.
        int fbNow = Events(Analytics.facebook).Count;
        Assert.Single(Events(Analytics.gameAnalytics), e => e.name == "levelStart");
        Engine.Run(70);

        var fb = Events(Analytics.facebook).Select(e => e.name).ToList();
        Assert.Equal(new[] { "init", "activateApp", "FIRST", "LevelCompleted", "LevelData" }, fb);
        Assert.Equal(5, fbNow); // the level-finished app events go out at once
        var ga = Events(Analytics.gameAnalytics);
        Assert.Equal(new[] { "initialize", "levelStart", "levelCompleted" }, ga.Select(e => e.name));
        Assert.Equal("level_number=5", Keys(ga[1]));
        // 90 frames of play are 1.5 s and the delay adds 1 s, so 2.5 s is cut to 2. This clock
        // includes the delay, unlike neededtime below, which stays near 1.5.
        Assert.Equal("level_number=5,result=win,levetime=2", Keys(ga[2]));
        var data = Events(Analytics.facebook)[4];
        Assert.Equal(new[] { "level", "neededtime", "completed" }, data.parameters.Select(p => p.Key));
        Assert.Equal(5, data.parameters[0].Value);
        Assert.InRange((float)data.parameters[1].Value!, 1.5f, 1.53f); // play stopped at the end, not after the delay
        Assert.Equal(true, data.parameters[2].Value);
        // The counter has moved from 4 to 5 by now, yet the win above was reported as level 5 and
        // not 6: the report has to name the level that was played.
        Assert.Equal(5, Values.currentLevel);
    }

    [Fact]
    public void Paused_time_counts_into_neither_clock_and_a_restart_from_pause_is_a_loss_before_the_reload()
    {
        Tests.Game.GameFixture.BootAndPlay(level: 2);
        // Booting and starting the level have already sent events; these counts let the checks
        // below skip them.
        int ga0 = Events(Analytics.gameAnalytics).Count, fb0 = Events(Analytics.facebook).Count;
        Values.neededTime = 0f;
        Engine.Run(60, 1f / 60f);      // 1 s of play
        PauseMenu.scr!.Open();
        Engine.Run(600, 1f / 60f);     // 10 s paused
        PauseMenu.scr.Resume();
        Engine.Run(60, 1f / 60f);      // 1 s of play
        Assert.InRange(Values.neededTime, 1.98f, 2.02f);
        // The upper bound is wider than for neededTime because this clock was not set to zero
        // above and may hold a little time from before. With the pause counted it would be near
        // 12.
        Assert.InRange(EventScript.eventScript!.levelTime, 1.98f, 2.5f);

        PauseMenu.scr.Open();
        PauseMenu.scr.Restart();
        Assert.False(SA.IsGame());
        // No frame has run since Restart, so the loss must have been reported inside that call,
        // before the scene goes away.
        var ga = Events(Analytics.gameAnalytics).Skip(ga0).ToList();
        Assert.Equal("levelFail", ga.Single().name);
        Assert.Equal("level_number=3,result=lose,levetime=2", Keys(ga[0]));
        var fb = Events(Analytics.facebook).Skip(fb0).Select(e => e.name + ":" + Keys(e)).ToList();
        // The expected time is built from the live value, since its last digits depend on adding
        // up many float steps.
        Assert.Equal(new[] { "LevelCompleted:level=3", "LevelData:level=3,neededtime=" + EventParameters.TextOf(Values.neededTime) + ",completed=False" }, fb);
        Engine.Run(60, 1f / 60f);      // the reload: the same level, no end panel on the way
        Assert.Equal(2, Values.currentLevel);
        // Still one event: the reload must not report the same loss a second time.
        Assert.Single(Events(Analytics.gameAnalytics).Skip(ga0));
    }

    [Fact]
    public void App_events_carry_their_names_parameters_and_value()
    {
        // The values are set by hand, so no level has to be played. The level number passed to
        // SendEvents goes out as given, with nothing added.
        Values.neededTime = 30.7f;
        Values.levelCompleted = true;
        SA.SendEvents(SA.EventType.FirstTimeStart);
        SA.SendEvents(SA.EventType.LevelFinish, 3);

        var fb = Events(Analytics.facebook);
        Assert.Equal(new[] { "FIRST", "LevelCompleted", "LevelData" }, fb.Select(e => e.name));
        Assert.Empty(fb[0].parameters);
        Assert.Empty(fb[0].fields);
        Assert.Equal("level=3", Keys(fb[1]));
        Assert.Empty(fb[1].fields);
        Assert.Equal("level=3,neededtime=30.7,completed=True", Keys(fb[2]));
        // valueToSum is a field beside the parameters, and of the two level-finished events only
        // LevelData has it.
        Assert.Equal(1f, fb[2].fields.Single(f => f.Key == "valueToSum").Value);
        Assert.IsType<float>(fb[2].parameters[1].Value);
        // JSON keeps numbers unquoted and writes the bool as lower-case true, whereas the joined
        // text above shows True.
        Assert.Contains("\"parameters\":{\"level\":3,\"neededtime\":30.7,\"completed\":true}", fb[2].ToJson());
    }

    /// <summary>
    /// The limit is 32 + 2n bytes for a line of n characters. The string alone takes at most 29 +
    /// 2n after rounding up, so what is left has no room for even one more small object.
    /// </summary>
    [Fact]
    public void An_events_line_is_the_only_thing_writing_it_out_allocates()
    {
        var e = new AnalyticsEvent("svc", "levelCompleted").Field("status", "Complete")
            .Parameters(new EventParameters().Add("level_number", 4).Add("result", "win").Add("time", 12.5f));
        // A fixed UTC time makes the whole line comparable; it is written with three digits of
        // milliseconds and a Z.
        e.time = new DateTime(2026, 12, 24, 1, 2, 3, 456, DateTimeKind.Utc);
        string line = e.ToJson();
        Assert.Equal("{\"service\":\"svc\",\"event\":\"levelCompleted\",\"status\":\"Complete\",\"parameters\":{\"level_number\":4,\"result\":\"win\",\"time\":12.5},\"time\":\"2026-12-24T01:02:03.456Z\"}", line);
        // A string of n chars takes 22 + 2n bytes, rounded up to 8.
        Assert.InRange(Alloc.Least(() => e.ToJson()), 0, 32 + 2 * line.Length);
    }

    [Fact]
    public void With_events_off_each_call_logs_the_error_and_sends_nothing_to_Facebook()
    {
        Config.Settings.logEvents = false;
        SA.SendEvents(SA.EventType.FirstTimeStart);
        SA.SendEvents(SA.EventType.LevelFinish, 1);
        EventScript.LevelStart(new EventParameters().Add("level_number", 1));

        Assert.Empty(Events(Analytics.facebook));
        // One error per call, not per event: LevelFinish would have sent two events but logs a
        // single line.
        Assert.Equal(2, Log.recent.Count(l => l == "[error] Events sind ausgeschaltet. In Config.Settings logEvents true setzen."));
        Assert.Single(Events(Analytics.gameAnalytics)); // level events still go out
    }

    [Fact]
    public void File_sinks_write_one_json_line_per_event_and_rotate_when_full()
    {
        JsonLinesSink.UseFor(dir);
        var sink = (JsonLinesSink)Analytics.SinkOf(Analytics.facebook)!;
        sink.capBytes = 600;
        // A line torn by a crash is cut off, never continued.
        Directory.CreateDirectory(dir);
        File.WriteAllText(sink.path, "{\"service\":\"Facebook\",\"eve");
        // Each call writes two lines of about 100 bytes or more, so 24 lines go far past the cap
        // of 600 and force a rotation.
        for (int i = 0; i < 12; i++) SA.SendEvents(SA.EventType.LevelFinish, i);

        Assert.True(File.Exists(sink.rotatedPath));
        foreach (var file in new[] { sink.path, sink.rotatedPath })
        {
            var text = File.ReadAllText(file);
            Assert.True(new FileInfo(file).Length <= 600);
            Assert.EndsWith("\n", text);
            foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                // Parse throws on a half line or on two lines run together, so it also proves that
                // the torn start is gone.
                using var doc = System.Text.Json.JsonDocument.Parse(line);
                var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
                Assert.Equal("service", names[0]);
                Assert.Equal("event", names[1]);
                Assert.Equal("time", names[^1]);
            }
        }
        // The newest event must be in the current file and not in the rotated one: level 11 comes
        // from the last pass, and LevelData is the second of its two lines.
        var last = File.ReadAllLines(sink.path)[^1];
        Assert.Contains("\"event\":\"LevelData\"", last);
        Assert.Contains("\"level\":11", last);
        Assert.False(Directory.Exists(Path.Combine(dir, LocalGameAnalytics.Name + ".jsonl")));
    }

    [Fact]
    public void A_sink_that_cannot_write_warns_once_and_the_game_goes_on()
    {
        Directory.CreateDirectory(dir);
        // A plain file takes the place of a parent folder, so creating the sink's folder beneath
        // it has to fail.
        string blocked = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocked, "a file where the folder should be");
        JsonLinesSink.UseFor(Path.Combine(blocked, Analytics.FolderName));

        var fb = Analytics.facebook;
        bool completed = false;
        fb.Init(() => completed = true);
        // The callback runs even when starting failed, so waiting code is not left hanging;
        // IsInitialized is what tells failure from success.
        Assert.True(completed);
        Assert.False(fb.IsInitialized);
        for (int i = 0; i < 5; i++) SA.SendEvents(SA.EventType.LevelFinish, i);
        EventScript.LevelStart(new EventParameters().Add("level_number", 1));
        EventScript.LevelStart(new EventParameters().Add("level_number", 2));

        // Five calls mean ten failed events but one warning. The limit holds for each service, so
        // GameAnalytics gets a warning of its own.
        Assert.Single(Log.recent, l => l.StartsWith("[warning] Analytics: Facebook events cannot be written"));
        Assert.Single(Log.recent, l => l.StartsWith("[warning] Analytics: GameAnalytics events cannot be written"));
        Assert.DoesNotContain(Log.recent, l => l.StartsWith("[error]"));
    }

    [Fact]
    public void Start_up_starts_every_service_and_reports_a_Facebook_that_failed()
    {
        Directory.CreateDirectory(dir);
        string blocked = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocked, "");
        Storage.SetDataPath(Path.Combine(dir, "data"));
        // Data path and sinks are set before Start, because start-up itself sends the first
        // events.
        JsonLinesSink.UseFor(Path.Combine(blocked, Analytics.FolderName));
        global::Game.Setup.GameBoot.Start(new global::Game.Setup.GameOptions { contentDir = Tests.Game.GameFixture.ContentDir });
        Engine.Step(1f / 60f);
        Assert.Contains("[error] Failed to Initialize the Facebook SDK", Log.recent);
        Assert.True(global::Game.Setup.GameBoot.RunUntilGameScene()); // start-up goes on

        // Starts over as a new process would, this time with a folder that can be written, to show
        // that the error above came from the blocked path alone.
        Engine.Reset();
        Log.ClearRecent();
        Storage.SetDataPath(Path.Combine(dir, "data"));
        JsonLinesSink.UseFor(Path.Combine(dir, Analytics.FolderName));
        global::Game.Setup.GameBoot.Start(new global::Game.Setup.GameOptions { contentDir = Tests.Game.GameFixture.ContentDir });
        Engine.Step(1f / 60f);
        Assert.DoesNotContain(Log.recent, l => l.Contains("Facebook"));
        // Joins the event names of one service's file in the order they were written.
        string Lines(string service) => string.Join("|", File.ReadAllLines(Path.Combine(dir, Analytics.FolderName, service + ".jsonl"))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
        Assert.Equal("init|activateApp", Lines(LocalFacebook.Name));
        Assert.Equal("initialize", Lines(LocalGameAnalytics.Name));
        Assert.Equal("initSDK|startSDK", Lines(LocalAppsFlyer.Name));
    }

    [Fact]
    public void The_AppsFlyer_key_is_never_written_down()
    {
        JsonLinesSink.UseFor(dir);
        Analytics.appsFlyer.InitSDK("SECRET-KEY-123", null);
        Analytics.appsFlyer.StartSDK();
        var text = File.ReadAllText(Path.Combine(dir, LocalAppsFlyer.Name + ".jsonl"));
        Assert.DoesNotContain("SECRET", text);
        // The line records only whether a key was set, never the key.
        Assert.Contains("\"devKeySet\":true", text);
    }
}
