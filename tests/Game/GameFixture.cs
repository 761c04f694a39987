using Game.Bot;
using Game.Setup;
using System.Numerics;
using Game.Content;
using Platform;
using StandardAssets;
using Xunit;

namespace Tests.Game;

/// <summary>Boots the real game scene from the shipped content, headless.</summary>
static class GameFixture
{
    public const float Frame = 1f / 60f;

    public static string ContentDir => GameBoot.FindContentDir(AppContext.BaseDirectory);

    static string? s_dataDir;

    /// <summary>
    /// Boots the game scene. <paramref name="contentDir"/> replaces the shipped content;
    /// <paramref name="beforeStart"/> runs once the fresh data folder is in place, before the game starts.
    /// </summary>
    public static GlobalSettings Boot(bool autoplay = false, int level = 0, string? levelFile = null, int width = 720, int height = 1280,
        string? contentDir = null, Action? beforeStart = null, bool sandbox = false, bool untilGameScene = true)
    {
        Engine.Reset();
        Values.currentLevel = level;
        Screen.SetSize(width, height);
        // One data folder per boot; the previous boot's is done with.
        if (s_dataDir != null) TempFolders.TryDelete(s_dataDir);
        s_dataDir = TempFolders.Make("game");
        Storage.SetDataPath(s_dataDir);
        Log.ClearRecent();
        beforeStart?.Invoke();
        GameBoot.Start(new GameOptions { contentDir = contentDir ?? ContentDir, autoplay = autoplay, levelFile = levelFile, sandbox = sandbox });
        if (!untilGameScene) return null!;
        // Through the loading scene, as every start goes.
        if (!GameBoot.RunUntilGameScene()) throw new InvalidOperationException("The game scene never came up; see the log.");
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

    /// <summary>
    /// Holds the autoplay bot back for <paramref name="lateFrames"/>, then plays with the frame times
    /// of a busy desktop (mostly 8–40 ms, a hitch now and then) until the level ends; it must be won.
    /// </summary>
    public static void PlayJittered(Random rng, int lateFrames, int maxFrames = 6000, Action? eachFrame = null)
    {
        var bot = GameObject.Find("AutoplayBot")!.GetComponent<AutoplayBot>()!;
        bot.enabled = false;
        Engine.Run(lateFrames);
        bot.enabled = true;
        for (int i = 0; i < maxFrames && AutoplayBot.levelsPlayed == 0; i++)
        {
            Engine.Step(rng.Next(25) == 0 ? 0.08f : 0.008f + (float)rng.NextDouble() * 0.032f);
            eachFrame?.Invoke();
        }
        Assert.True(AutoplayBot.levelsPlayed > 0, "the level never ended");
        Assert.Equal(0, AutoplayBot.levelsLost);
    }

    /// <summary>A copy of the shipped content with <paramref name="edit"/> applied to the text of game.json.</summary>
    public static string ContentWithSettings(Func<string, string> edit)
    {
        var dir = TempFolders.Make("content");
        foreach (var f in Directory.GetFiles(ContentDir)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        var settings = Path.Combine(dir, ContentLoader.SettingsFile);
        string before = File.ReadAllText(settings);
        string after = edit(before);
        if (after == before) throw new ArgumentException("the edit changed nothing in game.json");
        File.WriteAllText(settings, after);
        return dir;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
