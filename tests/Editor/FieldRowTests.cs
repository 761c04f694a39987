/*
 * Checks what the editor tells its user about a level's pieces. PieceFieldRows gives the rows for
 * a type, and a row's Parse and Format carry a value between typed text and the file's JSON.
 * LevelChecks turns a level's text into messages, each tied to an object by its index in the list.
 */
using Game.Editor;
using Xunit;

namespace Tests.Editor;

public class FieldRowTests
{
    [Fact]
    public void Every_piece_type_has_rows_with_its_position_first_and_its_lists_as_choices()
    {
        foreach (var type in PieceFieldRows.Types)
        {
            var fields = PieceFieldRows.FieldsOf(type);
            Assert.Equal("position", fields[0].key);
            Assert.Equal(FieldKind.Numbers, fields[0].kind);
            Assert.Equal(3, fields[0].items);
        }
        // Single fails both when the row is missing and when its key appears twice.
        var animal = PieceFieldRows.FieldsOf("Portal").Single(f => f.key == "animal");
        Assert.Equal(FieldKind.Choice, animal.kind);
        Assert.Contains("Bird", animal.choices);
        var needed = PieceFieldRows.FieldsOf("Finish").Single(f => f.key == "neededKey");
        // The same limits refuse the typed 100 in the cases below.
        Assert.Equal((FieldKind.Integer, 0.0, 99.0), (needed.kind, needed.min, needed.max));
        Assert.NotNull(needed.description);
        Assert.Equal(FieldKind.Points, PieceFieldRows.FieldsOf("Guard").Single(f => f.key == "points").kind);
    }

    /// <summary>
    /// A null problem means the text must be accepted, and then json is the value expected. Empty
    /// text is accepted and gives no value, written here as an empty string. The typed bird comes
    /// back as "Bird", so choices match in any case but are stored in the listed spelling.
    /// </summary>
    [Theory]
    [InlineData("Finish", "neededKey", "2", "2", null)]
    [InlineData("Finish", "neededKey", "1.5", null, "whole number")]
    [InlineData("Finish", "neededKey", "100", null, "must be in 0..99")]
    [InlineData("Finish", "neededKey", "two", null, "takes a number")]
    [InlineData("Finish", "neededKey", "", "", null)]
    [InlineData("Portal", "animal", "bird", "\"Bird\"", null)]
    [InlineData("Portal", "animal", "Dragon", null, "is one of")]
    [InlineData("Key", "position", "1, 0.6, 2.25", "[1,0.6,2.25]", null)]
    [InlineData("Key", "position", "1, 2", null, "takes 3 numbers")]
    [InlineData("Key", "yaw", "400", null, "-360..360")]
    [InlineData("Guard", "points", "0, 4; 2, 6.5", "[[0,4],[2,6.5]]", null)]
    [InlineData("Guard", "points", "0, 4; 2", null, "x, z")]
    [InlineData("Key", "name", "gold key", "\"gold key\"", null)]
    public void Typed_text_becomes_the_files_value_or_a_reason(string type, string key, string typed, string? json, string? problem)
    {
        var field = PieceFieldRows.FieldsOf(type).Single(f => f.key == key);
        bool ok = field.Parse(typed, out var value, out var why);
        Assert.Equal(problem == null, ok);
        // Only a fragment of the reason is compared, so the wording round it may change; a refused
        // text has no value to check further.
        if (problem != null) { Assert.Contains(problem, why); return; }
        Assert.Equal(json, value?.ToJsonString() ?? "");
        // What the row shows reads back as the same value.
        if (value != null)
        {
            // Format need not return the text as typed, but parsing its result must lead to the
            // same JSON, or opening a row and leaving it would alter the level.
            Assert.True(field.Parse(field.Format(value), out var again, out _));
            Assert.Equal(json, again!.ToJsonString());
        }
    }

    [Fact]
    public void Each_check_message_is_tied_to_the_object_it_names()
    {
        // A new document already holds one object, so the key gets index 1 and the finish index 2.
        var doc = LevelDocument.New("Checks");
        doc.Add("Key", 30, 30); // off the floor
        doc.Add("Finish", 0, 8);
        var messages = LevelChecks.Run("checks.json", doc.text);
        var onKey = Assert.Single(messages, m => m.objectIndex == 1);
        Assert.True(onKey.isError);
        Assert.Contains("floor", onKey.text);
        // The index already says which object is meant, so the text must carry neither the file
        // name nor the path into the list.
        Assert.DoesNotContain("checks.json", onKey.text);
        Assert.All(messages, m => Assert.DoesNotContain("objects[", m.text));
    }

    [Fact]
    public void A_planner_warning_is_yellow_on_the_gate_it_names()
    {
        // An elephant gate right at a pool's edge: the big form drowns as it changes.
        const string level = """
        {"name": "W", "objects": [
          {"type": "Ground", "position": [0, 0, 0], "layout": "NoWalls", "size": [12, 12]},
          {"type": "Water", "position": [0, 0, 3.5], "size": [4, 2], "entryPoints": [[0, 3.5]]},
          {"type": "Portal", "position": [0, 0, 1.5], "animal": "Elephant"},
          {"type": "Finish", "position": [4, 0, 4]}
        ]}
        """;
        // The portal is the third entry, hence index 2. Its message must be a warning and not an
        // error, and isError says so in place of a prefix in the text.
        var messages = LevelChecks.Run("w.json", level);
        var onGate = Assert.Single(messages, m => m.objectIndex == 2);
        Assert.False(onGate.isError, onGate.text);
        Assert.DoesNotContain("warning:", onGate.text);
    }
}
