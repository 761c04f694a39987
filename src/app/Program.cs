using Game.Setup;
using App;
using Desktop;
using Desktop.Host;
using Game.Content;
using Platform;

// Exit codes: 0 done, 1 an unhandled error outside a frame, 2 a bad command line or data folder,
// 3 bad content (or a recording of other content or another version), 4 no display for the
// window, 5 another game already runs on the data folder, 70 an unhandled error in a frame (a
// crash report was written), otherwise the game's own code.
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
if (options.version)
{
    Console.WriteLine($"Shapeshift {Platform.Device.appVersion}");
    return 0;
}

try
{
    return options.checkLevels ? LevelCheck.Run(options) : Runner.Run(options, args);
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
        /// <summary>The game's name, on its window as on the menu.</summary>
        static string GameName => StandardAssets.Config.Settings.gameTitle;

        public static int Run(AppOptions o, string[]? args = null)
        {
            if (RunTape.Prepare(o) is int refused) return refused;
            try { return RunInDataFolder(o, args ?? []); }
            finally { RunTape.CleanUp(); }
        }

        static int RunInDataFolder(AppOptions o, string[] args)
        {
            try { return RunGame(o, args); }
            finally { DropTemporaryFolder(); }
        }

        // The fresh folder used when the per-user one cannot be: nothing in it is read again, so it goes at the end.
        static string? temporaryFolder;

        static void DropTemporaryFolder()
        {
            if (temporaryFolder == null) return;
            try { Directory.Delete(temporaryFolder, true); }
            catch (Exception e) when (Storage.IsFileError(e)) { }
        }

        static int RunGame(AppOptions o, string[] args)
        {
            var warnings = new List<string>();
            if (!OpenDataFolder(o, warnings)) return 2;
            using var folderLock = LockDataFolder(warnings, out bool busy);
            if (busy) return AlreadyRunningExitCode;
            Log.OpenFile(Path.Combine(Storage.persistentDataPath, "game.log"));
            Log.Info($"Data folder: {Storage.persistentDataPath}");
            foreach (var w in warnings) Log.Warning(w);
            // A level file tried on the player's own folder must not move or overwrite their progress.
            bool savingOff = o.levelFile != null && o.dataDir == null && o.scene == null;
            if (savingOff)
            {
                Storage.writesOff = "a single level file is played without --data-dir";
                Log.Info($"--level-file without --data-dir: saving is off for this run; the progress in '{Storage.persistentDataPath}' is left as it is.");
            }
            if (!o.headless && Desktop.Window.DesktopWindow.DisplayProblem() is { } problem) return NoDisplay(problem);
            Desktop.Window.DesktopWindow.displayLost = static () => NoDisplay("the display went away (the X server ended or its connection broke)");
            Desktop.Window.DesktopWindow.displayLostExitCode = NoDisplayExitCode;
            Engine.Reset(RunTape.Seed);
            UseServices(o, savingOff);
            if (RunTape.Begin(o, args) is int stopped) { Log.CloseFile(); return stopped; }

            var stats = o.stats ? new FrameStats() { Tracing = o.statsTrace != null } : null;
            if (stats != null) SceneManager.sceneLoaded += s =>
            {
                stats.NoteSceneChange();
                if (s.buildIndex == GameScene.BuildIndex) stats.NoteGameSceneArrived();
            };
            if (stats != null) DevScenes.GuardStress.settled = stats.RestartSteady;
            if (stats != null) stats.playing = () => StandardAssets.SA.IsGame();
            CodeWarmup.Start([typeof(GameScene).Assembly, typeof(Engine).Assembly, typeof(HeadlessHost).Assembly, typeof(Jitter2.World).Assembly],
                o.headless ? [] : [typeof(Raylib_cs.Raylib).Assembly]);
            var host = new HostOptions
            {
                title = o.scene != null ? $"{GameName} - {o.scene}" : GameName,
                width = o.width,
                height = o.height,
                frames = o.frames,
                screenshot = o.screenshot,
                stats = stats,
                quitRequested = () => GameBoot.quitRequested || RunTape.PlayedOut,
                start = () => Start(o),
                icon = o.headless ? null : Game.Setup.AppIcon.Build(),
                reportFocus = !o.autoplay && o.replay == null,
                capture = o.maps == null ? null : () => { var p = MapShooter.pendingCapture; MapShooter.pendingCapture = null; return p; },
                crashed = o.headless ? e => CrashHandler.HeadlessLine(CrashHandler.Handle(e)) : CrashHandler.Handle,
            };

            RunEnd end;
            if (o.headless) end = HeadlessHost.Run(host);
            else
            {
                using var window = new DesktopHost(host);
                try { end = window.Run(); }
                catch (Desktop.Window.NoDisplayException e) { return NoDisplay(e.Message); }
                Report(stats, o.statsTrace);
                stats = null;
            }
            Report(stats, o.statsTrace);
            RunTape.End(crashed: end == RunEnd.Crashed);
            Log.Info($"Run ended ({end}) after {Time.frameCount} frames.");
            Log.CloseFile();
            if (end == RunEnd.Crashed) return CrashHandler.ExitCode;
            // A developer scene whose level is refused fails like the game does (3), not with 0.
            return end == RunEnd.Quit ? GameBoot.exitCode : 0;
        }

        public const int NoDisplayExitCode = 4;

        // The figures at exit; a trace file that cannot be written is said, the figures still print.
        static void Report(FrameStats? stats, string? tracePath)
        {
            if (stats == null) return;
            stats.WriteReport(Console.Out);
            if (tracePath == null) return;
            try
            {
                using var w = new StreamWriter(tracePath);
                stats.WriteTrace(w);
                Log.Info($"Frame trace written to {tracePath}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not write the frame trace {tracePath}: {e.Message}");
            }
        }

        static int NoDisplay(string problem)
        {
            // Into the log file; stderr gets the one plain line.
            Log.echoToStderr = false;
            Log.Error($"No window: {problem}");
            Log.CloseFile();
            Console.Error.WriteLine($"game: {problem}");
            return NoDisplayExitCode;
        }

        public const int AlreadyRunningExitCode = 5;

        /// <summary>
        /// The folder named by --data-dir must take files, or the run stops with a clear message
        /// (nothing a player does would be kept). A full disk still plays what is saved there, with
        /// saving off. When the default per-user folder cannot be used, the game runs on a fresh
        /// private one and says so.
        /// </summary>
        static bool OpenDataFolder(AppOptions o, List<string> warnings)
        {
            string? chosen = o.dataDir ?? Storage.DefaultDataPath();
            string problem = "the system names no per-user data folder (no home folder)";
            if (chosen != null)
            {
                if (Storage.UseDataFolder(chosen, out problem, out bool full)) return true;
                if (full)
                {
                    // The saved files read fine from a full disk; what cannot be written is only what changes.
                    Storage.writesOff = "the disk is full";
                    warnings.Add($"The disk of the data folder '{Storage.persistentDataPath}' is full: the game plays on, but progress cannot be saved in this run.");
                    return true;
                }
            }
            if (o.dataDir != null)
            {
                Console.Error.WriteLine($"game: --data-dir '{o.dataDir}' cannot be used: {problem}");
                return false;
            }
            string fallback;
            try { fallback = Storage.MakePrivateFolder(); }
            catch (Exception e) when (Storage.IsFileError(e))
            {
                Console.Error.WriteLine($"game: the data folder '{chosen}' cannot be used ({problem}), and no temporary folder can be made either ({e.Message}).");
                return false;
            }
            if (!Storage.UseDataFolder(fallback, out string again))
            {
                Console.Error.WriteLine($"game: the data folder '{chosen}' cannot be used ({problem}), nor the temporary folder '{fallback}' ({again}).");
                return false;
            }
            temporaryFolder = fallback;
            warnings.Add($"The data folder '{chosen ?? "(none)"}' cannot be used ({problem}); this run keeps its progress in the new private folder '{fallback}', removed when the game ends.");
            return true;
        }

        /// <summary>
        /// Takes the data folder's lock for the whole run. <paramref name="busy"/> when another
        /// game holds it: that is said on stderr, and this run must end before it writes anything.
        /// </summary>
        static DataFolderLock? LockDataFolder(List<string> warnings, out bool busy)
        {
            string folder = Storage.persistentDataPath;
            var held = DataFolderLock.TryTake(folder, out busy, out string problem);
            if (busy)
            {
                Console.Error.WriteLine($"game: Shapeshift is already running with the data folder '{folder}'; close that game first, or start this one with another --data-dir.");
                return null;
            }
            if (held == null) warnings.Add($"The data folder cannot be locked ({problem}); a second game started on it could undo this one's progress.");
            // With the lock held nothing else writes here: temporary files are leftovers of a run that was cut off.
            else Storage.SweepTemporaryFiles(folder);
            return held;
        }

        /// <summary>The desktop's services (analytics files, the link opener) and the options that change the build's settings.</summary>
        static void UseServices(AppOptions o, bool savingOff)
        {
            // With saving off the events stay in memory (and on stdout with --print-events).
            if (!savingOff) Desktop.Services.JsonLinesSink.UseFor(Path.Combine(Storage.persistentDataPath, Analytics.FolderName));
            if (o.printEvents)
                Analytics.echo = line => { Console.Out.WriteLine("event: " + line); Console.Out.Flush(); };
            Device.urlOpener = Desktop.Services.DesktopUrlOpener.Open;
            StandardAssets.Config.ApplyLaunch(new StandardAssets.Config.Launch
            {
                designVersion = o.designVersion,
                privacyDialog = o.privacyDialog,
                appsFlyerKey = Environment.GetEnvironmentVariable(AppsFlyerKeyVariable),
            });
        }

        public const string AppsFlyerKeyVariable = "SHAPESHIFT_APPSFLYER_KEY";

        static void Start(AppOptions o)
        {
            switch (o.scene)
            {
                case "design-kit": DevScenes.DesignKit.Build(StandardAssets.Config.DesignSettings.version); break;
                case "visual-test": DevScenes.VisualTest.Build(); break;
                case "stress": DevScenes.Stress.Build(); break;
                case "forms": DevScenes.FormsGallery.Build(); break;
                case "guard-stress": DevScenes.GuardStress.Build(); break;
                case "guards": DevScenes.GuardGallery.Build(); break;
                case "blank": DevScenes.Blank.Build(); break;
                case null when o.edit != null:
                    if (!Game.Editor.EditorScene.Open(o.edit, RunTape.ContentDir(o), out var problem))
                    {
                        Log.Error("The level editor cannot open the file: " + problem);
                        GameBoot.exitCode = 3;
                        GameBoot.quitRequested = true;
                    }
                    break;
                default:
                    if (o.endPanel is bool outcome) DevScenes.EndPanelPreview.ShowInEveryLevel(outcome);
                    if (o.screen != null) DevScenes.ScreenPreview.OpenInEveryLevel(o.screen);
                    GameBoot.Start(new GameOptions
                    {
                        autoplay = o.autoplay,
                        replaying = o.replay != null,
                        devKeys = o.devKeys,
                        levelFile = o.levelFile == null ? null : Path.GetFullPath(o.levelFile),
                        watch = o.watch,
                        maps = o.maps,
                        contentDir = RunTape.ContentDir(o),
                    });
                    if (o.crashTest) CrashTest.Create();
                    break;
            }
        }
    }
}
