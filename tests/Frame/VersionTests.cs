/*
 * Follows one version from the build file to the screen: the Version element in
 * Directory.Build.props must equal Device.appVersion, and each VersionsText found in the booted
 * game must show it after the word VERSION.
 */
using System.Text.RegularExpressions;
using Platform;
using StandardAssets;
using Tests.Game;
using Xunit;

namespace Tests.Frame;

/// <summary>The one version, from Directory.Build.props to the menu.</summary>
public partial class VersionTests
{
    [GeneratedRegex("<Version>([^<]+)</Version>")]
    private static partial Regex VersionElement();

    [Fact]
    public void The_menu_shows_the_version_set_for_the_build()
    {
        // The search climbs from the folder the tests run in to the nearest parent holding the
        // file; dir ends as null when none does.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var set = VersionElement().Match(File.ReadAllText(Path.Combine(dir!.FullName, "Directory.Build.props")));
        Assert.True(set.Success, "Directory.Build.props sets no Version");
        Assert.Equal(set.Groups[1].Value, Device.appVersion);

        GameFixture.Boot();
        var shown = Engine.FindAll<VersionsText>().ConvertAll(v => v.gameObject.GetComponent<Text>()!.text);
        Assert.NotEmpty(shown);
        Assert.All(shown, t => Assert.Equal("VERSION " + set.Groups[1].Value, t));
        Engine.Reset();
    }
}
