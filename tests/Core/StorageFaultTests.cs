/*
 * Puts the storage and log code through failing writes, unwritable folders, taken names, symbolic
 * links and size limits, and checks that existing data stays intact and the trouble is logged.
 * Faults are made with real files, with write callbacks that throw, and with a stream that refuses
 * all data. Storage and Log are static, so the constructor resets the engine, empties the recent
 * log lines and selects a fresh folder before each test. Tests that need a fixed time or a small
 * cap set the matching static field themselves. Some cases depend on Unix file features and return
 * early elsewhere.
 */
using System.Text;
using Platform;
using Xunit;

namespace Tests.Core;

/// <summary>The safe write, the quarantine, the line append and the log under disk faults.</summary>
public sealed class StorageFaultTests : IDisposable
{
    // An existing folder in which not even root can make a file.
    const string Unwritable = "/proc/self/fdinfo";

    readonly string dir = TempFolders.Make("storage");
    string Target => Path.Combine(dir, "data.dat");

    public StorageFaultTests()
    {
        Engine.Reset();
        Log.ClearRecent();
        Storage.SetDataPath(dir);
    }

    public void Dispose()
    {
        // The log file may lie in the test folder, and an open handle can keep the folder from
        // being deleted, so it is closed first.
        Log.CloseFile();
        TempFolders.TryDelete(dir);
    }

