/*
 * Drives the start of the game frame by frame, from GameBoot.Start through the loading scene and
 * its fades to the game scene. BootLoading resets the engine, sets a data folder and starts the
 * boot; the tests then step time themselves and read the static state that changes on the way,
 * such as the active scene, Fade.scr, GameBoot.content and LoadScript. LoadScript.maxOperation
 * counts pending work, and the switch to the game waits for it. The last two tests build only the
 * cover and drive it through SA.LoadScene.
 */
using Game.Setup;
using Platform;
using StandardAssets;
using Tests.Game;
using Xunit;

namespace Tests.Frame;

/// <summary>The loading scene, its gate and the scene cover.</summary>
public class StartupTests
{
    const float Frame = 1f / 60f;
    /// <summary>
    /// Alpha moves by fadeSceneSpeed per second between 0 and 1, so a whole fade lasts the
    /// reciprocal: a speed of 3.75 gives 0.267 s.
    /// </summary>
    static readonly float FadeTime = 1f / Config.AnimationSettings.fadeSceneSpeed;

    static void BootLoading(bool startInGameScene = false, Action? beforeStart = null)
    {
        Engine.Reset();
        Storage.SetDataPath(TempFolders.Make("startup"));
        // The hook runs between the reset and the start, so what it changes is in place when
        // start-up reads it.
        beforeStart?.Invoke();
        GameBoot.Start(new GameOptions { contentDir = GameFixture.ContentDir, startInGameScene = startInGameScene });
    }

    static bool InGame => SceneManager.activeSceneIndex == GameScene.BuildIndex;

    [Fact]
    public void A_normal_start_switches_after_half_a_second_and_the_fades_and_not_much_later()
    {
        BootLoading();
        Assert.Equal(LoadingScene.BuildIndex, SceneManager.activeSceneIndex);
        float clearedAt = -1;
        while (!InGame && Time.frameCount < 600)
        {
            Engine.Step(Frame);
            // The first frame in which the cover exists and stands still counts as cleared; the
            // negative start value keeps later frames from overwriting that time.
            if (clearedAt < 0 && Fade.scr != null && !Fade.scr.isAnimating) clearedAt = Time.unscaledTime;
        }
        Assert.True(InGame);
        float switchedAt = Time.unscaledTime;
        Assert.InRange(clearedAt, FadeTime - 0.001f, FadeTime + 2 * Frame);
        // The load starts at 0.5 s, then the cover closes; a frame or two of polling at most.
        Assert.InRange(switchedAt, 0.5f + FadeTime, 0.5f + FadeTime + 4 * Frame);
        Assert.Equal(1f, LoadScript.loadProgress);
    }

    [Fact]
    public void The_content_is_read_while_the_loading_screen_shows_and_the_game_waits_for_it()
    {
        BootLoading();
        // Nothing is read before the first frame: the loading screen is up at once.
        Assert.Null(GameBoot.content);
        Assert.NotNull(Engine.FindFirst<LoadScript>());
        // The first frame only shows it; the files come from the second on.
        Engine.Step(Frame);
        Assert.Equal(0f, LoadScript.loadProgress);
        Engine.Step(Frame);
        Assert.Null(GameBoot.content);
        Assert.InRange(LoadScript.loadProgress, 0.01f, 0.2f);
        // Long frames: the half second and the covering fade pass long before the files are read.
        int readAt = -1;
        float last = 0;
        while (!InGame && Time.frameCount < 200)
        {
            Engine.Step(0.1f);
            Assert.True(LoadScript.loadProgress >= last, "the bar went back");
            last = LoadScript.loadProgress;
            if (readAt < 0 && GameBoot.content != null)
            {
                readAt = Time.frameCount;
                // The game scene's first-time work is done under a hidden node: none of those forms wakes.
                var warm = Engine.FindAll<Animator>(includeInactive: true).FindAll(a => a.transform.root.gameObject.name == "GameSceneWarmup");
                Assert.Equal(Enum.GetValues<GlobalSettings.Animals>().Length, warm.Count);
                Assert.All(warm, a => Assert.False(a.isActiveAndEnabled));
            }
            if (GameBoot.content == null) Assert.Equal(LoadingScene.BuildIndex, SceneManager.activeSceneIndex);
        }
        Assert.True(InGame);
        int files = GameBoot.content!.levels.Count + 2;
        // One frame only shows the screen, then the files are read FilesPerFrame at a time, and
        // adding FilesPerFrame - 1 makes the division round up. With 42 files at 4 a frame, for
        // example, that is 1 + 45 / 4 = 12 frames.
        Assert.Equal(1 + (files + ContentReader.FilesPerFrame - 1) / ContentReader.FilesPerFrame, readAt);
        Assert.Null(Engine.FindFirst<ContentReader>());
        Assert.DoesNotContain(Engine.FindAll<Animator>(includeInactive: true), a => a.transform.root.gameObject.name == "GameSceneWarmup");
        Assert.Equal(GameBoot.content.levels.Count, GlobalSettings.scr.levelController.levels.Count);
    }

