/*
 * Turns the command line into an AppOptions object, or throws a UsageException whose message names
 * the problem. Parse works in two stages: a pass over the arguments fills the fields and checks
 * each value by itself, then a series of checks refuses options that cannot go together and level
 * files that cannot be used. Because the second stage runs after all arguments are read, the order
 * in which options are given does not affect it. Fields left at null, false or 0 mean that the
 * option was not given, and the checks rely on that.
 */
using System.Globalization;

namespace App;

/// <summary>A command line that cannot be run; the message says why.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}

/// <summary>The executable's command-line options.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// The names --scene accepts, matched exactly, including case. The error message is built from
    /// this array, but the help text spells the names out, so a new scene has to be added in both
    /// places.
    /// </summary>
    public static readonly string[] DevScenes = { "visual-test", "stress", "forms", "design-kit", "guard-stress", "guards", "blank" };

    public string? dataDir;
    public bool headless;
    /// <summary>
    /// 0 means no limit was given; Parse accepts only 1 and above, so the two cannot be confused.
    /// </summary>
    public int frames;
    public bool autoplay;
    public string? screenshot;
    /// <summary>
    /// Also switched on by --stats-trace.
    /// </summary>
    public bool stats;
    /// <summary>With the stats: one line per frame into this file at exit.</summary>
    public string? statsTrace;
    public string? levelFile;
    public string? scene;
    /// <summary>
    /// The defaults for the game; Parse replaces them with 1280x800 for the level editor when no
    /// size was given.
    /// </summary>
    public int width = 720, height = 1280;
    /// <summary>
    /// Tells a size typed by the user from the default, even when both are 720x1280. The editor's
    /// default size and the --replay check depend on it.
    /// </summary>
    public bool sizeGiven;
    /// <summary>The design version of this run; null keeps the compiled-in one.</summary>
    public StandardAssets.Version? designVersion;
    public bool help;
    public bool version;
    /// <summary>Write what this run takes in to this file.</summary>
    public string? record;
    /// <summary>Play this recording back instead of taking input.</summary>
    public string? replay;
    /// <summary>Throw an error in a frame once the game scene is up, to check the crash report.</summary>
    public bool crashTest;
    /// <summary>Developer: end the first level at once with this outcome, to look at its panel.</summary>
    public bool? endPanel;
    public bool printEvents;
    public bool privacyDialog;
    public bool watch;
    /// <summary>Developer: open this screen once the creature has stepped out (game, settings or pause).</summary>
    public string? screen;
    /// <summary>Developer: poll the developer keys.</summary>
    public bool devKeys;
    /// <summary>Check every level (validate, plan, play headless with the bot) and print a table.</summary>
    public bool checkLevels;
    /// <summary>With the level check: write a top-down picture of each level into this folder.</summary>
    public string? maps;
    /// <summary>Open this level file (a new one when it does not exist) in the level editor.</summary>
    public string? edit;

    /// <summary>
    /// The indentation of the closing quotes is stripped from every line, so the text prints from
    /// the left edge. Nothing ties it to the switch in Parse; an option added there has to be
    /// described here by hand.
    /// </summary>
    public const string Usage = """
        Usage: game [options]

          --data-dir DIR      saved data, preferences and game.log go here (default: the per-user data folder)
          --headless          no window: fixed 1/60 s frames, as fast as possible
          --frames N          quit after N frames (exit code 0)
          --autoplay          the bot plays every level by its route
          --screenshot FILE   window mode: save the last frame as PNG
          --stats             at exit print frames, frame_ms_median, frame_ms_p95, sim_ms_median,
                              sim_ms_p95, draw_ms_median, alloc_bytes_per_frame (steady-state frames)
          --stats-trace FILE  --stats, and one line per frame into FILE at exit (times, counts, collections)
          --level-file FILE   play this one level file
          --watch             restart the running level when its file changes (a broken save shows why)
          --scene NAME        developer scene instead of the game: visual-test, stress, forms, design-kit, guard-stress, guards, blank
          --design-version V  the interface's design version for this run: Amur, Koala, Cat or Viper
          --size WxH          the game's screen and window size (default 720x1280)
          --end-panel win|lose  developer: start play and end the level at once, to show its end panel
          --privacy-dialog    show the privacy dialog at start-up this run (until it is accepted)
          --print-events      also print every analytics event to standard output
          --screen NAME       developer: open the game, settings or pause screen once the creature is out
          --dev-keys          developer: F starts play, G wins, H loses, J reloads, X and Y stage points
          --check-levels      validate, plan and play every level (or the --level-file) headless with the bot;
                              print a table; exit code 0 only when every level is won
          --maps DIR          with --check-levels, in the window: a top-down picture of each level and its route
          --record FILE       write what this run takes in (input, frame times) to FILE
          --replay FILE       play a recording back (window or --headless) and print its end state
          --crash-test        provoke an error in a frame, to see the crash report it leaves
          --edit FILE         open FILE in the level editor (a new level when it does not exist; window 1280x800)
          --version           print the game's version
          --help              this text
        """;

    /// <summary>
    /// Compares against a list of names, ignoring case, so "cat" gives Cat. Enum.Parse alone would
    /// also take numbers such as "2", which this refuses. A further version must be added to this
    /// list and to the texts that name the versions.
    /// </summary>
    static bool TryVersion(string s, out StandardAssets.Version v)
    {
        foreach (var name in new[] { "Amur", "Koala", "Cat", "Viper" })
            if (string.Equals(s, name, StringComparison.OrdinalIgnoreCase)) { v = Enum.Parse<StandardAssets.Version>(name); return true; }
        v = default;
        return false;
    }

    /// <summary>Reads the arguments; throws <see cref="UsageException"/> on anything it cannot use.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        // An option given twice is not an error: for one with a value, the later value replaces
        // the earlier.
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the current option and moves the loop's own index past it,
            // so the value is not read again as an option. It must be called once per option that
            // has a value. An argument starting with "--" counts as the next option: "--record
            // --stats" reports that --record needs a value instead of recording to a file called
            // "--stats". A single leading dash is accepted as a value.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value.");
                return args[++i];
            }
            switch (a)
            {
                case "--help": case "-h": o.help = true; break;
                case "--version": o.version = true; break;
                case "--record": o.record = Value(); break;
                case "--replay": o.replay = Value(); break;
                case "--crash-test": o.crashTest = true; break;
                case "--data-dir": o.dataDir = Value(); break;
                case "--headless": o.headless = true; break;
                case "--autoplay": o.autoplay = true; break;
                case "--stats": o.stats = true; break;
                // A trace needs the statistics to be gathered, so this option turns them on as
                // well.
                case "--stats-trace": o.statsTrace = Value(); o.stats = true; break;
                case "--print-events": o.printEvents = true; break;
                case "--privacy-dialog": o.privacyDialog = true; break;
                case "--watch": o.watch = true; break;
                case "--dev-keys": o.devKeys = true; break;
                case "--check-levels": o.checkLevels = true; break;
                case "--maps": o.maps = Value(); break;
                case "--frames":
                {
                    string v = Value();
                    // NumberStyles.None allows digits only, so "+5", "-5", " 5" and "1,000" all
                    // fail, as does a number too large for an int. The invariant culture keeps the
                    // result independent of the user's locale.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out o.frames) || o.frames < 1)
                        throw new UsageException($"--frames needs a whole number of at least 1, not '{v}'.");
                    break;
                }
                case "--screenshot": o.screenshot = Value(); break;
                case "--design-version":
                {
                    string v = Value();
                    if (!TryVersion(v, out var dv))
                        throw new UsageException($"Unknown design version '{v}'; the versions are Amur, Koala, Cat, Viper.");
                    o.designVersion = dv;
                    break;
                }
                case "--level-file": o.levelFile = Value(); break;
                case "--edit": o.edit = Value(); break;
                case "--scene":
                {
                    string v = Value();
                    // Unlike the design version, the scene name must match in case: "Stress" is
                    // refused.
                    if (Array.IndexOf(DevScenes, v) < 0)
                        throw new UsageException($"Unknown scene '{v}'; the developer scenes are {string.Join(", ", DevScenes)}.");
                    o.scene = v;
                    break;
                }
                case "--screen":
                {
                    string v = Value();
                    if (v is not ("game" or "settings" or "pause"))
                        throw new UsageException($"--screen needs game, settings or pause, not '{v}'.");
                    o.screen = v;
                    break;
                }
                case "--end-panel":
                {
                    string v = Value();
                    // Three states are needed here: true for win, false for lose, and null when
                    // the option is absent. The later checks test for null, so a requested loss
                    // still counts as given.
                    o.endPanel = v switch
                    {
                        "win" => true,
                        "lose" => false,
                        _ => throw new UsageException($"--end-panel needs win or lose, not '{v}'."),
                    };
                    break;
                }
                case "--size":
                {
                    string v = Value();
                    o.sizeGiven = true;
                    var parts = v.Split('x', 'X');
                    // Both numbers must be plain digits: "720x" fails on its empty second part and
                    // "1x2x3" on its three parts. The length is tested first, so parts[1] is not
                    // read when it is missing. The numbers are parsed straight into the options
                    // object, which is dropped if this throws.
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.width)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.height)
                        || o.width < 16 || o.height < 16 || o.width > 8192 || o.height > 8192)
                        throw new UsageException($"--size needs WIDTHxHEIGHT between 16 and 8192 pixels, like 720x1280, not '{v}'.");
                    break;
                }
                default:
                    // Stray words without dashes end up here too, since no option takes more than
                    // one value.
                    throw new UsageException($"Unknown option '{a}'.");
            }
        }
        // From here on the checks run from top to bottom and the first that fails decides the
        // message, so a command line with several conflicts reports one of them at a time.
        if (o.edit != null && (o.scene != null || o.levelFile != null || o.autoplay || o.checkLevels || o.endPanel != null || o.record != null || o.replay != null))
            throw new UsageException("--edit opens the level editor; it cannot be used with --scene, --level-file, --autoplay, --check-levels, --end-panel, --record or --replay.");
        // NotAFile returns null when it has no objection; otherwise its text completes the
        // sentence. There is no existence check as for --level-file, because --edit may name a
        // level that is still to be created.
        if (o.edit != null && Platform.FileKind.NotAFile(o.edit) is { } editKind) throw new UsageException($"The level file '{o.edit}' {editKind}.");
        // Has to wait until the loop is done, because --size may come after --edit.
        if (o.edit != null && !o.sizeGiven) { o.width = 1280; o.height = 800; }
        // A headless run has no window whose last frame could be saved.
        if (o.headless && o.screenshot != null) throw new UsageException("--screenshot needs the window; it cannot be used with --headless.");
        if (o.scene != null && (o.levelFile != null || o.autoplay || o.endPanel != null))
            throw new UsageException("--level-file, --autoplay and --end-panel play the game; they cannot be used with --scene.");
        if (o.screen != null && (o.scene != null || o.autoplay || o.endPanel != null))
            throw new UsageException("--screen opens a screen of the game; it cannot be used with --scene, --autoplay or --end-panel.");
        if (o.autoplay && o.endPanel != null) throw new UsageException("--end-panel ends the level itself; it cannot be used with --autoplay.");
        // Together with the next check this means that --maps needs --check-levels and a window,
        // while --check-levels without --maps can also run headless.
        if (o.maps != null && !o.checkLevels) throw new UsageException("--maps draws the levels of the level check; use it with --check-levels.");
        if (o.maps != null && o.headless) throw new UsageException("--maps draws in the window; it cannot be used with --headless.");
        // --level-file is left out of this list on purpose: with it the check covers that one
        // level.
        if (o.checkLevels && (o.scene != null || o.autoplay || o.endPanel != null || o.screen != null || o.watch))
            throw new UsageException("--check-levels plays every level itself; it cannot be used with --scene, --autoplay, --end-panel, --screen or --watch.");
        if (o.levelFile != null && Platform.FileKind.NotAFile(o.levelFile) is { } kind) throw new UsageException($"The level file '{o.levelFile}' {kind}.");
        if ((o.record != null || o.replay != null) && (o.scene != null || o.watch))
            throw new UsageException("--record and --replay work with the game; they cannot be used with --scene or --watch.");
        // These options would change the run away from what was recorded. Options such as
        // --headless, --stats and --frames are not refused here, so a replay can be measured or
        // run without a window.
        if (o.replay != null && (o.autoplay || o.designVersion != null || o.privacyDialog || o.endPanel != null || o.screen != null || o.crashTest || o.sizeGiven))
            throw new UsageException("--replay plays a run with the options it was recorded with; leave out --autoplay, --design-version, --privacy-dialog, --end-panel, --screen, --crash-test and --size.");
        // Recording while replaying is allowed, but not onto the file being played back. Full
        // paths are compared, so "run.rec" and "./run.rec" count as the same file.
        if (o.record != null && o.replay != null && Path.GetFullPath(o.record) == Path.GetFullPath(o.replay))
            throw new UsageException("--record and --replay name the same file.");
        // Comes last, so a conflict between options is reported before a missing level file.
        if (o.levelFile != null && !File.Exists(o.levelFile)) throw new UsageException($"The level file '{o.levelFile}' does not exist.");
        return o;
    }
}
