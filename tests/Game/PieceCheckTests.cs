/*
 * Feeds tiny levels with a single doubtful piece to the content check and reads the messages it
 * gives. Each test joins Floor and the piece into a level, parses it with ContentLoader and hands
 * the result to ContentValidator.CheckLevel, which adds its findings to a list. No engine is
 * booted, so only the data is judged, not how the piece behaves in play.
 */
using Game.Content;
using Xunit;

namespace Tests.Game;

public class PieceCheckTests
{
    /// <summary>
    /// These three objects take indices 0 to 2, so the piece added after them is objects[3] in the
    /// expected messages. Where a Key comes before the door, the door becomes objects[4]. Adding an
    /// object here shifts all those numbers.
    /// </summary>
    const string Floor = "{ \"type\": \"Ground\", \"position\": [0, 0, 0] }, { \"type\": \"Ground\", \"position\": [0, 0, 4] }, { \"type\": \"Finish\", \"position\": [0, 0, 7.2] }";

    [Theory]
    [InlineData("{ \"type\": \"Portal\", \"name\": \"gate\", \"position\": [0, 0, 2] }", "objects[3] (Portal 'gate'): field 'animal' is missing")]
    [InlineData("{ \"type\": \"Portal\", \"name\": \"gate\", \"position\": [0, 0, 2], \"animal\": \"Fish\" }", "objects[3] (Portal 'gate'): field 'animal' is Fish but no water")]
    [InlineData("{ \"type\": \"Water\", \"name\": \"pool\", \"position\": [0, 0, 4], \"size\": [4, 2] }", "objects[3] (Water 'pool'): field 'entryPoints' is empty")]
    [InlineData("{ \"type\": \"Water\", \"name\": \"pool\", \"position\": [0, 0, 4], \"size\": [4, 2], \"entryPoints\": [[0, 9]] }", "objects[3] (Water 'pool'): field 'entryPoints[0]' lies outside the water")]
    [InlineData("{ \"type\": \"Laser\", \"name\": \"fence\", \"position\": [0, 0, 4], \"length\": 4 }", "objects[3] (Laser 'fence'): field 'beams' must be 1..6 beams a row, is 0")]
    [InlineData("{ \"type\": \"Door\", \"name\": \"door\", \"position\": [0, 0, 4] }", "objects[3] (Door 'door'): field 'position' is one of 1 doors that each spend a key")]
    [InlineData("{ \"type\": \"Key\", \"position\": [0, 0.6, 1] }, { \"type\": \"Door\", \"name\": \"door\", \"position\": [0, 0, 4], \"darkRoom\": true }", "objects[4] (Door 'door'): field 'darkRoom' is set but the level has no Fog")]
    [InlineData("{ \"type\": \"Jump\", \"name\": \"pad\", \"position\": [0, 0, 2], \"landing\": [0, 30] }", "objects[3] (Jump 'pad'): field 'landing' is not above a floor tile")]
    [InlineData("{ \"type\": \"Door\", \"name\": \"door\", \"position\": [0, 0, 4], \"locked\": false }", "objects[3] (Door 'door'): field 'locked' is not a field of Door")]
    // The start point at the origin in a cone or a spot: seen before the creature could move.
    [InlineData("{ \"type\": \"Guard\", \"name\": \"g\", \"position\": [0, 0, 4], \"yaw\": 180, \"body\": \"Enemy1\", \"gun\": \"Gun2\", \"points\": [[0, 0]] }", "objects[3] (Guard 'g'): field 'points' turn the guard's cone over the start point at the origin (as placed)")]
    [InlineData("{ \"type\": \"Guard\", \"name\": \"g\", \"position\": [2, 0, 4], \"body\": \"Enemy1\", \"gun\": \"Gun2\", \"points\": [[2, 6], [2, 1]] }", "objects[3] (Guard 'g'): field 'points' turn the guard's cone over the start point at the origin (looking at point 1)")]
    [InlineData("{ \"type\": \"Guard\", \"name\": \"g\", \"position\": [-1.5, 0, 6], \"wander\": true, \"body\": \"Enemy1\", \"gun\": \"Gun1\", \"points\": [[-1.5, 6], [-1.5, 2]] }", "objects[3] (Guard 'g'): field 'points' turn the guard's cone over the start point at the origin (walking to point 1)")]
    [InlineData("{ \"type\": \"Tower\", \"name\": \"t\", \"position\": [3, 0, 5], \"line\": [[-2, 1], [2, 1]] }", "objects[3] (Tower 't'): field 'line' sweeps the spot over the start point")]
    public void A_broken_piece_is_refused_naming_file_object_and_field(string piece, string expected)
    {
        var json = $"{{ \"objects\": [ {Floor}, {piece} ], \"route\": [[0, 7.2]] }}";
        var errors = new List<string>();
        // A refusal can come in two ways: CheckLevel adds to the list, while a ContentException
        // stops the work at once. Putting the exception's message into the same list lets one
        // assertion cover both.
        try { ContentValidator.CheckLevel("pieces.json", ContentLoader.Parse<LevelData>("pieces.json", json), errors); }
        catch (ContentException e) { errors.Add(e.Message); }
        // Looks for the expected text inside a message, since the rows give only its beginning,
        // and accepts other findings beside it, since so small a level may break further rules.
        Assert.True(errors.Exists(e => e.Contains("pieces.json: " + expected)), string.Join("\n", errors));
    }

    /// <summary>
    /// Counterparts to the refused guards and towers above, with the danger moved off the origin.
    /// The tower's line runs at z = 3 instead of 1, and the first guard looks ahead to z = 7
    /// instead of back at the start.
    /// </summary>
    [Theory]
    [InlineData("{ \"type\": \"Guard\", \"name\": \"g\", \"position\": [0, 0, 4], \"body\": \"Enemy1\", \"gun\": \"Gun2\", \"points\": [[0, 7]] }")]
    [InlineData("{ \"type\": \"Guard\", \"name\": \"g\", \"position\": [3, 0, 6], \"wander\": true, \"body\": \"Enemy1\", \"gun\": \"Gun1\", \"points\": [[3, 6], [-3, 6]] }")]
    [InlineData("{ \"type\": \"Tower\", \"name\": \"t\", \"position\": [3, 0, 5], \"line\": [[-2, 3], [2, 3]] }")]
    public void A_guard_or_tower_that_leaves_the_start_alone_passes(string piece)
    {
        var json = $"{{ \"objects\": [ {Floor}, {piece} ], \"route\": [[0, 7.2]] }}";
        var errors = new List<string>();
        ContentValidator.CheckLevel("pieces.json", ContentLoader.Parse<LevelData>("pieces.json", json), errors);
        // Only messages with the word "origin" fail the test; other findings about this bare level
        // do not matter here.
        Assert.DoesNotContain(errors, e => e.Contains("origin", StringComparison.Ordinal));
    }
}
