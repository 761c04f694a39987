/*
 * Guards the promise that a reset engine carries nothing over from an earlier world, which the
 * tests rely on because they share static state in one process. The theory dirties one area per
 * case, confirms that the change took, resets and checks the start values again. Two more tests
 * cover the press of a key across worlds and the order in which registered reset actions run. New
 * static state needs both a name in the list of cases and a matching branch in the switch.
 */
using Platform;
using StandardAssets;
using Xunit;
using Phys = Platform.Physics;

namespace Tests.Core;

/// <summary>Every piece of shared static state is back at its start value after <see cref="Engine.Reset"/>.</summary>
public class EngineResetTests
{
    /// <summary>
    /// Each name must match a case label in the switch below; one without a branch ends in the
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "render settings", "layer table", "layer names", "physics settings", "touch scaling", "values", "hub singleton", "drag singleton", "level flow",
        "clock", "input", "scene loading", "focus and quit", "device", "log switches", "screen", "boot flags", "configuration", "pointer dispatch",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reset_restores_shared_state(string which)
    {
        // Starts from known values, so that leftovers of an earlier test cannot pass for this
        // case's change.
        Engine.Reset();
        // Set by each case and evaluated twice: it must be false after the change and true after
        // the reset. It has to read the live state inside the lambda, not a value captured
        // beforehand.
        Func<bool> isFresh;
        switch (which)
        {
            case "render settings":
                RenderSettings.ambientLight = Color.red;
                RenderSettings.ambientIntensity = 3f;
                isFresh = () => RenderSettings.ambientLight == new Color(0.5f, 0.52f, 0.58f, 1f) && RenderSettings.ambientIntensity == 1f;
                break;
            case "layer table":
                Phys.IgnoreLayerCollision(8, 9);
                isFresh = () => !Phys.GetIgnoreLayerCollision(8, 9);
                break;
            case "layer names":
                Layers.Define(12, "Reset probe");
                isFresh = () => LayerMask.NameToLayer("Reset probe") == -1;
                break;
            case "physics settings":
                Phys.queriesHitTriggers = false;
                Phys.gravity = System.Numerics.Vector3.Zero;
                isFresh = () => Phys.queriesHitTriggers && Phys.gravity.Y < -9f;
                break;
            case "touch scaling":
                // Settings is created while the screen is 360 by 640, then the size goes back to
                // the 720 by 1280 that a reset also gives. What stays changed is the static
                // scaling on Settings, which is all the check reads.
                Screen.SetSize(360, 640);
                new GameObject("s").AddComponent<Settings>();
                Screen.SetSize(720, 1280);
                isFresh = () => Settings.mulX == 1f && Settings.mulY == 1f && Settings.sens == 0.025f;
                break;
            case "values":
                Values.money = 77;
                Values.levelCompleted = true;
                isFresh = () => Values.money == 0 && Values.levelCompleted == null;
                break;
            case "hub singleton":
                new GameObject("hub").AddComponent<GlobalSettings>();
                // Shows that adding the component filled the static reference, so the null
                // expected after the reset is a real change.
                Assert.NotNull(GlobalSettings.scr);
                isFresh = () => GlobalSettings.scr == null;
                break;
            case "drag singleton":
                new GameObject("drag").AddComponent<DeltaScript>();
                Assert.NotNull(DeltaScript.scr);
                isFresh = () => DeltaScript.scr == null;
                break;
            case "level flow":
                SA.IsGame(true);
                SA.hapticRequests = 3;
                isFresh = () => !SA.IsGame() && SA.hapticRequests == 0;
                break;
            case "clock":
                Time.timeScale = 0.5f;
                Engine.SetFixedStep(0.01f);
                // The step is what moves the frame count and the time off zero; the two settings
                // above would not.
                Engine.Step(0.1f);
                isFresh = () => Time.timeScale == 1f && Time.fixedDeltaTime == Engine.DefaultFixedStep && Time.frameCount == 0 && Time.time == 0f;
                break;
            case "input":
                Input.SetKey(Key.Space, true);
                Input.SetStick(System.Numerics.Vector2.UnitX);
                Engine.Step(0.02f);
                isFresh = () => !Input.GetKey(Key.Space) && Input.stick == System.Numerics.Vector2.Zero;
                break;
            case "scene loading":
                SceneManager.Register(7, "Probe", _ => { });
                SceneManager.sceneLoaded += _ => { };
                isFresh = () => !SceneManager.IsRegistered(7);
                break;
            case "focus and quit":
                Application.SetFocus(false);
                Application.Quit();
                Application.targetFrameRate = 30;
                isFresh = () => Application.isFocused && !Application.quitRequested && Application.targetFrameRate == -1;
                break;
            case "device":
                Device.platform = RuntimePlatform.Android;
                Device.Vibrate();
                Func<string, bool> opener = _ => true;
                // Kept in a local so that the check can compare against this very delegate; a
                // second lambda with the same body would be a different object.
                Device.urlOpener = opener;
                isFresh = () => Device.platform == RuntimePlatform.Desktop && Device.vibrations == 0 && Device.urlOpener != opener;
                break;
            case "log switches":
                Log.showInfo = false;
                Log.showDebug = true;
                Log.echoToStderr = false;
                isFresh = () => Log.showInfo && !Log.showDebug && Log.echoToStderr;
                break;
            case "screen":
                Screen.SetSize(100, 200);
                isFresh = () => Screen.width == 720 && Screen.height == 1280;
                break;
            case "boot flags":
                // The global prefix is needed because inside Tests.Core a bare Game would bind to
                // the Tests.Game namespace.
                global::Game.Setup.GameBoot.quitRequested = true;
                global::Game.Setup.GameBoot.exitCode = 3;
                global::Game.Bot.AutoplayBot.levelsLost = 2;
                isFresh = () => !global::Game.Setup.GameBoot.quitRequested && global::Game.Setup.GameBoot.exitCode == 0 && global::Game.Bot.AutoplayBot.levelsLost == 0;
                break;
            case "configuration":
                Config.ApplyLaunch(new Config.Launch { designVersion = StandardAssets.Version.Amur, privacyDialog = true, appsFlyerKey = "key" });
                // Adds to the existing list, so the reset has to restore its contents:
                // SequenceEqual fails if a third entry is left or the order differs.
                Config.MarketingSettings.localNotification.Add("08:00");
                isFresh = () => Config.DesignVersion.version == StandardAssets.Version.Koala && Config.DesignSettings.version == StandardAssets.Version.Koala
                    && Config.DesignSettings.uiFont == UIFont.Tommy && Config.AnimationSettings.animationStyle == AnimationStyle.PopupUpOnly
                    && !Config.MarketingSettings.showPrivacyPolicy && Config.Settings.AFKey == ""
                    && Config.MarketingSettings.localNotification.SequenceEqual(new[] { "17:35", "19:35" });
                break;
            case "pointer dispatch":
                EventSystem.dragThreshold = 50f;
                EventSystem.enabled = false;
                isFresh = () => EventSystem.dragThreshold == 10f && EventSystem.enabled;
                break;
            default: throw new ArgumentException(which);
        }
        // Without this, a case whose setup had no effect would pass the final check while proving
        // nothing.
        Assert.False(isFresh(), "the case did not change anything");
        Engine.Reset();
        Assert.True(isFresh());
    }

