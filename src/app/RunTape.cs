using System.Globalization;
using System.Security.Cryptography;
using Game.Content;
using Game.Replay;
using Game.Setup;
using Platform;

namespace App;

/// <summary>
/// Recording a run and playing one back. Every run gets a header (version, seed, screen, the
/// options that change play, the content files' hashes and the saved data it starts from),
/// which a recording starts with and a crash report's input copy too. A replay takes its
/// options from the recording, refuses another version or other content, starts from the
/// saved data the recording started from (in a folder of its own unless told one), and at the
/// end prints the end state's hash beside the recording's.
/// </summary>
static class RunTape
{
    /// <summary>This run's header, once the run has begun.</summary>
    public static ReplayHeader? header;
    static ReplayWriter? writer;
    static Replay? replay;
    static string? scratchFolder;

    // The options that change what a run plays, kept in the recording by their names.
    static readonly string[] PlayOptions = { "--autoplay", "--design-version", "--level-file", "--privacy-dialog", "--crash-test", "--end-panel", "--screen" };

    /// <summary>
    /// Before the data folder is opened: reads the recording to play and puts its options into
    /// <paramref name="o"/>. Returns an exit code when the run cannot go on.
    /// </summary>
    public static int? Prepare(AppOptions o)
    {
        if (o.replay == null) return null;
        try { replay = Replay.Read(o.replay); }
        catch (ReplayFormatException e) { return Fail(2, $"--replay '{o.replay}' cannot be played: {e.Message.TrimEnd('.')}."); }
        var h = replay.header;
        if (!h.wholeRun)
            return Fail(2, $"'{o.replay}' holds only the end of a run (from frame {h.firstFrame} on), kept by a crash report to show what was pressed; it cannot be played from the start.");
        if (h.gameVersion != Device.appVersion)
            return Fail(3, $"'{o.replay}' was recorded with version {h.gameVersion} of the game; this is version {Device.appVersion}. A recording plays back only on the version that made it.");

        var args = new List<string>();
        foreach (var (name, value) in h.options)
        {
            if (Array.IndexOf(PlayOptions, "--" + name) < 0) return Fail(2, $"'{o.replay}' was recorded with an option this game does not know: --{name}.");
            args.Add("--" + name);
            if (name == "level-file") args.Add(FindLevelFile(o, value) ?? value);
            else if (value.Length > 0) args.Add(value);
        }
        AppOptions recorded;
        try { recorded = AppOptions.Parse(args); }
        catch (UsageException e) { return Fail(3, $"'{o.replay}' cannot be played here: {e.Message}"); }
        o.autoplay = recorded.autoplay;
        o.designVersion = recorded.designVersion;
        o.levelFile = recorded.levelFile;
        o.privacyDialog = recorded.privacyDialog;
        o.crashTest = recorded.crashTest;
        o.endPanel = recorded.endPanel;
        o.screen = recorded.screen;
        o.width = h.width;
        o.height = h.height;
        if (o.dataDir == null)
        {
            // A replay never plays into the player's own saved data.
            scratchFolder = Path.Combine(Path.GetTempPath(), $"shapeshift-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
            o.dataDir = scratchFolder;
        }
        return null;
    }

    // The level file a recording played: as given with --level-file, beside the recording, where it was.
    static string? FindLevelFile(AppOptions o, string recordedName)
    {
        if (o.levelFile != null) return o.levelFile;
        var beside = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(o.replay!))!, recordedName);
        return File.Exists(beside) ? beside : null;
    }

    /// <summary>Where the game's content comes from: the folder of a level file that brings its own game.json, else the shipped levels.</summary>
    public static string ContentDir(AppOptions o)
    {
        if (o.levelFile != null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(o.levelFile))!;
            if (File.Exists(Path.Combine(dir, ContentLoader.SettingsFile))) return dir;
        }
        return GameBoot.FindContentDir();
    }

    /// <summary>The seed the run starts its random source with.</summary>
    public static int Seed => replay?.header.seed ?? Engine.DefaultSeed;

    /// <summary>
    /// After the engine's reset, before the game starts: makes this run's header, checks a
    /// replay's content and saved data and puts it in place, or opens the recording.
    /// Returns an exit code when the run cannot go on.
    /// </summary>
    public static int? Begin(AppOptions o, string[] args)
    {
        if (o.scene != null) return null;
        header = MakeHeader(o, args);
        if (replay != null)
        {
            if (Differences(replay.header.content, header.content) is { } diff)
                return Fail(3, $"'{o.replay}' was recorded with other levels than these ({diff}); it would not play the same.");
            if (PlaceSavedData(replay.header) is { } problem) return Fail(2, problem);
            header = replay.header;
            InputTape.Play(replay.frames);
            Log.Info($"Playing back {o.replay}: {replay.frames.Length} frames.");
        }
        if (o.record != null)
        {
            try { writer = ReplayWriter.Create(o.record, header); }
            catch (Exception e) when (Storage.IsFileError(e)) { return Fail(2, $"--record '{o.record}' cannot be written: {e.Message}"); }
            InputTape.Record(writer);
            Log.Info($"Recording this run to {o.record}.");
        }
        if (replay != null || writer != null)
        {
            string prefix = replay != null ? "replay" : "record";
            StandardAssets.SA.levelEnded += (level, won) =>
                Console.Out.WriteLine($"{prefix}: level {level.ToString(CultureInfo.InvariantCulture)} {(won ? "won" : "lost")}");
        }
        return null;
    }

    /// <summary>Whether a playback has used all its frames (the run ends there, as the recorded one did).</summary>
    public static bool PlayedOut => replay != null && InputTape.playedOut;

    /// <summary>The run is over: prints the end state, finishes the recording, checks a playback against its recording.</summary>
    public static void End(bool crashed)
    {
        if (replay == null && writer == null) return;
        static void Say(string line)
        {
            // Also into the log: a build without a console (Windows) still keeps it.
            Console.Out.WriteLine(line);
            bool echo = Log.echoToStderr;
            Log.echoToStderr = false;
            Log.Info(line);
            Log.echoToStderr = echo;
        }
        ulong hash = EndState.Compute(out string summary);
        string h = EndState.Format(hash);
        if (writer != null)
        {
            if (crashed) writer.Dispose();
            else writer.Finish(hash);
            Say($"record: end state {h}: {summary}");
            writer = null;
        }
        if (replay != null)
        {
            Say($"replay: end state {h}: {summary}");
            if (InputTape.framesPlayed < replay.frames.Length)
                Say($"replay: stopped after {InputTape.framesPlayed} of {replay.frames.Length} frames");
            else if (replay.endHash is ulong want)
                Say(want == hash ? "replay: the same end state as the recording" : $"replay: the end state differs from the recording's ({EndState.Format(want)})");
            else Say("replay: the recording was cut off, so it has no end state to compare with");
        }
        Console.Out.Flush();
    }

    /// <summary>A crash: the recording keeps its frames so far, without an end.</summary>
    public static void Cut()
    {
        writer?.Dispose();
        writer = null;
    }

    /// <summary>Removes the folder a replay played in, when it made one.</summary>
    public static void CleanUp()
    {
        if (scratchFolder == null) return;
        try { Directory.Delete(scratchFolder, true); }
        catch (Exception e) when (Storage.IsFileError(e)) { Console.Error.WriteLine($"game: could not remove {scratchFolder}: {e.Message}"); }
        scratchFolder = null;
    }

    static ReplayHeader MakeHeader(AppOptions o, string[] args)
    {
        var h = new ReplayHeader
        {
            gameVersion = Device.appVersion,
            seed = Seed,
            width = o.width,
            height = o.height,
        };
        for (int i = 0; i < args.Length; i++)
        {
            if (Array.IndexOf(PlayOptions, args[i]) < 0) continue;
            string name = args[i][2..];
            bool takesValue = args[i] is "--design-version" or "--level-file" or "--end-panel" or "--screen";
            string value = takesValue && i + 1 < args.Length ? args[++i] : "";
            if (name == "level-file") value = Path.GetFileName(value);
            h.options.Add((name, value));
        }
        if (o.replay != null && replay != null) h.options = replay.header.options;
        string dir = ContentDir(o);
        var files = new List<string> { Path.Combine(dir, ContentLoader.SettingsFile) };
        if (o.levelFile != null) files.Add(Path.GetFullPath(o.levelFile));
        else
        {
            var levels = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.json") : Array.Empty<string>();
            Array.Sort(levels, StringComparer.Ordinal);
            foreach (var f in levels)
                if (Path.GetFileName(f) != ContentLoader.SettingsFile) files.Add(f);
        }
        foreach (var f in files)
        {
            // A file that cannot be read hashes as nothing; the game itself says what is wrong with it.
            var bytes = ReadPlainFile(f, MaxContentBytes);
            h.content.Add((Path.GetFileName(f), bytes == null ? new byte[32] : SHA256.HashData(bytes)));
        }
        foreach (var name in SavedFiles())
            if (ReadPlainFile(Path.Combine(Storage.persistentDataPath, name), MaxSavedBytes) is { } bytes) h.savedData.Add((name, bytes));
        return h;
    }

    const int MaxContentBytes = 4 << 20, MaxSavedBytes = 1 << 20;

    // A plain file's bytes; null for a missing, unreadable or oversized file, or one that is not
    // a plain file at all (a pipe would block the start).
    static byte[]? ReadPlainFile(string path, int maxBytes)
    {
        if (FileKind.NotAFile(path) != null) return null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > maxBytes) return null;
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (Storage.IsFileError(e)) { return null; }
    }

    /// <summary>The files of the data folder that change how a run plays.</summary>
    static string[] SavedFiles() => new[] { StandardAssets.Config.Settings.saveDataFileName.TrimStart('/', '\\'), Preferences.FileName };

    // The content files that differ, by name; null when they are the same.
    static string? Differences(List<(string name, byte[] sha256)> recorded, List<(string name, byte[] sha256)> now)
    {
        var parts = new List<string>();
        foreach (var (n, sha) in recorded)
        {
            var other = now.Find(c => c.name == n);
            if (other.name == null) parts.Add($"{n} is missing");
            else if (!other.sha256.AsSpan().SequenceEqual(sha)) parts.Add($"{n} changed");
        }
        foreach (var (n, _) in now)
            if (!recorded.Exists(c => c.name == n)) parts.Add($"{n} is new");
        return parts.Count == 0 ? null : string.Join(", ", parts);
    }

    // The data folder must start as the recording did: an empty one gets the recording's saved data.
    static string? PlaceSavedData(ReplayHeader recorded)
    {
        bool same = true, empty = true;
        foreach (var name in SavedFiles())
        {
            var path = Path.Combine(Storage.persistentDataPath, name);
            if (File.Exists(path) || FileKind.NotAFile(path) != null) empty = false;
            byte[]? have = ReadPlainFile(path, MaxSavedBytes);
            var want = recorded.savedData.Find(f => f.name == name).bytes;
            if (have != null) empty = false;
            if (have == null ? want != null : want == null || !have.AsSpan().SequenceEqual(want)) same = false;
        }
        if (same) return null;
        if (!empty)
            return $"the data folder '{Storage.persistentDataPath}' holds other saved data than the recording started from; "
                   + "play it back into an empty folder (or leave out --data-dir).";
        foreach (var (name, bytes) in recorded.savedData)
            if (!Storage.SafeWrite(Path.Combine(Storage.persistentDataPath, name), bytes, "saved data of the recording"))
                return $"the recording's saved data cannot be written to '{Storage.persistentDataPath}'.";
        Preferences.Reload();
        return null;
    }

    // The message once on stderr, and in the log file when it is open (from Begin on).
    static int Fail(int code, string message)
    {
        Console.Error.WriteLine($"game: {message}");
        if (header == null) return code;
        bool echo = Log.echoToStderr;
        Log.echoToStderr = false;
        Log.Error(message);
        Log.echoToStderr = echo;
        return code;
    }
}
