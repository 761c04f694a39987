/*
 * Exercises the steps that settle where saved data goes: a default folder that fails with a
 * report, a private temporary folder as fallback, and a lock file that admits one holder. Each
 * test gets its own folder, because xUnit builds a new instance per test; the constructor makes it
 * the data path and Dispose resets the engine before deleting it. Tests that rely on Unix paths or
 * links return early on Windows.
 */
using Platform;
using Xunit;

namespace Tests.Core;

/// <summary>Choosing the data folder, its fallback, and the lock that keeps a second game out of it.</summary>
public sealed class DataFolderTests : IDisposable
{
    readonly string dir = TempFolders.Make("data-folder");

    public DataFolderTests()
    {
        Engine.Reset();
        Log.ClearRecent();
        Storage.SetDataPath(dir);
    }

    public void Dispose()
    {
        Engine.Reset();
        TempFolders.TryDelete(dir);
    }

    [Fact]
    public void A_default_folder_that_cannot_be_made_is_reported_not_thrown()
    {
        if (OperatingSystem.IsWindows()) return;
        string? old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // On Linux /proc is a kernel file system where nobody can create a folder, not even
            // root, so the failure does not depend on the rights of the user running the tests.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/proc/nope");
            var chosen = Storage.DefaultDataPath();
            Assert.Equal("/proc/nope/Shapeshift", chosen);
            Assert.False(Storage.UseDataFolder(chosen!, out string problem, out bool full));
            Assert.False(full);
            Assert.NotEmpty(problem);
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even when an assert
            // fails.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
            Storage.SetDataPath(dir);
        }
    }

    [Fact]
    public void The_fallback_folder_is_new_and_private_every_time()
    {
        var a = Storage.MakePrivateFolder();
        var b = Storage.MakePrivateFolder();
        try
        {
            Assert.NotEqual(a, b);
            Assert.Empty(Directory.GetFileSystemEntries(a));
            // GetFullPath puts the temporary path in normal form, so the comparison is of like
            // with like.
            Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), a);
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(a));
        }
        finally
        {
            TempFolders.TryDelete(a);
            TempFolders.TryDelete(b);
        }
    }

    [Fact]
    public void Only_one_holder_of_a_folder_at_a_time_and_the_lock_goes_with_it()
    {
        // The block form of using matters: the lock is released at its closing brace, before the
        // folder is taken again below.
        using (var first = DataFolderLock.TryTake(dir, out bool busy, out string problem))
        {
            Assert.NotNull(first);
            Assert.False(busy, problem);
            // A second open of the lock file, as a second game makes it, is refused while the first lasts.
            Assert.Null(DataFolderLock.TryTake(dir, out busy, out problem));
            Assert.True(busy);
            Assert.NotEmpty(problem);
            // Another folder is free.
            var other = TempFolders.Make("data-folder-other");
            using var second = DataFolderLock.TryTake(other, out busy, out _);
            Assert.NotNull(second);
        }
        // The lock file stays (removing it could let two games in), and the lock is free again.
        Assert.True(File.Exists(Path.Combine(dir, DataFolderLock.FileName)));
        using var again = DataFolderLock.TryTake(dir, out bool stillBusy, out _);
        Assert.NotNull(again);
        Assert.False(stillBusy);
    }

    [Fact]
    public void A_lock_file_planted_as_a_link_is_not_followed()
    {
        if (OperatingSystem.IsWindows()) return;
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep");
        File.CreateSymbolicLink(Path.Combine(dir, DataFolderLock.FileName), victim);
        Assert.Null(DataFolderLock.TryTake(dir, out bool busy, out string problem));
        // Not busy, yet refused: a link is reported as a problem of its own, not as another game
        // holding the folder.
        Assert.False(busy);
        Assert.Contains("symbolic link", problem);
        Assert.Equal("keep", File.ReadAllText(victim));
    }
}
