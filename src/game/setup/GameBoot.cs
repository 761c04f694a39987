using Game.Bot;
using Game.Content;
using Platform;
using StandardAssets;

namespace Game.Setup;

/// <summary>Registers the game's scenes and starts the first one.</summary>
public static class GameBoot
{
    /// <summary>Set when the game wants the process to end (autoplay finished, a fatal content error).</summary>
    public static bool quitRequested;
    public static int exitCode;
    public static GameContent? content;

    /// <summary>Reads the content and opens the game scene. A content error is reported and ends the run with exit code 3.</summary>
    public static void Start(GameOptions options)
    {
        quitRequested = false;
        exitCode = 0;
        AutoplayBot.levelsPlayed = AutoplayBot.levelsLost = 0;
        try
        {
            content = ContentLoader.Load(options.contentDir, options.levelFile);
        }
        catch (ContentException e)
        {
            Log.Error("The game's content cannot be used:" + Environment.NewLine + e.Message);
            exitCode = 3;
            quitRequested = true;
            return;
        }
        foreach (var r in content.refused) Log.Error(r);
        LightSetup.Apply();
        QualitySettings.vSyncCount = Config.QualitySettings.vSyncCount;
        Application.targetFrameRate = Config.QualitySettings.targetFrameRate;
        var c = content;
        SceneManager.Register(new SceneDefinition
        {
            buildIndex = GameScene.BuildIndex,
            name = "Game",
            build = (_, _) => GameScene.Build(c, options),
        });
        SceneManager.LoadSceneNow(GameScene.BuildIndex);
    }

    /// <summary>Where the shipped content lives: a "levels" folder next to the program or above it.</summary>
    public static string FindContentDir(string? start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "levels");
            if (File.Exists(Path.Combine(candidate, ContentLoader.SettingsFile))) return candidate;
        }
        return Path.Combine(Directory.GetCurrentDirectory(), "levels");
    }
}
