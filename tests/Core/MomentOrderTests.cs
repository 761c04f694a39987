/*
 * Pins down when components receive Awake, OnEnable, Start and the later moments as objects are
 * created, shown, hidden, switched off or destroyed, including in the middle of a frame. Set
 * builds a scene of Probe components whose hooks act in a chosen frame; Probe.Frames then steps
 * the engine and returns the shared log as one string to compare. The log and the engine are
 * static, so the constructor resets both before each test. The remaining tests cover what a tree
 * sees while it wakes, the order of destruction, and a moment declared without override.
 */
using Platform;
using Xunit;

namespace Tests.Core;

/// <summary>
/// The order in which components get their moments, one case per row. Frames are 0.02 s with a
/// 0.02 s physics step, so every frame has exactly one physics step; "|" marks a frame start.
/// </summary>
public class MomentOrderTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before each row of the theory
    /// too.
    /// </summary>
    public MomentOrderTests()
    {
        Engine.Reset();
        Engine.SetFixedStep(0.02f);
        Probe.log.Clear();
    }

    /// <summary>
    /// Text before the first "|" is what the setup itself caused. The position of a creation
    /// decides when Start comes: B made in A's Update waits for the next frame's start, while B
    /// made in the physics step gets Start before Update and so joins Update in the same frame.
    /// </summary>
    [Theory]
    [InlineData("plain", 2,
        "A.Awake A.OnEnable | A.Start A.Fixed A.Update A.Late | A.Fixed A.Update A.Late")]
    [InlineData("created in update", 2,
        "A.Awake A.OnEnable | A.Start A.Fixed A.Update B.Awake B.OnEnable A.Late | B.Start A.Fixed B.Fixed A.Update B.Update A.Late B.Late")]
    [InlineData("created in physics step", 2,
        "A.Awake A.OnEnable | A.Start A.Fixed B.Awake B.OnEnable B.Start A.Update B.Update A.Late B.Late | A.Fixed B.Fixed A.Update B.Update A.Late B.Late")]
    [InlineData("created after frame", 2,
        "A.Awake A.OnEnable | A.Start A.Fixed A.Update A.Late B.Awake B.OnEnable | B.Start A.Fixed B.Fixed A.Update B.Update A.Late B.Late")]
    [InlineData("template built in update", 2,
        "A.Awake A.OnEnable | A.Start A.Fixed A.Update P.Awake P.OnEnable C.Awake C.OnEnable A.Late | P.Start C.Start A.Fixed P.Fixed C.Fixed A.Update P.Update C.Update A.Late P.Late C.Late")]
    [InlineData("first shown in update", 2,
        "A.Awake A.OnEnable | A.Start A.Fixed A.Update B.Awake B.OnEnable A.Late | B.Start A.Fixed B.Fixed A.Update B.Update A.Late B.Late")]
    [InlineData("hidden in update", 3,
        "A.Awake A.OnEnable B.Awake B.OnEnable | A.Start B.Start B.Tick A.Fixed B.Fixed A.Update B.Update A.Late B.Late | A.Fixed B.Fixed A.Update B.OnDisable A.Late | A.Fixed A.Update A.Late")]
    [InlineData("hidden then shown again", 3,
        "A.Awake A.OnEnable B.Awake B.OnEnable | A.Start B.Start B.Tick A.Fixed B.Fixed A.Update B.OnDisable A.Late | A.Fixed A.Update B.OnEnable A.Late B.Late | A.Fixed B.Fixed A.Update B.Update A.Late B.Late")]
    [InlineData("parent hidden in update", 2,
        "A.Awake A.OnEnable P.Awake P.OnEnable C.Awake C.OnEnable | A.Start P.Start C.Start A.Fixed P.Fixed C.Fixed A.Update P.OnDisable C.OnDisable A.Late | A.Fixed A.Update A.Late")]
    [InlineData("destroyed in update", 2,
        "A.Awake A.OnEnable B.Awake B.OnEnable | A.Start B.Start A.Fixed B.Fixed A.Update B.Update A.Late B.Late B.OnDisable B.OnDestroy | A.Fixed A.Update A.Late")]
    [InlineData("component switched off and on", 2,
        "A.Awake A.OnEnable B.Awake B.OnEnable | A.Start B.Start A.Fixed B.Fixed A.Update B.OnDisable A.Late | A.Fixed A.Update B.OnEnable A.Late B.Late")]
    [InlineData("switched off before its start", 2,
        "A.Awake A.OnEnable B.Awake B.OnEnable B.OnDisable | A.Start A.Fixed A.Update B.OnEnable A.Late | B.Start A.Fixed B.Fixed A.Update B.Update A.Late B.Late")]
    [InlineData("construction scope", 1,
        "built A.Awake A.OnEnable B.Awake B.OnEnable C.Awake C.OnEnable | A.Start B.Start C.Start A.Fixed B.Fixed C.Fixed A.Update B.Update C.Update A.Late B.Late C.Late")]
    [InlineData("hidden inside construction scope", 1,
        "built A.Awake A.OnEnable | A.Start A.Fixed A.Update A.Late")]
    public void MomentsRunInLoopOrder(string scenario, int frames, string expected)
    {
        // The setup must come first: it installs the hooks and already writes the Awake and
        // OnEnable entries.
        Set(scenario);
        Assert.Equal(expected, Probe.Frames(frames));
    }

    /// <summary>
    /// Hooks run in each frame, so this guard limits an action to one of them. The first step after
    /// a reset is frame 1.
    /// </summary>
    static bool Frame(int n) => Time.frameCount == n;

    static void Set(string scenario)
    {
        switch (scenario)
        {
            case "plain":
                Probe.Make("A");
                break;
            case "created in update":
                Probe.Make("A").onUpdate = _ => { if (Frame(1)) Probe.Make("B"); };
                break;
            case "created in physics step":
                Probe.Make("A").onFixed = _ => { if (Frame(1)) Probe.Make("B"); };
                break;
            case "created after frame":
                Probe.Make("A").onLate = _ => { if (Frame(1)) Probe.Make("B"); };
                break;
            case "template built in update":
                {
                    // The expected log has nothing from P or C before frame 1, so making the
                    // template must not wake anything; only Instantiate does.
                    var t = Template.FromBuilder("T", parent =>
                    {
                        var p = Probe.Make("P", parent);
                        Probe.Make("C", p.transform);
                        return p.gameObject;
                    });
                    Probe.Make("A").onUpdate = _ => { if (Frame(1)) GameObject.Instantiate(t); };
                    break;
                }
            case "first shown in update":
                {
                    var a = Probe.Make("A");
                    // Make hides the object before adding the component, so B logs nothing until
                    // it is shown.
                    var b = Probe.Make("B", shown: false);
                    a.onUpdate = _ => { if (Frame(1)) b.gameObject.SetActive(true); };
                    break;
                }
            case "hidden in update":
                {
                    var a = Probe.Make("A");
                    var b = Probe.Make("B");
                    // The routine logs B.Tick at once, inside Start, and is next due in frame 2. A
                    // hides B in that frame's Update, before the routine phase, so a second Tick
                    // must not appear.
                    b.onStart = p => p.StartCoroutine(p.Ticking());
                    a.onUpdate = _ => { if (Frame(2)) b.gameObject.SetActive(false); };
                    break;
                }
            case "hidden then shown again":
                {
                    var a = Probe.Make("A");
                    var b = Probe.Make("B");
                    b.onStart = p => p.StartCoroutine(p.Ticking());
                    a.onUpdate = _ =>
                    {
                        // Shown again, the routine stays stopped and Start does not run twice.
                        if (Frame(1)) b.gameObject.SetActive(false);
                        // B is shown after the Update phase has begun, so it misses Update in
                        // frame 2 but gets LateUpdate; from frame 3 it gets the full set again.
                        if (Frame(2)) b.gameObject.SetActive(true);
                    };
                    break;
                }
            case "parent hidden in update":
                {
                    var a = Probe.Make("A");
                    var p = Probe.Make("P");
                    Probe.Make("C", p.transform);
                    // Only P is hidden, yet C gets OnDisable as well, after its parent.
                    a.onUpdate = _ => { if (Frame(1)) p.gameObject.SetActive(false); };
                    break;
                }
            case "destroyed in update":
                {
                    var a = Probe.Make("A");
                    var b = Probe.Make("B");
                    // Destroy is deferred: B still gets Update and LateUpdate in this frame, then
                    // OnDisable and OnDestroy after them.
                    a.onUpdate = _ => { if (Frame(1)) GameObject.Destroy(b.gameObject); };
                    break;
                }
            case "component switched off and on":
                {
                    var a = Probe.Make("A");
                    var b = Probe.Make("B");
                    a.onUpdate = _ =>
                    {
                        if (Frame(1)) b.enabled = false;
                        // B has already started, so it rejoins at LateUpdate of the same frame.
                        if (Frame(2)) b.enabled = true;
                    };
                    break;
                }
            case "switched off before its start":
                {
                    var a = Probe.Make("A");
                    var b = Probe.Make("B");
                    // Awake and OnEnable have already run inside Make, so this adds OnDisable and
                    // holds Start back. Once switched on in frame 1, B waits for the next frame's
                    // Start and gets no LateUpdate before it.
                    b.enabled = false;
                    a.onUpdate = _ => { if (Frame(1)) b.enabled = true; };
                    break;
                }
            case "construction scope":
                // Awake and OnEnable are held until the scope is disposed, so "built" is logged
                // ahead of them. They then run in creation order, not tree order: A, B, C.
                using (Engine.BeginConstruction())
                {
                    var a = Probe.Make("A");
                    Probe.Make("B");
                    // Created last, under the first root: still wakes last.
                    Probe.Make("C", a.transform);
                    Probe.log.Add("built");
                }
                break;
            case "hidden inside construction scope":
                using (Engine.BeginConstruction())
                {
                    Probe.Make("A");
                    // Hidden before the scope closes, B never wakes and leaves no entry at all.
                    Probe.Make("B").gameObject.SetActive(false);
                    Probe.log.Add("built");
                }
                break;
            default:
                throw new ArgumentException(scenario);
        }
    }

    [Fact]
    public void Moments_of_a_shown_tree_see_the_whole_tree_shown()
    {
        // A parent's Awake and OnEnable look up parts on its children; those must already count as shown.
        var seen = new List<string>();
        // The count includes the probe itself, so a root with one child gives 2; a 1 would mean
        // the child did not yet count as shown.
        void Look(Probe p) => seen.Add($"{p.name}:{p.GetComponentsInChildren<Probe>().Length}");

        // Starting hidden leaves time to attach the hooks before Awake runs.
        var root = Probe.Make("R", shown: false);
        var child = Probe.Make("K", root.transform);
        root.onAwake = Look;
        root.onEnable = Look;
        root.gameObject.SetActive(true);

        using (Engine.BeginConstruction())
        {
            var built = Probe.Make("S");
            Probe.Make("L", built.transform);
            // Setting the hook after Make works only because the open scope delays Awake. onEnable
            // is not hooked here, which is why "S:2" appears once and "R:2" twice.
            built.onAwake = Look;
        }

        Assert.Equal(new[] { "R:2", "R:2", "S:2" }, seen);
        Assert.True(child.isActiveAndEnabled);
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_with_it()
    {
        var p = Probe.Make("P");
        var c = Probe.Make("C", p.transform);
        var hidden = Probe.Make("H", p.transform, shown: false);
        // One frame lets P and C get their Start, and clearing the log afterwards leaves only what
        // follows the Destroy call.
        Probe.Frames(1);
        Probe.log.Clear();

        GameObject.Destroy(p.gameObject);
        Assert.False(p.gameObject.destroyed); // not before the end of the frame
        // Destroy was called between frames, so P and C still live through this whole frame.
        // OnDisable then goes parent first, but OnDestroy goes child first.
        Probe.Frames(1);

        // A hidden child that never woke gets neither moment.
        Assert.Equal("| P.Fixed C.Fixed P.Update C.Update P.Late C.Late P.OnDisable C.OnDisable C.OnDestroy P.OnDestroy", Probe.Text());
        Assert.True(c.gameObject.destroyed && hidden.gameObject.destroyed);
        Assert.DoesNotContain(p.gameObject, Engine.activeScene.roots);
    }

    sealed class Hider : Component
    {
        public int calls;
        /// <summary>
        /// "new" hides the base method instead of overriding it, so the engine's virtual call does
        /// not reach this one and calls stays 0.
        /// </summary>
        public new void Update() => calls++;
    }

    [Fact]
    public void Moment_declared_without_override_is_reported()
    {
        // Cleared before the component exists, so a match below can only come from this test.
        Log.ClearRecent();
        var h = new GameObject("h").AddComponent<Hider>();
        Engine.Run(2);
        Assert.Equal(0, h.calls);
        Assert.True(Log.Contains("Hider.Update hides the engine moment"));
    }
}
