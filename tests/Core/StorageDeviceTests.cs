/*
 * Checks that preferences reach the disk and can be read back, that damaged preference files are
 * set aside, and that only web addresses are passed on to the system. Each test works in a
 * temporary folder of its own, to which the constructor points the static Storage after resetting
 * the engine. Calling SetDataPath again on the same folder drops what is in memory, so the values
 * asserted afterwards come from the file. Dispose removes the folder.
 */
using Platform;
using Xunit;

namespace Tests.Core;

public sealed class StorageDeviceTests : IDisposable
{
    /// <summary>
    /// The random part keeps test instances apart, so none finds preferences left by another.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "prefs-test-" + Guid.NewGuid().ToString("N"));
    string PrefsFile => Path.Combine(dir, "preferences.json");

    public StorageDeviceTests()
    {
        Engine.Reset();
        Log.ClearRecent();
        // Tests that write PrefsFile directly rely on the folder existing after this call.
        Storage.SetDataPath(dir);
    }

    public void Dispose()
    {
        // A folder that is already gone or still in use raises an IOException, which must not turn
        // a passed test into a failed one.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Preferences_survive_a_restart()
    {
        Preferences.SetInt("level", 4);
        Preferences.SetInt("coins", 120);
        Preferences.SetInt("coins", 130);
        Preferences.SetInt("gone", 1);
        Preferences.DeleteKey("gone");

        Storage.SetDataPath(dir); // what a restart does: the same folder, read afresh
        Assert.Equal(4, Preferences.GetInt("level"));
        Assert.Equal(130, Preferences.GetInt("coins"));
        Assert.False(Preferences.HasKey("gone"));
        Assert.Equal(7, Preferences.GetInt("missing", 7));
        Assert.Equal(dir, Storage.persistentDataPath);
        Assert.False(TempFolders.HasTemporaryFiles(dir));

        // Another data folder has its own preferences.
        var other = dir + "-other";
        // Storage is pointed back to the test's own folder before the other one is deleted, even
        // when the assertion fails, so no later write goes to a deleted place.
        try
        {
            Storage.SetDataPath(other);
            Assert.Equal(0, Preferences.GetInt("level"));
        }
        finally
        {
            Storage.SetDataPath(dir);
            Directory.Delete(other, true);
        }
    }

    /// <summary>
    /// The cases cover text that is not JSON, JSON that is not an object, and a right key with a
    /// value that is no whole number.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"level\": \"three\"}")]
    [InlineData("{\"level\": 3.5}")]
    public void DamagedPreferencesGiveDefaultsAndALogLine(string content)
    {
        File.WriteAllText(PrefsFile, content);
        Storage.SetDataPath(dir);
        // The default is 2, so reading 3.5 as 3 or 4 would be noticed.
        Assert.Equal(2, Preferences.GetInt("level", 2));
        Assert.True(Log.Contains("damaged"));
        // The damaged text must survive unchanged under a new name, so the player's data can still
        // be recovered by hand.
        var kept = Directory.GetFiles(dir, "preferences.json.damaged-*");
        Assert.Single(kept);
        Assert.Equal(content, File.ReadAllText(kept[0]));

        // Writing again repairs the file.
        Preferences.SetInt("level", 5);
        Storage.SetDataPath(dir);
        Assert.Equal(5, Preferences.GetInt("level"));
    }

    [Fact]
    public void A_key_written_twice_keeps_its_last_value_and_is_said_once()
    {
        // Of 12, 40 and 7 the last one wins, not the largest, and two repeats still give a single
        // log line.
        File.WriteAllText(PrefsFile, "{\"Money\": 12, \"Money\": 40, \"Money\": 7, \"level\": 2}");
        Storage.SetDataPath(dir);
        Assert.Equal(7, Preferences.GetInt("Money"));
        Assert.Equal(2, Preferences.GetInt("level"));
        Assert.Single(Log.recent, l => l.Contains("hold the key 'Money' more than once; the last value, 7, is used", StringComparison.Ordinal));
    }

    [Fact]
    public void Preferences_still_save_when_the_data_folder_was_removed()
    {
        Preferences.SetInt("a", 1);
        Directory.Delete(dir, true);
        // The value changes from 1 to 2, so reading 2 proves that this write recreated the folder.
        Preferences.SetInt("a", 2);
        Storage.SetDataPath(dir);
        Assert.Equal(2, Preferences.GetInt("a"));
    }

    [Theory]
    [InlineData("https://example.com/page?x=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://Example.com/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("http:///no-host", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OpenUrlPassesOnlyWebAddresses(string? url, bool opens)
    {
        var opened = new List<string>();
        // The recorder takes the place of the system call, so no browser starts and a refusal
        // shows as an empty list.
        Device.urlOpener = u => { opened.Add(u); return true; };
        Assert.Equal(opens, Device.OpenURL(url));
        Assert.Equal(opens ? 1 : 0, opened.Count);
        if (opens) Assert.StartsWith("http", opened[0]);
        else Assert.True(Log.Contains("Refused to open"));
    }
}
