using Game.Setup;
using System.Numerics;
using Game.Content;
using Platform;
using StandardAssets;

namespace Tests.Game;

/// <summary>Boots the real game scene from the shipped content, headless.</summary>
static class GameFixture
{
    public const float Frame = 1f / 60f;

    public static string ContentDir => GameBoot.FindContentDir(AppContext.BaseDirectory);

    static string? s_dataDir;

    public static GlobalSettings Boot(bool autoplay = false, int level = 0, string? levelFile = null, int width = 720, int height = 1280)
    {
        Engine.Reset();
        Values.currentLevel = level;
        Screen.SetSize(width, height);
        // One data folder per boot; the previous boot's is done with.
        if (s_dataDir != null) TempFolders.TryDelete(s_dataDir);
        s_dataDir = TempFolders.Make("game");
        Storage.SetDataPath(s_dataDir);
        Log.ClearRecent();
        GameBoot.Start(new GameOptions { contentDir = ContentDir, autoplay = autoplay, levelFile = levelFile });
        Engine.Step(Frame); // wakes the scene and spawns the level
        return GlobalSettings.scr;
    }

    /// <summary>Boots and walks out of the start elevator, then starts play.</summary>
    public static GlobalSettings BootAndPlay(int level = 0)
    {
        var hub = Boot(level: level);
        Engine.RunUntil(() => hub.player.canMove && hub.player.agent.enabled, 600);
        SA.StartGame();
        Engine.Step(Frame);
        return hub;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
