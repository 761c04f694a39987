using App.DevScenes;
using BenchmarkDotNet.Attributes;
using Game.Setup;
using Platform;
using StandardAssets;

namespace Bench.Game;

/// <summary>
/// The guards' costs in the real game scene on the crowded guard level: one sight search of a
/// cone (sphere, angle, line of sight), one rebuild of a cone's fan on the ground, and one whole
/// frame with 100 guards patrolling and their cones drawn. Steady state allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class GuardBenchmarks
{
    FieldOfView cone = null!;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        Values.ResetAll();
        Storage.SetDataPath(Path.Combine(Path.GetTempPath(), "bench-guards-" + Environment.ProcessId));
        var file = Path.Combine(Path.GetTempPath(), $"bench-guards-{Environment.ProcessId}.json");
        File.WriteAllText(file, GuardStressLevel.Json(100));
        GameBoot.Start(new GameOptions { contentDir = GameBoot.FindContentDir(), levelFile = file, contentAtOnce = true });
        if (GameBoot.quitRequested) throw new InvalidOperationException("The game content did not load; see the log.");
        if (!GameBoot.RunUntilGameScene()) throw new InvalidOperationException("The game scene never came up; see the log.");
        var hub = GlobalSettings.scr;
        hub.player.isCamouflaged = true;
        Engine.RunUntil(() => hub.player.agent.enabled, 600);
        SA.StartGame();
        hub.player.isCamouflaged = true;
        hub.mainCamera.SetCamera(GlobalSettings.CameraTypes.Bird);
        // Every guard once round its loop, so the paths are known.
        for (int i = 0; i < 60 * 15; i++) Engine.Step(1f / 60f);
        // The guard nearest the creature, with the creature then put 2 m in front of it (no cone
        // reaches the start), so its sphere and cone hold a target to test.
        float best = float.MaxValue;
        Enemy nearest = null!;
        foreach (var e in hub.enemies)
        {
            float d = (e.transform.position - hub.player.transform.position).LengthSquared();
            if (d < best) { best = d; nearest = e; }
        }
        cone = nearest.Cone!;
        hub.player.agent.Warp(cone.transform.position + cone.transform.forward * 2f);
        Engine.Step(1f / 60f);
        cone.SearchNow();
        if (cone.visibleTargets.Count == 0) throw new InvalidOperationException("The creature is not in the nearest guard's cone.");
    }

    [Benchmark]
    public void ConeSearch() => cone.SearchNow();

    [Benchmark]
    public void ConeDrawing() => cone.DrawNow();

    [Benchmark]
    public void FrameOf100Guards() => Engine.Step(1f / 60f);
}