    [Fact]
    public void The_first_key_press_of_a_new_world_is_not_taken_by_the_old_one()
    {
        // Frame numbers start again with each world, so a press in the old world's first frame
        // must not count as the new first frame's.
        for (int world = 0; world < 2; world++)
        {
            // The second pass is the one that matters: its reset has to clear what the first world
            // left behind.
            Engine.Reset();
            int clicks = 0;
            var go = new GameObject("Continue");
            go.AddComponent<ButtonClick>().onClick.Add(() => clicks++);
            go.AddComponent<MainButton>();
            // Never released, so the reset must also forget the held key, or the second world
            // would see Enter as still down and not as a new press.
            Input.SetKey(Key.Enter, true);
            Engine.Step(1f / 60f);
            Assert.Equal(1, clicks);
        }
    }

    [Fact]
    public void Registered_resets_run_in_order_and_once_each()
    {
        var calls = new List<int>();
        // Held in variables because registering the same action twice needs the same delegate
        // object.
        Action first = () => calls.Add(1), second = () => calls.Add(2);
        Engine.RegisterReset(first);
        Engine.RegisterReset(second);
        Engine.RegisterReset(first);
        Engine.Reset();
        // The repeated registration neither adds a call nor moves the first action to the end, so
        // the result is 1, 2 and not 1, 2, 1 or 2, 1.
        Assert.Equal(new[] { 1, 2 }, calls);
    }
}
