using Platform;
using StandardAssets;
using Xunit;
using Phys = Platform.Physics;

namespace Tests.Core;

/// <summary>Every piece of shared static state is back at its start value after <see cref="Engine.Reset"/>.</summary>
public class EngineResetTests
{
    public static TheoryData<string> Cases => new()
    {
        "render settings", "layer table", "layer names", "physics settings", "touch scaling", "values", "hub singleton", "drag singleton", "level flow",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reset_restores_shared_state(string which)
    {
        Engine.Reset();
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
            default: throw new ArgumentException(which);
        }
        Assert.False(isFresh(), "the case did not change anything");
        Engine.Reset();
        Assert.True(isFresh());
    }

    [Fact]
    public void Registered_resets_run_in_order_and_once_each()
    {
        var calls = new List<int>();
        Action first = () => calls.Add(1), second = () => calls.Add(2);
        Engine.RegisterReset(first);
        Engine.RegisterReset(second);
        Engine.RegisterReset(first);
        Engine.Reset();
        Assert.Equal(new[] { 1, 2 }, calls);
    }
}
