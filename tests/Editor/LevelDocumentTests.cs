/*
 * Checks that editing a level never disturbs more of its text than the edit needs. LevelDocument
 * takes the file's text, changes objects by their index and keeps a history of steps, and most
 * tests compare its text or a value after a run of edits. ShippedLevels also feeds the editor
 * view's tests.
 */
using System.Text.Json.Nodes;
using Game.Editor;
using Tests.Game;
using Xunit;

namespace Tests.Editor;

public class LevelDocumentTests
{
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        // Sorted because the directory's own order is not guaranteed; only the file name is passed
        // on, so case names do not depend on the folder.
        foreach (var f in Directory.GetFiles(GameFixture.ContentDir, "level*.json").OrderBy(f => f)) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_written_back_is_the_same_file_byte_for_byte(string file)
    {
        string text = File.ReadAllText(Path.Combine(GameFixture.ContentDir, file));
        var doc = new LevelDocument(text);
        // An edit and its undo leave the formatting of every other line alone.
        doc.Move(new[] { 0 }, 1, 0);
        doc.Move(new[] { 0 }, -1, 0);
        // The brace spacing is read from the file itself, so files of either style can be written
        // back unchanged.
        Assert.Equal(text, LevelFormat.Write((JsonObject)JsonNode.Parse(text)!, LevelFormat.SpacedBraces(text)));
        Assert.Equal(text, doc.text);
    }

    [Fact]
    public void Edits_undone_to_the_start_give_back_the_file_as_read_and_redo_replays_them()
    {
        // Not in the canonical layout: undo must still give back these very bytes.
        const string original = "{ \"$schema\": \"schema/level.schema.json\", \"name\": \"T\",\n \"objects\": [ {\"type\":\"Ground\",\"position\":[0,0,0]} ], \"route\": [] }";
        var doc = new LevelDocument(original);
        int key = doc.Add("Key", 1, 2);
        doc.Set(key, "name", JsonValue.Create("gold key"));
        doc.Rotate(new[] { 0, key }, 90);
        var copies = doc.Duplicate(new[] { key }, 1, 0);
        doc.Move(copies, 0, 3);
        doc.Delete(new[] { 0 });
        doc.SetRoutePoint(0, 1, 2, 0);
        string edited = doc.text;
        // Seven calls, seven steps: turning two objects at once counts as one.
        Assert.Equal(7, doc.history.depth);
        // Deleting index 0 moves the key from 1 to 0 and its copy from 2 to 1. The copy began at x
        // 1, z 2, was set off by 1 in x and then moved 3 in z, which gives 2 and 5.
        Assert.Equal("Key", doc.TypeOf(0));
        Assert.Equal(new System.Numerics.Vector3(2, 0.6f, 5), doc.PositionOf(1));
        while (doc.Undo()) { }
        Assert.Equal(original, doc.text);
        while (doc.Redo()) { }
        Assert.Equal(edited, doc.text);
        // A new edit after an undo drops what could have been redone.
        doc.Undo();
        doc.Add("Coin", 0, 1);
        Assert.False(doc.history.canRedo);
    }

    [Fact]
    public void An_edit_that_changes_nothing_is_no_step_and_turns_wrap_into_one_turn()
    {
        var doc = LevelDocument.New("Fresh");
        doc.Move(new[] { 0 }, 0, 0);
        Assert.False(doc.history.canUndo);
        doc.Rotate(new[] { 0 }, 270);
        // 270 is stored as -90; the further 90 brings it to 0, and a yaw of 0 is left out of the
        // text altogether.
        Assert.Equal(-90f, doc.YawOf(0));
        doc.Rotate(new[] { 0 }, 90);
        Assert.DoesNotContain("yaw", doc.text);
    }

    [Fact]
    public void Moving_a_guard_takes_its_patrol_along()
    {
        var doc = LevelDocument.New("Patrol");
        int g = doc.Add("Guard", 0, 4);
        doc.Set(g, "points", JsonNode.Parse("[[0, 4], [2, 6]]"));
        doc.Move(new[] { g }, 1, -1);
        // Patrol points are x, z pairs in the level's own coordinates, so each takes the same
        // shift: [2,6] moved by 1, -1 becomes [3,5].
        Assert.Equal("[[1,3],[3,5]]", doc[g]!["points"]!.ToJsonString());
    }

    [Fact]
    public void A_text_that_is_no_level_is_refused_with_a_reason()
    {
        // The global prefix is needed because inside this namespace Game would mean Tests.Game.
        // Broken JSON is reported with its line, while a valid array gets a different reason.
        var e = Assert.Throws<global::Game.Content.ContentException>(() => new LevelDocument("[1, 2"));
        Assert.Contains("line 1", e.Message);
        Assert.Contains("not a JSON object", Assert.Throws<global::Game.Content.ContentException>(() => new LevelDocument("[]")).Message);
    }
}
