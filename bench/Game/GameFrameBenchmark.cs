using Game.Setup;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Content;
using Platform;
using StandardAssets;

namespace Bench.Game;

/// <summary>
/// One headless frame of the real game scene (the third shipped level, the largest) with the
/// creature walking back and forth under the stick: hub, player, camera, collectables, navigation,
/// triggers and the interface tree. Steady-state frames must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmark
{
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        Values.ResetAll();
        Values.currentLevel = 2;
        Storage.SetDataPath(Path.Combine(Path.GetTempPath(), "bench-game-" + Environment.ProcessId));
        GameBoot.Start(new GameOptions { contentDir = GameBoot.FindContentDir(), contentAtOnce = true });
        if (GameBoot.quitRequested) throw new InvalidOperationException("The game content did not load; see the log.");
        if (!GameBoot.RunUntilGameScene()) throw new InvalidOperationException("The game scene never came up; see the log.");
        Engine.RunUntil(() => GlobalSettings.scr.player.agent.enabled, 600);
        SA.StartGame();
        // Walk the level once so every pickup has happened before measuring.
        for (int i = 0; i < 600; i++) Step();
    }

    void Step()
    {
        // Sideways sweeps in the open middle of the level.
        float x = (frame++ / 120) % 2 == 0 ? 1f : -1f;
        Input.SetStick(new Vector2(x, 0));
        Engine.Step(1f / 60f);
    }

    [Benchmark]
    public void OneFrame() => Step();
}
