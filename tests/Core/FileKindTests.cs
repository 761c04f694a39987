/*
 * Puts a pipe or a folder in place of each file the game opens and checks that the refusal names
 * what was found and leaves it alone. The reads go through a helper with a time limit, since
 * opening a pipe without a writer can block for ever. Further tests pin down what counts as a
 * plain file and how links are resolved when deciding whether a path lies inside a folder. The
 * constructor points the data path at a fresh folder, which Dispose deletes.
 */
using Game.Content;
using Tests.Game;
using Platform;
using StandardAssets;
using Xunit;

namespace Tests.Core;

/// <summary>
/// A named pipe, a folder or a device where the game expects a file is refused at once with
/// what it is, instead of blocking the start for ever on a pipe nobody writes to.
/// </summary>
public sealed class FileKindTests : IDisposable
{
    readonly string dir = TempFolders.Make("file-kind");

    public FileKindTests()
    {
        Engine.Reset();
        Log.ClearRecent();
        Storage.SetDataPath(dir);
    }

    public void Dispose()
    {
        // Closes the log before its folder is deleted, also when a test failed with the log still
        // open.
        Log.CloseFile();
        Engine.Reset();
        TempFolders.TryDelete(dir);
    }

    static void MakePipe(string path)
    {
        // Runs the Unix mkfifo command, so callers must have returned already on Windows; a
        // non-zero exit code fails the test here and not later with a misleading message.
        using var p = System.Diagnostics.Process.Start("mkfifo", new[] { path });
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Runs the read on its own thread, so a read that blocks fails the test instead of hanging the run.</summary>
    static string ReadWithin(Func<string> read)
    {
        var task = Task.Run(read);
        // Wait returns false after 10 seconds, which fails the test while the stuck read stays
        // behind on a pool thread that cannot keep the process alive. If the read threw instead,
        // Wait rethrows it in an AggregateException.
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the read blocked");
        return task.Result;
    }

    static string ContentError(Func<GameContent> load)
    {
        // A load that succeeds gives an empty string, which then fails the caller's check for the
        // refusal text. Exceptions of other types pass through.
        try { load(); return ""; }
        catch (ContentException e) { return e.Message; }
    }

    public static TheoryData<string, bool> Cases() => new()
    {
        { "data.dat", true }, { "data.dat", false },
        { "preferences.json", true }, { "preferences.json", false },
        { "game.log", true }, { "game.log", false },
        { "level file", true }, { "level file", false },
        { "game.json", true }, { "game.json", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void What_is_not_a_file_is_refused_by_name_at_once(string where, bool pipe)
    {
        if (OperatingSystem.IsWindows()) return;
        var content = Path.Combine(dir, "levels");
        Directory.CreateDirectory(content);
        // A real settings file is copied in, so that in the level file case the only thing wrong
        // is the level file.
        File.Copy(Path.Combine(GameFixture.ContentDir, ContentLoader.SettingsFile), Path.Combine(content, ContentLoader.SettingsFile));
        string target = where switch
        {
            "level file" => Path.Combine(dir, "one.json"),
            "game.json" => Path.Combine(content, ContentLoader.SettingsFile),
            _ => Path.Combine(dir, where),
        };
        // Clears the way for the pipe or folder. Only game.json exists by now, and File.Delete
        // does nothing for a missing file.
        File.Delete(target);
        if (pipe) MakePipe(target);
        else Directory.CreateDirectory(target);

        // Each branch uses the file as the game would and returns the text in which the refusal
        // shows: the recent log lines, the error stream or the exception's message. The two saved
        // files are both read and written, so neither direction may block or replace the target.
        string said = ReadWithin(where switch
        {
            "data.dat" => () => { SA.Hide.Load(); SA.Hide.Save(); return string.Join("\n", Log.recent); },
            "preferences.json" => () => { Preferences.GetInt("Money"); Preferences.SetInt("Money", 3); return string.Join("\n", Log.recent); },
            "game.log" => () =>
            {
                using var err = new StringWriter();
                var old = Console.Error;
                // The error stream is shared by the whole process, so it is restored in the
                // finally before the captured text is returned.
                Console.SetError(err);
                try { Log.OpenFile(target); Log.Info("a line"); }
                finally { Console.SetError(old); Log.CloseFile(); }
                return err.ToString();
            },
            "level file" => () => ContentError(() => ContentLoader.Load(content, target)),
            _ => () => ContentError(() => ContentLoader.Load(content)),
        });

        Assert.Contains(pipe ? "is a named pipe (FIFO), not a file" : "is a folder, not a file", said);
        // Left as it was: nothing was written over it, nor moved away.
        Assert.True(pipe ? File.Exists(target) && FileKind.NotAFile(target) != null : Directory.Exists(target));
    }

    [Fact]
    public void Plain_files_links_to_them_and_missing_files_pass()
    {
        var file = Path.Combine(dir, "plain.json");
        File.WriteAllText(file, "{}");
        Assert.Null(FileKind.NotAFile(file));
        // Null means no objection, and a missing file gets none.
        Assert.Null(FileKind.NotAFile(Path.Combine(dir, "missing.json")));
        if (OperatingSystem.IsWindows()) return;
        var link = Path.Combine(dir, "link.json");
        File.CreateSymbolicLink(link, file);
        // NotAFile judges what the link leads to, while IsLink looks at the link itself.
        Assert.Null(FileKind.NotAFile(link));
        Assert.True(FileKind.IsLink(link));
        Assert.False(FileKind.IsLink(file));
        Assert.Equal("is a device, not a file", FileKind.NotAFile("/dev/null"));
    }

    [Fact]
    public void A_real_path_follows_every_link_along_the_way()
    {
        if (OperatingSystem.IsWindows()) return;
        var inside = Path.Combine(dir, "levels");
        var outside = Path.Combine(dir, "elsewhere");
        Directory.CreateDirectory(inside);
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.json"), "{}");
        File.WriteAllText(Path.Combine(inside, "own.json"), "{}");
        File.CreateSymbolicLink(Path.Combine(inside, "direct.json"), Path.Combine(outside, "secret.json"));
        // A relative target counts from the folder that holds the link, not from the working
        // directory, so this one leads from levels to elsewhere.
        File.CreateSymbolicLink(Path.Combine(inside, "relative.json"), "../elsewhere/secret.json");
        Directory.CreateSymbolicLink(Path.Combine(inside, "sub"), outside);
        File.CreateSymbolicLink(Path.Combine(inside, "alias.json"), "own.json");
        // A link to itself has no end; RealPath must give up with an IOException and not go round
        // for ever.
        File.CreateSymbolicLink(Path.Combine(inside, "loop.json"), "loop.json");

        Assert.True(FileKind.LiesInside(Path.Combine(inside, "own.json"), inside));
        Assert.True(FileKind.LiesInside(Path.Combine(inside, "alias.json"), inside));
        Assert.False(FileKind.LiesInside(Path.Combine(inside, "direct.json"), inside));
        Assert.False(FileKind.LiesInside(Path.Combine(inside, "relative.json"), inside));
        // Here the last part is a plain file and only the folder sub is a link, so looking at the
        // last part alone would miss it.
        Assert.False(FileKind.LiesInside(Path.Combine(inside, "sub", "secret.json"), inside));
        Assert.Equal(Path.Combine(outside, "secret.json"), FileKind.RealPath(Path.Combine(inside, "sub", "secret.json")));
        Assert.Throws<IOException>(() => FileKind.RealPath(Path.Combine(inside, "loop.json")));
        // The levels folder itself may be reached through a link.
        var linkedFolder = Path.Combine(dir, "linked-levels");
        Directory.CreateSymbolicLink(linkedFolder, inside);
        // Both sides have to be resolved: own.json really lies under levels, which would seem to
        // be outside linked-levels if the folder were compared as written.
        Assert.True(FileKind.LiesInside(Path.Combine(linkedFolder, "own.json"), linkedFolder));
    }
}