    [Fact]
    public void Content_that_cannot_be_used_ends_the_run_with_the_same_message_read_in_steps_or_at_once()
    {
        // One stray closing brace makes the settings unreadable. The expected message comes from a
        // direct load, and both ways of booting must log it word for word.
        string dir = GameFixture.ContentWithSettings(s => s + "}");
        string expected = Assert.Throws<global::Game.Content.ContentException>(() => global::Game.Content.ContentLoader.Load(dir)).Message;
        foreach (bool atOnce in new[] { false, true })
        {
            Engine.Reset();
            Storage.SetDataPath(TempFolders.Make("startup"));
            // Cleared on each pass, so a message logged by the stepwise run cannot satisfy the
            // check of the run that reads at once.
            Log.ClearRecent();
            GameBoot.Start(new GameOptions { contentDir = dir, contentAtOnce = atOnce });
            Engine.Run(60);
            Assert.True(GameBoot.quitRequested);
            Assert.Equal(3, GameBoot.exitCode);
            Assert.True(Log.Contains("The game's content cannot be used:" + Environment.NewLine + expected), $"at once: {atOnce}");
            Assert.False(InGame);
            Assert.Null(GameBoot.content);
        }
    }

    [Fact]
    public void A_long_frame_cannot_swallow_the_covers_fade_it_is_seen_over_normal_frames()
    {
        BootLoading();
        Engine.Step(1f / 3f); // the warm-up frame of a window: a third of a second
        var cover = Fade.scr!;
        Assert.True(cover.isAnimating);
        // At a speed of 3.75 a third of a second would move alpha by 1.25 and finish the fade in
        // one frame, so the step has to be capped at one NormalFrameTime.
        Assert.InRange(cover.currentAlpha, 1f - Time.NormalFrameTime * Config.AnimationSettings.fadeSceneSpeed - 0.001f, 1f);
        int frames = 1;
        while (cover.isAnimating && frames < 100) { Engine.Step(1f / 3f); frames++; }
        // Each frame moves it at most one normal frame's worth: 0.267 s of fade takes 8 frames or more.
        Assert.InRange(frames, (int)MathF.Ceiling(FadeTime / Time.NormalFrameTime), 12);
    }

    [Fact]
    public void Progress_is_exactly_1_when_the_load_waits_at_0_9_and_the_gate_holds_while_anything_is_pending()
    {
        BootLoading();
        // Something pending, as an open dialog would be.
        LoadScript.maxOperation += 1;
        // 120 frames are two seconds, well past the half second and the fade, so the added count
        // is what still holds the switch back.
        Engine.Run(120);
        Assert.False(InGame);
        Assert.Equal(1f, LoadScript.loadProgress);
        var bar = Engine.FindFirst<LoadBar>()!.GetComponent<Image>()!;
        Assert.Equal(1f, bar.fillAmount);
        LoadScript.maxOperation -= 1;
        // Once the count is given back only the covering fade is left: about 16 frames at 60 a
        // second, plus 4 to spare.
        Assert.True(Engine.RunUntil(() => InGame, (int)(FadeTime * 60) + 4));
    }

