/*
 * Drives scene loading through the static SceneManager and checks when a switch happens, what
 * survives it and how an asynchronous load reports progress. Each test registers scenes by build
 * index, makes scene 0 active at once with LoadSceneNow, asks for scene 1 and then advances the
 * engine by hand, because a requested switch takes effect only as frames run. Scenes, objects,
 * time and the probe log are shared static state, so the constructor clears them before each test.
 * Probe components write their callbacks to that log, which lets the first test compare the exact
 * order.
 */
using Platform;
using Xunit;

namespace Tests.Core;

public sealed class SceneLoadTests
{
    public SceneLoadTests()
    {
        Engine.Reset();
        Probe.log.Clear();
    }

    [Fact]
    public void Load_switches_at_the_end_of_the_frame_and_kept_objects_survive()
    {
        SceneManager.Register(0, "Loading", _ => Probe.Make("L"));
        SceneManager.Register(1, "Game", _ => Probe.Make("G"));
        SceneManager.LoadSceneNow(0);
        Assert.Equal(0, SceneManager.activeSceneIndex);
        var keeper = Probe.Make("K");
        GameObject.DontDestroyOnLoad(keeper.gameObject);
        var loading = GameObject.Find("L")!;
        // One frame runs first so that the start-up callbacks of L and K are over; clearing the
        // log then leaves only the two frames under test.
        Probe.Frames(1);
        Probe.log.Clear();

        // The load is requested from inside K's Update in frame 2, and the index is logged
        // straight after the call to show that LoadScene itself does not switch.
        keeper.onUpdate = _ =>
        {
            if (Time.frameCount != 2) return;
            SceneManager.LoadScene(1);
            Probe.log.Add($"index:{SceneManager.activeSceneIndex}");
        };
        Probe.Frames(2);

        // The bars separate frames. In frame 2 the index is still 0 and L even gets its Late call;
        // only then is L destroyed and G woken. G.Start waits for frame 3, where K runs before G
        // because it is the older object.
        Assert.Equal(
            "| L.Fixed K.Fixed L.Update K.Update index:0 L.Late K.Late L.OnDisable L.OnDestroy G.Awake G.OnEnable" +
            " | G.Start K.Fixed G.Fixed K.Update G.Update K.Late G.Late", Probe.Text());
        Assert.Equal(1, SceneManager.activeSceneIndex);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.True(loading.destroyed);
        Assert.False(keeper.gameObject.destroyed);
        Assert.Same(Engine.persistentScene, keeper.gameObject.scene);
        Assert.NotNull(GameObject.Find("G"));
        // An index that was not registered is refused at the call, not at the end of the frame.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene(7));
    }

    [Fact]
    public void Background_load_reports_progress_and_waits_for_activation()
    {
        // The two events stop prepare between its reports, so the half-way progress can be checked
        // without a race. The 10-second limits keep a failure from hanging the run.
        using var halfway = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        object? built = null;
        SceneManager.Register(0, "Loading", scene => _ = new GameObject("L"));
        SceneManager.Register(new SceneDefinition
        {
            buildIndex = 1,
            name = "Game",
            prepare = report =>
            {
                report(0.5f);
                halfway.Set();
                release.Wait(10000);
                report(1f);
                return "content";
            },
            build = (scene, data) => { built = data; _ = new GameObject("G"); },
        });
        SceneManager.LoadSceneNow(0);

        var op = SceneManager.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        Assert.True(halfway.Wait(10000));
        // Preparation fills only the first 0.9 of the progress: a report of 0.5 shows as 0.5 * 0.9
        // = 0.45.
        Assert.Equal(0.45f, op.progress, 3);
        Engine.Run(3);
        Assert.False(op.isDone);
        Assert.Equal(0, SceneManager.activeSceneIndex);

        release.Set();
        // Prepare finishes on another thread, so the test polls for 0.9 instead of counting
        // frames.
        Assert.True(SpinWait.SpinUntil(() => op.progress >= 0.9f, 10000));
        Engine.Run(3);
        // Prepared but held: 0.9, not done, the old scene still plays.
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal(0, SceneManager.activeSceneIndex);
        Assert.Null(built);

        op.allowSceneActivation = true;
        // A single step is enough once activation is allowed: build receives the object that
        // prepare returned, and progress jumps from 0.9 to 1.
        Engine.Step(1f / 60f);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, SceneManager.activeSceneIndex);
        Assert.Equal("content", built);
        Assert.Null(GameObject.Find("L"));
        Assert.NotNull(GameObject.Find("G"));
    }

    [Fact]
    public void Main_thread_work_holds_the_scene_until_it_is_done_even_when_activation_is_allowed()
    {
        float ready = 0;
        SceneManager.Register(0, "Loading", scene => { var l = new GameObject("L"); });
        SceneManager.Register(new SceneDefinition { buildIndex = 1, name = "Game", readiness = () => ready, build = (_, _) => { var g = new GameObject("G"); } });
        SceneManager.LoadSceneNow(0);
        // A scene whose readiness is below 1 cannot be forced in with the immediate load.
        Assert.Throws<InvalidOperationException>(() => SceneManager.LoadSceneNow(1));

        var op = SceneManager.LoadSceneAsync(1);
        ready = 0.5f;
        Engine.Run(3);
        Assert.Equal(0.45f, op.progress, 3);
        Assert.Equal(0.5f, SceneManager.Readiness(1));
        Assert.Equal(0, SceneManager.activeSceneIndex);
        // Almost ready is not ready: 0.9999 * 0.9 is about 0.89991, still under 0.9, so the old
        // scene must stay.
        ready = 0.9999f;
        Engine.Run(3);
        Assert.True(op.progress < 0.9f);
        Assert.Equal(0, SceneManager.activeSceneIndex);

        ready = 1f;
        Engine.Step(1f / 60f);
        Assert.True(op.isDone);
        Assert.Equal(1, SceneManager.activeSceneIndex);
        Assert.NotNull(GameObject.Find("G"));
    }

    [Fact]
    public void Failed_background_load_is_reported_even_while_held()
    {
        SceneManager.Register(0, "Loading", _ => { });
        SceneManager.Register(new SceneDefinition
        {
            buildIndex = 1,
            name = "Game",
            prepare = _ => throw new InvalidDataException("level file broken"),
        });
        SceneManager.LoadSceneNow(0);
        var op = SceneManager.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        // A failed preparation also brings progress to 0.9, which makes this wait end in the
        // failing case too.
        Assert.True(SpinWait.SpinUntil(() => op.progress >= 0.9f, 10000));
        // The exception thrown by prepare comes out of the next Step on the calling thread,
        // although activation is not allowed.
        Assert.Throws<InvalidDataException>(() => Engine.Step(1f / 60f));
        Assert.True(Log.Contains("level file broken"));
        Assert.False(op.isDone);
        // The loop goes on in the old scene.
        Engine.Step(1f / 60f);
        Assert.Equal(0, SceneManager.activeSceneIndex);
    }
}
