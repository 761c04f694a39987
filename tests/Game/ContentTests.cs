using Game.Content;
using Xunit;

namespace Tests.Game;

public class ContentTests
{
    [Fact]
    public void The_shipped_content_loads_cleanly()
    {
        var c = ContentLoader.Load(GameFixture.ContentDir);
        Assert.Empty(c.refused);
        Assert.Equal(c.settings.levels.Count, c.levels.Count);
        Assert.True(c.levels.Count >= 3);
    }

    [Theory]
    [InlineData("{ \"objects\": [ { \"type\": \"Ground\", \"position\": [0,0,0] } ], \"route\": [[0,1]] }", "no Finish")]
    [InlineData("{ \"objects\": [ { \"type\": \"Ground\", \"position\": [10,0,0] }, { \"type\": \"Finish\", \"position\": [0,0,5] } ], \"route\": [[0,1]] }", "origin")]
    [InlineData("{ \"objects\": [ { \"type\": \"Tower\", \"name\": \"t1\", \"position\": [0,0,0] } ], \"route\": [[0,1]] }", "objects[0] (Tower 't1'): field 'type' is unknown")]
    [InlineData("{ \"objects\": [ { \"type\": \"Ground\", \"position\": [0,0] } ] }", "field 'position' needs 3 numbers")]
    [InlineData("{ \"objects\": [ { \"type\": \"Ground\", \"position\": [0,0,0], \"layout\": \"Sideways\" } ] }", "layout: the value is not a Grounds name; expected one of NoWalls")]
    [InlineData("{ \"objects\": [ ", "line")]
    public void A_broken_level_is_refused_with_file_object_and_field(string json, string expected)
    {
        var errors = new List<string>();
        try
        {
            var level = ContentLoader.Parse<LevelData>("bad.json", json);
            ContentValidator.CheckLevel("bad.json", level, errors);
        }
        catch (ContentException e) { errors.Add(e.Message); }
        Assert.Contains(errors, e => e.Contains("bad.json") && e.Contains(expected));
    }

    [Fact]
    public void Settings_without_a_normal_speed_or_a_camera_view_are_refused()
    {
        var s = ContentLoader.Read<GameSettingsData>(Path.Combine(GameFixture.ContentDir, ContentLoader.SettingsFile));
        s.animalSpecs.RemoveAll(a => a.type == GlobalSettings.Animals.Normal);
        s.cameraViews.RemoveAll(v => v.type == GlobalSettings.CameraTypes.End);
        var errors = new List<string>();
        ContentValidator.CheckSettings("game.json", s, errors);
        Assert.Contains(errors, e => e.Contains("Normal"));
        Assert.Contains(errors, e => e.Contains("no End view"));
    }

    [Fact]
    public void One_broken_level_leaves_the_others_playable()
    {
        var dir = TempFolders.Make("content");
        foreach (var f in Directory.GetFiles(GameFixture.ContentDir)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(dir, "level02.json"), "{ not json");
        var c = ContentLoader.Load(dir);
        Assert.Equal(c.settings.levels.Count - 1, c.levels.Count);
        Assert.Single(c.refused);
        Assert.Contains("level02.json", c.refused[0]);
    }
}
