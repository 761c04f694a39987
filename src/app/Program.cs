using Game.Setup;
using App;
using Desktop;
using Desktop.Host;
using Game.Content;
using Platform;

// Exit codes: 0 done, 1 an unhandled error, 2 a bad command line or data folder, 4 no display for
// the window, otherwise the game's own code.
AppOptions options;
try
{
    options = AppOptions.Parse(args);
}
catch (UsageException e)
{
    Console.Error.WriteLine($"game: {e.Message}");
    Console.Error.WriteLine("Run 'game --help' for the options.");
    return 2;
}
if (options.help)
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}

try
{
    return options.checkLevels ? LevelCheck.Run(options) : Runner.Run(options);
}
catch (Exception e)
{
    Console.Error.WriteLine($"game: unhandled error: {e.GetType().Name}: {e.Message}");
    Console.Error.WriteLine(e.StackTrace);
    try { Log.Error($"Unhandled error: {e}"); } catch (IOException) { }
    return 1;
}

namespace App
{
    static class Runner
    {
        /// <summary>The game's name, on its window.</summary>
        const string GameName = "Shapeshift";

        public static int Run(AppOptions o)
        {
            if (!OpenDataFolder(o)) return 2;
            Log.OpenFile(Path.Combine(Storage.persistentDataPath, "game.log"));
            Log.Info($"Data folder: {Storage.persistentDataPath}");
            if (!o.headless && Desktop.Window.DesktopWindow.DisplayProblem() is { } problem) return NoDisplay(problem);
            Engine.Reset();
            UseServices(o);

            var stats = o.stats ? new FrameStats() : null;
            if (stats != null) SceneManager.sceneLoaded += _ => stats.NoteSceneChange();
            if (stats != null) DevScenes.GuardStress.settled = stats.RestartSteady;
            var host = new HostOptions
            {
                title = o.scene != null ? $"{GameName} - {o.scene}" : GameName,
                width = o.width,
                height = o.height,
                frames = o.frames,
                screenshot = o.screenshot,
                stats = stats,
                quitRequested = () => GameBoot.quitRequested,
                start = () => Start(o),
                icon = o.headless ? null : AppIcon.Build(),
                reportFocus = !o.autoplay,
            };

            RunEnd end;
            if (o.headless) end = HeadlessHost.Run(host);
            else
            {
                using var window = new DesktopHost(host);
                try { end = window.Run(); }
                catch (Desktop.Window.NoDisplayException e) { return NoDisplay(e.Message); }
                stats?.WriteReport(Console.Out);
                if (o.stats) Console.WriteLine($"draw_calls: {window.lastScene.drawCalls}");
                stats = null;
            }
            stats?.WriteReport(Console.Out);
            Log.Info($"Run ended ({end}) after {Time.frameCount} frames.");
            Log.CloseFile();
            return end == RunEnd.Quit && o.scene == null ? GameBoot.exitCode : 0;
        }

        public const int NoDisplayExitCode = 4;

        static int NoDisplay(string problem)
        {
            // Into the log file; stderr gets the one plain line.
            Log.echoToStderr = false;
            Log.Error($"No window: {problem}");
            Log.CloseFile();
            Console.Error.WriteLine($"game: {problem}");
            return NoDisplayExitCode;
        }

        /// <summary>
        /// The folder named by --data-dir must take files, or the run stops with a clear message
        /// (nothing a player does would be kept). When the default per-user folder cannot be
        /// used, the game runs on a temporary one and says so.
        /// </summary>
        static bool OpenDataFolder(AppOptions o)
        {
            string chosen = o.dataDir ?? Storage.DefaultDataPath();
            if (Storage.UseDataFolder(chosen, out string problem)) return true;
            if (o.dataDir != null)
            {
                Console.Error.WriteLine($"game: --data-dir '{o.dataDir}' cannot be used: {problem}");
                return false;
            }
            var fallback = Path.Combine(Path.GetTempPath(), "shapeshift-data");
            Console.Error.WriteLine($"game: the data folder '{chosen}' cannot be used ({problem}); using {fallback} for this run.");
            if (!Storage.UseDataFolder(fallback, out problem))
                Console.Error.WriteLine($"game: {fallback} cannot be used either ({problem}); progress is not saved in this run.");
            return true;
        }

        /// <summary>Analytics into files of the data folder, the build settings that come from outside, and the forced dialog.</summary>
        static void UseServices(AppOptions o)
        {
            Analytics.UseFiles(Path.Combine(Storage.persistentDataPath, Analytics.FolderName));
            if (o.printEvents)
                Analytics.echo = line => { Console.Out.WriteLine("event: " + line); Console.Out.Flush(); };
            // The AppsFlyer developer key is a release setting, never part of the code (nor of any log).
            var afKey = Environment.GetEnvironmentVariable(AppsFlyerKeyVariable);
            if (!string.IsNullOrEmpty(afKey)) StandardAssets.Config.Settings.AFKey = afKey;
            if (o.privacyDialog) StandardAssets.Config.MarketingSettings.showPrivacyPolicy = true;
        }

        public const string AppsFlyerKeyVariable = "SHAPESHIFT_APPSFLYER_KEY";

        static void Start(AppOptions o)
        {
            if (o.designVersion is { } dv) StandardAssets.DesignPresets.Apply(dv);
            switch (o.scene)
            {
                case "design-kit": DevScenes.DesignKit.Build(StandardAssets.Config.DesignSettings.version); break;
                case "visual-test": DevScenes.VisualTest.Build(); break;
                case "stress": DevScenes.Stress.Build(); break;
                case "forms": DevScenes.FormsGallery.Build(); break;
                case "guard-stress": DevScenes.GuardStress.Build(); break;
                case "guards": DevScenes.GuardGallery.Build(); break;
                default:
                    GameBoot.Start(new GameOptions
                    {
                        autoplay = o.autoplay,
                        endPanel = o.endPanel,
                        screen = o.screen,
                        levelFile = o.levelFile == null ? null : Path.GetFullPath(o.levelFile),
                        watch = o.watch,
                        contentDir = GameBoot.FindContentDir(),
                    });
                    break;
            }
        }
    }
}