    [Fact]
    public void A_safe_write_replaces_the_whole_file_and_leaves_no_temporary_file()
    {
        File.WriteAllText(Target, "old content that is longer than the new one");
        // The new text is shorter than the old one, so writing over the file in place without
        // cutting it would leave a visible tail.
        Assert.True(Storage.SafeWrite(Target, "new"u8, "test file"));
        Assert.Equal("new", File.ReadAllText(Target));
        Assert.Equal(new[] { Target }, Directory.GetFiles(dir));
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_old_complete_file()
    {
        File.WriteAllText(Target, "old");
        // An exception that is not an I/O error passes through to the caller, because it is a bug
        // in the callback and not a disk fault. The old file must survive it all the same.
        var e = Assert.Throws<InvalidOperationException>(() => Storage.SafeWrite(Target, s =>
        {
            s.Write("half of the n"u8);
            // The flush pushes the partial bytes out of the stream's buffer, so the failure comes
            // after data has been written.
            s.Flush();
            throw new InvalidOperationException("cut off");
        }, "test file"));
        Assert.Equal("cut off", e.Message);
        Assert.Equal("old", File.ReadAllText(Target));
        Assert.False(TempFolders.HasTemporaryFiles(dir));

        // A full disk half-way is reported, not thrown, and the old file stays too.
        Assert.False(Storage.SafeWrite(Target, s =>
        {
            s.Write("half"u8);
            throw new IOException("No space left on device");
        }, "test file"));
        Assert.True(Log.Contains("No space left on device"));
        Assert.Equal("old", File.ReadAllText(Target));
        Assert.False(TempFolders.HasTemporaryFiles(dir));

        // An earlier run killed mid-write left its temporary file: the next write goes through, and
        // the next start (holding the folder's lock) sweeps the leftover away.
        var leftover = Storage.TempPathFor(Target);
        File.WriteAllText(leftover, "half of");
        Assert.Equal("old", File.ReadAllText(Target));
        Assert.True(Storage.SafeWrite(Target, s => s.Write("new"u8), "test file"));
        Assert.Equal("new", File.ReadAllText(Target));
        // The count of 1 shows that the write before neither reused nor removed the leftover: it
        // worked under a temporary name of its own.
        Assert.Equal(1, Storage.SweepTemporaryFiles(dir));
        Assert.False(TempFolders.HasTemporaryFiles(dir));
        Assert.Equal("new", File.ReadAllText(Target));
    }

    [Fact]
    public void A_folder_that_takes_no_files_is_reported_and_a_write_there_fails_with_a_log_line()
    {
        // The folder belongs to the Linux proc file system; on other systems the test ends here
        // and passes.
        if (!Directory.Exists(Unwritable)) return;
        Assert.True(Storage.CanWrite(dir, out _));
        Assert.Empty(Directory.GetFiles(dir)); // the probe is gone
        Assert.False(Storage.CanWrite(Unwritable, out string reason));
        Assert.NotEmpty(reason);

        Assert.False(Storage.UseDataFolder(Unwritable, out string problem));
        Assert.Contains("cannot be written", problem);
        File.WriteAllText(Target, "a file, not a folder");
        // A path below an ordinary file can never become a folder, which gives a second kind of
        // failure that does not depend on access rights.
        Assert.False(Storage.UseDataFolder(Path.Combine(Target, "sub"), out _));
        // Going back to a good folder must work after two refusals.
        Assert.True(Storage.UseDataFolder(dir, out _));

        // The last argument is the name used for the file in messages, so the log line can be
        // found by "test file".
        Assert.False(Storage.SafeWrite(Path.Combine(Unwritable, "data.dat"), "x"u8, "test file"));
        Assert.True(Log.Contains("Cannot write test file"));
    }

    [Fact]
    public void The_quarantine_keeps_the_damaged_file_under_a_clear_name()
    {
        File.WriteAllText(Target, "damaged");
        var when = new DateTime(2026, 12, 24, 1, 2, 3);
        // The time goes into the name of the copy, so the clock is frozen to make that name
        // predictable: 01:02:03 becomes 010203.
        Storage.clock = () => when;

        var kept = Storage.Quarantine(Target, "test file", "it is broken");
        Assert.Equal(Path.Combine(dir, "data.dat.damaged-20261224-010203"), kept);
        Assert.Equal("damaged", File.ReadAllText(kept!));
        Assert.False(File.Exists(Target));
        Assert.Single(Log.recent, l => l.Contains("it is broken", StringComparison.Ordinal));

        // A second damaged file in the same second gets its own name.
        File.WriteAllText(Target, "damaged again");
        // The clock has not moved, so the plain name is taken and the second copy gets "-2"
        // instead of replacing the first.
        Assert.Equal(kept + "-2", Storage.Quarantine(Target, "test file", "broken again"));
        Assert.Equal("damaged", File.ReadAllText(kept!));
        // Once the damaged file has been moved away, its old name can be written again.
        Assert.True(Storage.SafeWrite(Target, "fresh"u8, "test file"));
    }

    [Fact]
    public void When_no_copy_can_be_kept_the_damaged_file_stays_and_is_not_overwritten()
    {
        File.WriteAllText(Target, "damaged");
        var when = new DateTime(2026, 12, 24, 1, 2, 3);
        Storage.clock = () => when;
        // Fills the names for attempts 1 to 9 in the frozen second, which leaves the quarantine no
        // free name.
        for (int i = 1; i <= 9; i++) File.WriteAllText(Storage.QuarantineName(Target, when, i), "taken");

        // Null means that no copy was made. The path then becomes protected, and both SafeWrite
        // and AppendLine refuse it, because writing would destroy the only copy of the data.
        Assert.Null(Storage.Quarantine(Target, "test file", "it is broken"));
        Assert.Equal("damaged", File.ReadAllText(Target));
        Assert.True(Storage.IsProtected(Target));
        Assert.False(Storage.SafeWrite(Target, "new"u8, "test file"));
        Assert.False(Storage.AppendLine(Target, "new", "test file"));
        Assert.Equal("damaged", File.ReadAllText(Target));

        // A new run (the same folder read afresh) tries again.
        Storage.SetDataPath(dir);
        Assert.False(Storage.IsProtected(Target));
    }

    [Fact]
    public void Damaged_preferences_are_never_lost_even_when_their_copy_cannot_be_kept()
    {
        var prefs = Path.Combine(dir, Preferences.FileName);
        File.WriteAllText(prefs, "{\"Money\": 12");
        var when = new DateTime(2026, 12, 24, 1, 2, 3);
        Storage.clock = () => when;
        // The names have to be taken before the folder is read again below, since reading the
        // broken file is what sets off the quarantine.
        for (int i = 1; i <= 9; i++) File.WriteAllText(Storage.QuarantineName(prefs, when, i), "taken");
        Storage.SetDataPath(dir);

        // The broken text does contain 12, but nothing is salvaged from it: the default 0 is
        // returned.
        Assert.Equal(0, Preferences.GetInt("Money"));
        // The new value is kept in memory only. Saving it would replace the damaged file, which
        // must still hold its old text two lines further down.
        Preferences.SetInt("Money", 40);
        Assert.Equal(40, Preferences.GetInt("Money")); // played on in memory
        Assert.Equal("{\"Money\": 12", File.ReadAllText(prefs));
        Assert.True(Log.Contains("no copy of it could be kept"));
    }

    [Fact]
    public void Appended_lines_stay_whole_after_a_torn_line()
    {
        var log = Path.Combine(dir, "analytics", "events.jsonl");
        // The analytics folder does not exist yet, so this append has to create it.
        Assert.True(Storage.AppendLine(log, "{\"a\":1}", "events"));
        // A crash in the middle of a line leaves a torn tail: the next append drops it.
        File.AppendAllText(log, "{\"b\":");
        Assert.True(Storage.AppendLine(log, "{\"c\":3}", "events"));
        Assert.True(Storage.AppendLine(log, "{\"d\":\"é\"}", "events"));
        // The torn {"b": has no line end, so the next append cuts it off before adding its own
        // line. Without that, {"c":3} would be glued to it and both records would be unreadable.
        Assert.Equal("{\"a\":1}\n{\"c\":3}\n{\"d\":\"é\"}\n", File.ReadAllText(log, Encoding.UTF8));

        // A file that is one torn line and nothing else.
        var other = Path.Combine(dir, "torn.jsonl");
        // No line end exists anywhere in this file, so the search for the last whole line runs
        // back to the start and all 2000 characters are dropped.
        File.WriteAllText(other, new string('x', 2000));
        Assert.True(Storage.AppendLine(other, "ok", "events"));
        Assert.Equal("ok\n", File.ReadAllText(other));

        // A line break inside the text would make two records out of one, so it is treated as a
        // caller's mistake and throws, while a disk fault only returns false.
        Assert.Throws<ArgumentException>(() => Storage.AppendLine(log, "two\nlines", "events"));
        Assert.False(Storage.AppendLine(Path.Combine(Unwritable, "x.jsonl"), "x", "events"));
    }

    [Fact]
    public void The_log_never_throws_when_its_file_cannot_be_written()
    {
        // The counter is compared with its value before the test, so failures counted earlier do
        // not matter.
        int failures = Log.fileFailures;
        Log.UseStream(new FullDisk()); // every write there fails as on a full disk
        Log.Info("a line for a full disk");
        Log.Error("and another one");
        Assert.Equal(failures + 1, Log.fileFailures); // reported once, then the file is dropped
        // The line is kept in memory even though the file could not take it.
        Assert.True(Log.Contains("and another one"));

        Log.OpenFile(Path.Combine(Unwritable, "game.log")); // cannot be opened: no throw either
        Log.Info("still fine");
        Log.CloseFile();
        Assert.True(Log.Contains("still fine"));
    }

    /// <summary>
    /// Each case puts a symbolic link where the program is about to write or read, pointing to a
    /// file outside the data folder. After the writing cases, that file must still hold "{}".
    /// </summary>
    [Theory]
    [InlineData("the old temporary name of a save")]
    [InlineData("an analytics file")]
    [InlineData("the log file")]
    [InlineData("a level file")]
    public void A_link_planted_in_the_data_or_levels_folder_is_never_followed_out_of_it(string planted)
    {
        // Creating symbolic links on Windows can need special rights, so the test is limited to
        // other systems.
        if (OperatingSystem.IsWindows()) return;
        var victim = Path.Combine(TempFolders.Make("elsewhere"), "victim.json");
        File.WriteAllText(victim, "{}");
        switch (planted)
        {
            case "the old temporary name of a save":
                File.CreateSymbolicLink(Target + ".tmp", victim);
                // The write must succeed without going through Target + ".tmp"; following the link
                // would put "saved" into the victim.
                Assert.True(Storage.SafeWrite(Target, "saved"u8, "test file"));
                Assert.Equal("saved", File.ReadAllText(Target));
                break;
            case "an analytics file":
                var events = Path.Combine(dir, "analytics", "GameAnalytics.jsonl");
                Directory.CreateDirectory(Path.GetDirectoryName(events)!);
                File.CreateSymbolicLink(events, victim);
                // An append goes to the file itself and not to a temporary one, so a link there
                // can only be refused, with the reason handed back.
                Assert.False(Storage.TryAppendLine(events, "{\"event\":1}", out string error));
                Assert.Contains("symbolic link", error);
                break;
            case "the log file":
                var log = Path.Combine(dir, "game.log");
                File.CreateSymbolicLink(log, victim);
                Log.OpenFile(log);
                Log.Info("a line");
                Log.CloseFile();
                break;
            case "a level file":
                var levels = Path.Combine(dir, "levels");
                Directory.CreateDirectory(levels);
                foreach (var f in Directory.GetFiles(Tests.Game.GameFixture.ContentDir)) File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
                // The victim gets the real level's content, so the refusal can only come from the
                // link and not from a level that fails to load.
                File.Copy(Path.Combine(levels, "level03.json"), victim, true);
                File.Delete(Path.Combine(levels, "level03.json"));
                File.CreateSymbolicLink(Path.Combine(levels, "level03.json"), victim);
                var content = global::Game.Content.ContentLoader.Load(levels);
                Assert.Contains(content.refused, r => r.Contains("level03.json is a link that leads out of the levels folder", StringComparison.Ordinal));
                Assert.DoesNotContain(content.levels, l => l.file.EndsWith("level03.json", StringComparison.Ordinal));
                // Returns before the final check, because in this case the victim holds a level
                // and no longer "{}".
                return;
        }
        Assert.Equal("{}", File.ReadAllText(victim));
    }

    [Fact]
    public void A_read_only_file_is_left_as_it_is_with_one_warning()
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(Target, "kept");
        // On Unix, renaming a new file over an old one needs rights on the folder only, so the
        // system would not stop such a replacement. The file's own read-only mode has to be
        // respected by SafeWrite.
        File.SetUnixFileMode(Target, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Assert.False(Storage.SafeWrite(Target, "new"u8, "saved data"));
        // The repeated attempt fails as well but adds no second warning, which the Single check
        // below relies on.
        Assert.False(Storage.SafeWrite(Target, "newer"u8, "saved data"));
        Assert.Equal("kept", File.ReadAllText(Target));
        Assert.Single(Log.recent, l => l.Contains("is read-only", StringComparison.Ordinal));
        // Made writable again, it is saved again.
        File.SetUnixFileMode(Target, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // The earlier refusals are not remembered: the mode is looked at again for each write.
        Assert.True(Storage.SafeWrite(Target, "new"u8, "saved data"));
        Assert.Equal("new", File.ReadAllText(Target));
    }

    [Fact]
    public void A_failing_write_is_said_once_until_it_works_again()
    {
        var inMissing = Path.Combine(Unwritable, "data.dat");
        if (!Directory.Exists(Unwritable)) return;
        // Saving may be retried again and again while a fault lasts, so three failures on the same
        // path must give one log line.
        for (int i = 0; i < 3; i++) Assert.False(Storage.SafeWrite(inMissing, "x"u8, "saved data"));
        Assert.Single(Log.recent, l => l.Contains("Cannot write saved data", StringComparison.Ordinal));
        // With writes off (a full disk) nothing is tried or said.
        Log.ClearRecent();
        // A reason set here switches writing off as a whole. Target lies in a healthy folder, so
        // the false results below come from this switch alone.
        Storage.writesOff = "the disk is full";
        Assert.False(Storage.SafeWrite(Target, "x"u8, "saved data"));
        Assert.False(Storage.AppendLine(Target, "x", "events"));
        Assert.False(File.Exists(Target));
        Assert.Empty(Log.recent);
        // Not even a damaged file is moved aside.
        File.WriteAllText(Target, "damaged");
        // Moving a file is a change on disk too, so the quarantine gives up with null and the file
        // keeps its name and content.
        Assert.Null(Storage.Quarantine(Target, "saved data", "it is broken"));
        Assert.Equal("damaged", File.ReadAllText(Target));
        Assert.Empty(Directory.GetFiles(dir, "data.dat.damaged-*"));
    }

    [Fact]
    public void The_log_file_is_rotated_past_its_cap_keeping_one_old_copy()
    {
        var log = Path.Combine(dir, "game.log");
        var old = Log.RotatedPath(log);
        Assert.Equal(Path.Combine(dir, "game.1.log"), old);
        // The cap is static and would affect later tests, so the finally block puts the default
        // back.
        Log.capBytes = 4096;
        try
        {
            // A file already past the cap from an earlier run is moved aside at the start.
            File.WriteAllText(log, new string('x', 5000) + "\n");
            Log.OpenFile(log);
            // 5000 characters and one line end make 5001 bytes, already over the cap of 4096, so
            // the whole file was moved aside on opening.
            Assert.Equal(5001, new FileInfo(old).Length);
            // The messages alone come to 7690 characters, so the cap is passed again and the file
            // rotates at least once during the loop.
            for (int i = 0; i < 300; i++) Log.Info($"line {i} of a long session");
            Log.CloseFile();
            Assert.True(new FileInfo(log).Length < 4096);
            // Rotation must come close to the cap and not much earlier; the 100 bytes leave room
            // for one line that no longer fitted.
            Assert.True(new FileInfo(old).Length >= 4096 - 100);
            Assert.Contains("line 299 of a long session", File.ReadAllText(log));
            Assert.DoesNotContain("xxxx", File.ReadAllText(old)); // the copy before is dropped
            // However often the file rotated, only the current log and a single old copy remain.
            Assert.Equal(2, Directory.GetFiles(dir, "game*.log").Length);
        }
        finally { Log.capBytes = Log.DefaultCap; }
    }

    /// <summary>
    /// Refuses both forms of Write, so it fails whichever one the log's writer calls.
    /// </summary>
    sealed class FullDisk : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }
}
