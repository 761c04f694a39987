/*
 * Exercises the loading and validation of settings and level files, using the shipped content
 * folder and deliberately broken input. Whole-folder tests go through ContentLoader.Load, which
 * either throws ContentException or returns content whose refused list explains what was left out.
 * Single-file tests parse or read first and then hand the object to ContentValidator, which
 * appends messages to a caller-supplied list. Tests that break files on disk write into a
 * temporary folder, so the source content stays as it is. One test also boots the game on each
 * shipped level and compares the built components with the raw JSON.
 */
using System.Text.Json;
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
        // settings.levels lists the names asked for, while c.levels holds the levels that were
        // accepted, so equal counts mean none was dropped on the way.
        Assert.Equal(c.settings.levels.Count, c.levels.Count);
        Assert.True(c.levels.Count >= 3);
    }

    [Fact]
    public void A_level_read_again_keeps_its_plan_and_one_changed_is_planned_anew()
    {
        var text = File.ReadAllText(Path.Combine(GameFixture.ContentDir, "level01.json"));
        // Each call parses a fresh LevelData, and CheckLevel is what fills in its plan. The errors
        // are not asserted here; a winnable plan is the evidence that matters.
        LevelData Check(string t)
        {
            var level = ContentLoader.Parse<LevelData>("level01.json", t);
            var errors = new List<string>();
            ContentValidator.CheckLevel("level01.json", level, errors);
            return level;
        }
        var first = Check(text);
        Assert.True(first.plan!.winnable);
        // Two separate LevelData objects end up holding the same plan instance, so the plan
        // outlives the object it was first made for and is found again from unchanged text.
        Assert.Same(first.plan, Check(text).plan);
        // Other bytes under the same name are planned again.
        var edited = Check(text + "\n");
        // A trailing newline changes the text but not the level's meaning: the plan must be a new
        // object, yet its route has as many points as before.
        Assert.NotSame(first.plan, edited.plan);
        Assert.Equal(first.plan.route.Count, edited.plan!.route.Count);
    }

    [Fact]
    public void Every_key_in_the_shipped_levels_lands_on_a_field()
    {
        var content = ContentLoader.Load(GameFixture.ContentDir);
        for (int level = 0; level < content.levels.Count; level++)
        {
            var hub = GameFixture.Boot(level: level);
            var file = content.levels[level].file;
            var built = hub.levelController.spawnedObject!.transform;
            // JsonDocument rejects comments and trailing commas by default, so both are allowed
            // explicitly for hand-edited level files.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var objects = doc.RootElement.GetProperty("objects");
            // Children are matched to file entries by index below. That pairing holds only if each
            // entry builds exactly one direct child, in file order.
            Assert.Equal(objects.GetArrayLength(), built.childCount);
            int i = 0;
            foreach (var o in objects.EnumerateArray())
            {
                var entry = PieceRegistry.Find(o.GetProperty("type").GetString()!)!;
                var component = built.GetChild(i).gameObject.GetComponent(entry.component)!;
                foreach (var key in o.EnumerateObject())
                {
                    // Record keys such as type and position belong to the piece's own record and
                    // have no component field to compare.
                    if (entry.recordKeys.Contains(key.Name)) continue;
                    var f = entry.Find(key.Name);
                    Assert.True(f != null, $"{Path.GetFileName(file)} objects[{i}]: '{key.Name}' lands on no field");
                    // The raw value is deserialized to the field's own type with the content
                    // options, so the comparison is between typed values rather than JSON text.
                    Assert.Equal(key.Value.Deserialize(f!.field.FieldType, ContentJson.Options), f.field.GetValue(component));
                }
                i++;
            }
        }
    }

    [Fact]
    public void Every_piece_type_builds_its_component_and_names_its_fields()
    {
        Assert.Equal(PieceRegistry.Names, ContentValidator.KnownTypes);
        foreach (var e in PieceRegistry.All)
        {
            Assert.Contains("position", e.recordKeys);
            Assert.Contains("type", e.recordKeys);
            // A component field sharing a record key's name would be skipped by the key-by-key
            // comparison of the shipped levels, so the two sets must stay disjoint.
            Assert.DoesNotContain(e.fields, f => e.recordKeys.Contains(f.key));
        }
    }

    /// <summary>
    /// Each case pairs a level with a fragment of the message it must cause. Some fragments stop
    /// before a list of allowed names, so adding a name does not break them. In the 'about' case
    /// the text counts 9 + 1 + 10 = 20 characters, the line break being one.
    /// </summary>
    [Theory]
    [InlineData("{ \"objects\": [ { \"type\": \"Ground\", \"position\": [0,0,0] } ], \"route\": [[0,1]] }", "no Finish")]
    [InlineData("{ \"objects\": [ { \"type\": \"Ground\", \"position\": [10,0,0] }, { \"type\": \"Finish\", \"position\": [0,0,5] } ], \"route\": [[0,1]] }", "origin")]
    [InlineData("{ \"objects\": [ { \"type\": \"Catapult\", \"name\": \"t1\", \"position\": [0,0,0] } ], \"route\": [[0,1]] }", "at $.objects[0]: field 'type' names no piece type; expected one of ")]
    [InlineData("{ \"objects\": [ { \"type\": \"Guard\", \"name\": \"g1\", \"position\": [0,0,0], \"body\": \"Enemy1\", \"gun\": \"Gun1\", \"wander\": true, \"points\": [[0,1]] } ] }", "objects[0] (Guard 'g1'): field 'points' has 1 point; a patrol needs at least 2")]
    [InlineData("{ \"objects\": [ { \"type\": \"Guard\", \"name\": \"g1\", \"position\": [0,0,0], \"body\": \"Enemy1\", \"points\": [[0,1]] } ] }", "objects[0] (Guard 'g1'): field 'gun' is missing")]
    [InlineData("{ \"objects\": [ { \"type\": \"Guard\", \"name\": \"g1\", \"position\": [0,0,0], \"gun\": \"Shield\", \"points\": [[0,1]] } ] }", "objects[0] (Guard 'g1'): field 'body' is missing")]
    [InlineData("{ \"objects\": [ { \"type\": \"Guard\", \"name\": \"g1\", \"position\": [0,0,0], \"body\": \"Enemy5\", \"gun\": \"Gun1\", \"points\": [[0,1]] } ] }", "field 'body': the value is not a Enemies name")]
    [InlineData("{ \"objects\": [ { \"type\": \"Tower\", \"name\": \"t1\", \"position\": [0,0,0] } ] }", "objects[0] (Tower 't1'): field 'line' is missing")]
    [InlineData("{ \"objects\": [ { \"type\": \"Tower\", \"name\": \"t1\", \"position\": [0,0,0], \"line\": [[0,1]] } ] }", "objects[0] (Tower 't1'): field 'line' needs exactly 2 points")]
    [InlineData("{ \"objects\": [ { \"type\": \"Ground\", \"position\": [0,0] } ] }", "objects[0] (Ground): field 'position' needs 3 numbers")]
    [InlineData("{ \"objects\": [ { \"type\": \"Ground\", \"position\": [0,0,0], \"layout\": \"Sideways\" } ] }", "objects[0] (Ground): field 'layout': the value is not a Grounds name; expected one of NoWalls")]
    [InlineData("{ \"objects\": [ { \"type\": \"Ground\", \"position\": [0,0,0], \"layot\": \"NoWalls\" } ] }", "objects[0] (Ground): field 'layot' is not a field of Ground; expected one of")]
    [InlineData("{ \"about\": \"Fly over.\\nThen swim.\", \"objects\": [ { \"type\": \"Ground\", \"position\": [0,0,0] } ], \"route\": [[0,1]] }", "field 'about' is one line of at most 120 characters, is 20 characters on several lines")]
    [InlineData("{ \"theme\": \"Moon\", \"objects\": [] }", "at $.theme: the value is not a LevelTheme name")]
    [InlineData("{ \"objects\": [ ", "line")]
    public void A_broken_level_is_refused_with_file_object_and_field(string json, string expected)
    {
        var errors = new List<string>();
        // Errors arrive by two routes: Parse throws for text it cannot turn into a level, and
        // CheckLevel adds to the list. Catching the exception into the same list lets one
        // assertion cover both.
        try
        {
            var level = ContentLoader.Parse<LevelData>("bad.json", json);
            ContentValidator.CheckLevel("bad.json", level, errors);
        }
        catch (ContentException e) { errors.Add(e.Message); }
        // File name and fragment must occur in the same message. Further errors are tolerated,
        // since several of these levels also lack a finish or a route.
        Assert.Contains(errors, e => e.Contains("bad.json") && e.Contains(expected));
    }

    [Fact]
    public void Settings_without_a_normal_speed_or_a_camera_view_are_refused()
    {
        // Starting from the shipped settings leaves the two removals below as the only differences
        // the validator can object to.
        var s = ContentLoader.Read<GameSettingsData>(Path.Combine(GameFixture.ContentDir, ContentLoader.SettingsFile));
        s.animalSpecs.RemoveAll(a => a.type == GlobalSettings.Animals.Normal);
        s.cameraViews.RemoveAll(v => v.type == GlobalSettings.CameraTypes.End);
        var errors = new List<string>();
        ContentValidator.CheckSettings("game.json", s, errors);
        Assert.Contains(errors, e => e.Contains("Normal"));
        Assert.Contains(errors, e => e.Contains("no End view"));
    }

    [Fact]
    public void A_broken_test_level_is_refused_alone_unless_it_is_the_one_to_play()
    {
        var dir = TempFolders.Make("content");
        // GetFiles does not descend into subfolders, so only the files directly in the content
        // folder are copied.
        foreach (var f in Directory.GetFiles(GameFixture.ContentDir)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        // Readable, but without a finish.
        File.WriteAllText(Path.Combine(dir, "test.json"), "{ \"objects\": [ { \"type\": \"Ground\", \"position\": [0, 0, 0] } ], \"route\": [[0, 1]] }");
        string settings = File.ReadAllText(Path.Combine(dir, ContentLoader.SettingsFile));
        // The replacement needs this exact spelling and spacing in the shipped settings. If it no
        // longer matched, no test level would be named and the refusal assertion below would fail.
        File.WriteAllText(Path.Combine(dir, ContentLoader.SettingsFile), settings.Replace("\"testLevel\": null", "\"testLevel\": \"test.json\""));
        var c = ContentLoader.Load(dir);
        Assert.Null(c.testLevel);
        Assert.Equal(c.settings.levels.Count, c.levels.Count);
        // With spawnTestLevel false the bad test level costs only itself: testLevel is null, the
        // reason is listed, and the regular levels all load.
        Assert.Contains(c.refused, r => r.StartsWith("Test level refused: test.json: the level has no Finish", StringComparison.Ordinal));

        // Both replacements start from the unedited settings text. Once the test level is the one
        // to be played, nothing can stand in for it, so Load throws instead of listing a refusal.
        File.WriteAllText(Path.Combine(dir, ContentLoader.SettingsFile), settings.Replace("\"testLevel\": null", "\"testLevel\": \"test.json\"").Replace("\"spawnTestLevel\": false", "\"spawnTestLevel\": true"));
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(dir));
        Assert.Contains("test.json", e.Message);
    }

    [Fact]
    public void Settings_without_levels_are_refused()
    {
        var dir = TempFolders.Make("content");
        string settings = File.ReadAllText(Path.Combine(GameFixture.ContentDir, ContentLoader.SettingsFile));
        // The negated character class also matches line breaks, so a list spread over several
        // lines is emptied up to its first closing bracket.
        File.WriteAllText(Path.Combine(dir, ContentLoader.SettingsFile), System.Text.RegularExpressions.Regex.Replace(settings, "\"levels\": \\[[^\\]]*\\]", "\"levels\": []"));
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(dir));
        Assert.Contains("game.json: field 'levels' lists no level", e.Message);
    }

    [Fact]
    public void One_broken_level_leaves_the_others_playable()
    {
        var dir = TempFolders.Make("content");
        foreach (var f in Directory.GetFiles(GameFixture.ContentDir)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(dir, "level02.json"), "{ not json");
        var c = ContentLoader.Load(dir);
        // The settings still name the refused level, so the loaded count is exactly one lower.
        Assert.Equal(c.settings.levels.Count - 1, c.levels.Count);
        Assert.Single(c.refused);
        Assert.Contains("level02.json", c.refused[0]);
    }
}
