using Platform;
using Xunit;

namespace Tests.Core;

/// <summary>What an unhandled error leaves in the data folder.</summary>
public class CrashReportTests
{
    static InvalidOperationException Thrown()
    {
        try { throw new InvalidOperationException("the frame broke"); }
        catch (InvalidOperationException e) { return e; }
    }

    [Fact]
    public void A_crash_leaves_a_report_and_the_last_input_beside_it_and_touches_nothing_else()
    {
        Engine.Reset();
        var dir = TempFolders.Make("crash");
        Storage.SetDataPath(dir);
        File.WriteAllBytes(Path.Combine(dir, "data.dat"), new byte[] { 9, 8, 7 });
        Storage.clock = () => new DateTime(2026, 12, 24, 1, 2, 3);
        Log.ClearRecent();
        for (int i = 0; i < 450; i++) Log.Info($"line {i}");
        for (int i = 0; i < 40 * 60; i++) Engine.Step(1f / 60f);

        string? path = CrashReport.Write(Thrown(), new[] { "Level: 3 (level03.json)" }, new ReplayHeader { gameVersion = Device.appVersion });
        Assert.Equal(Path.Combine(dir, "crash-20261224-010203.txt"), path);
        string text = File.ReadAllText(path!);
        Assert.Contains("InvalidOperationException: the frame broke", text);
        Assert.Contains($"Version: {Device.appVersion}", text);
        Assert.Contains("Level: 3 (level03.json)", text);
        // The last 200 lines, and not one more.
        Assert.Contains("[info] line 449", text);
        Assert.Contains("[info] line 250", text);
        Assert.DoesNotContain("[info] line 249", text);

        // 30 s of the 40 s of input: the end of the run only.
        var tail = Replay.Read(CrashReport.ReplayPathFor(path!));
        Assert.Equal(30 * 60, tail.frames.Length);
        Assert.Equal(10 * 60 + 1, tail.header.firstFrame);
        Assert.False(tail.header.wholeRun);

        // A second crash in the same second gets a name of its own, even with saving off for the
        // run (which stays off); the saved data stays as it was.
        Storage.writesOff = "a level file tried on the player's folder";
        Assert.Equal(Path.Combine(dir, "crash-20261224-010203-2.txt"), CrashReport.Write(Thrown(), Array.Empty<string>(), null));
        Assert.NotNull(Storage.writesOff);
        Assert.Equal(new byte[] { 9, 8, 7 }, File.ReadAllBytes(Path.Combine(dir, "data.dat")));
        Assert.Equal(new[] { "crash-20261224-010203-2.txt", "crash-20261224-010203.replay", "crash-20261224-010203.txt", "data.dat" },
            Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Engine.Reset();
    }
}
