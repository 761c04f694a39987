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

    static GameBoot() => Engine.RegisterReset(static () => { quitRequested = false; exitCode = 0; content = null; });

    /// <summary>
    /// Opens the loading scene, which reads the content while it draws (or reads it first, when
    /// <see cref="GameOptions.contentAtOnce"/>). A content error is reported and ends the run with exit code 3.
    /// </summary>
    public static void Start(GameOptions options)
    {
        Log.Info($"Levels from {options.contentDir}");
        DeveloperOnly.keysOn = options.devKeys;
        if (options.devKeys) Log.Info("Developer keys on: F starts play, G wins, H loses, J reloads, X lights a stage point, Y builds three.");
        Sounds.Init();
        // The level count is known once the content is read; until then the bot only waits.
        var bot = options.autoplay && !options.replaying ? AutoplayBot.Create(1) : null;
        var maps = options.maps != null ? MapShooter.Create(options.maps, 1) : null;
        void Accept(GameContent c)
        {
            content = c;
            foreach (var r in c.refused) Log.Error(r);
            foreach (var w in c.warnings) Log.Warning(w);
            if (bot != null) bot.levelCount = Math.Max(1, c.levels.Count);
            maps?.SetLevelCount(Math.Max(1, c.levels.Count));
        }

        ContentReader? reader = null;
        SceneManager.Register(new SceneDefinition
        {
            buildIndex = LoadingScene.BuildIndex,
            name = "Loading",
            build = (_, _) => LoadingScene.Build(),
        });
        SceneManager.Register(new SceneDefinition
        {
            buildIndex = GameScene.BuildIndex,
            name = "Game",
            readiness = () => content != null ? 1f : reader?.Progress ?? 0f,
            build = (_, _) => GameScene.Build(content!, options),
        });
        if (options.contentAtOnce || options.startInGameScene)
        {
            try { Accept(ContentLoader.Load(options.contentDir, options.levelFile, sandbox: options.sandbox)); }
            catch (ContentException e) { Refuse(e); return; }
        }
        else reader = ContentReader.Begin(options, c => { Accept(c); GameSceneWarmup.Run(); }, Refuse);
        SceneManager.LoadSceneNow(options.startInGameScene ? GameScene.BuildIndex : LoadingScene.BuildIndex);
    }

    static void Refuse(ContentException e)
    {
        Log.Error("The game's content cannot be used:" + Environment.NewLine + e.Message);
        exitCode = 3;
        quitRequested = true;
    }

    /// <summary>Runs frames until the game scene has been built and woken (tests, benchmarks); false if it never came.</summary>
    public static bool RunUntilGameScene(int maxFrames = 600, float frameTime = 1f / 60f)
    {
        bool ok = Engine.RunUntil(() => SceneManager.activeSceneIndex == GameScene.BuildIndex && GlobalSettings.scr != null && !GlobalSettings.scr.isDestroyed, maxFrames, frameTime);
        if (ok) Engine.Step(frameTime); // wakes the scene and spawns the level
        return ok;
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