    [Fact]
    public void The_gate_opens_below_zero_and_every_scene_left_takes_one_more()
    {
        BootLoading();
        // A dialog dismissed after its acceptance takes one too many; the gate still opens.
        LoadScript.maxOperation -= 4;
        Assert.True(LoadScript.maxOperation < 0);
        Assert.True(Engine.RunUntil(() => InGame, (int)((0.5f + FadeTime) * 60) + 4));
        Engine.Run(30);
        // Read half a second after the switch, when the 0.267 s fade of the cover is over, so no
        // running fade is part of the baseline.
        int settled = LoadScript.maxOperation;
        var hub = GlobalSettings.scr;
        SA.LoadScene();
        Assert.Equal(settled + 1, LoadScript.maxOperation); // the covering fade
        // The hub is replaced along with its scene, so a different reference shows that the reload
        // has happened.
        Assert.True(Engine.RunUntil(() => GlobalSettings.scr != hub, 30));
        Engine.Run(30);
        // The reload added one for its fade; that one is given back and leaving the scene takes
        // another, so the count ends one below the baseline.
        Assert.Equal(settled - 1, LoadScript.maxOperation);
    }

    [Fact]
    public void Starting_in_the_game_scene_goes_through_the_loading_scene_first()
    {
        BootLoading(startInGameScene: true);
        Assert.Equal(GameScene.BuildIndex, SceneManager.activeSceneIndex);
        Engine.Step(Frame);
        Assert.Equal(LoadingScene.BuildIndex, SceneManager.activeSceneIndex);
        Assert.True(Initialize.scriptExists);
        Assert.True(Engine.RunUntil(() => InGame, 120));
        Engine.Step(Frame);
        // One start-up object lives on; the game scene's copy removed itself.
        var all = Engine.FindAll<Initialize>(true);
        Assert.Single(all);
        Assert.Same(Engine.persistentScene, all[0].gameObject.scene);
    }

    [Fact]
    public void Start_up_applies_the_configured_light_and_frame_rate()
    {
        BootLoading(beforeStart: static () => Config.QualitySettings.targetFrameRate = 45);
        Assert.Equal(Config.LightSettings.ambientLight, RenderSettings.ambientLight);
        Assert.Equal(45, Application.targetFrameRate);
    }

    [Fact]
    public void The_haptic_gate_rearms_after_its_gap_in_any_scene()
    {
        BootLoading();
        Assert.True(Engine.RunUntil(() => InGame, 120));
        Initialize.hapticReady = false;
        // Two frames are 0.033 s and four are 0.067 s, so the gap has to end between these two
        // checks.
        Engine.Run(2);
        Assert.False(Initialize.hapticReady);
        Engine.Run(2);
        Assert.True(Initialize.hapticReady);
    }

    /// <summary>
    /// Builds the cover alone, without a boot or scenes, so that no loading work can start a fade
    /// of its own. The one step gets its clearing fade under way before a test uses it.
    /// </summary>
    static Fade BareCover()
    {
        Engine.Reset();
        var c = SceneCover.Build();
        Engine.Step(Frame);
        return c;
    }

    [Fact]
    public void A_change_asked_for_while_the_cover_clears_restarts_from_clear_and_covers()
    {
        var cover = BareCover();
        Engine.Run(5);
        Assert.True(cover.isAnimating);
        int ran = 0;
        SA.LoadScene(action: () => ran++);
        // Six of about sixteen frames have passed, so the cover is still partly opaque here; the
        // request sets it to fully clear at once instead of going on from that alpha.
        Assert.Equal(0f, cover.currentAlpha);
        // This stops just short of a whole fade, where the action must not have run yet; the two
        // frames after it cross the end.
        Engine.Run((int)(FadeTime * 60) - 1);
        Assert.Equal(0, ran);
        Engine.Run(2);
        Assert.Equal(1, ran);
        Assert.Equal(1f, cover.currentAlpha);
        Assert.True(cover.GetComponent<Image>()!.raycastTarget);
        Engine.Run(30);
        Assert.Equal(1, ran); // run once, then dropped
    }

    [Fact]
    public void An_action_replaces_the_listeners_added_before_it()
    {
        var cover = BareCover();
        Engine.Run(30);
        int first = 0, second = 0;
        // This listener is added before the request, and the action given to SA.LoadScene
        // displaces it, so only second counts up. After the fade the event is empty, and a later
        // covering cannot repeat the action.
        cover.coverEvent.AddListener(() => first++);
        SA.LoadScene(action: () => second++);
        Engine.Run(30);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.Equal(0, cover.coverEvent.listenerCount);
    }
}
