/*
 * Feeds broken JSON to ContentLoader and ContentValidator and looks for the expected words among
 * the errors. A level row swaps its find text in Level for the replacement, and LevelErrors
 * parses, checks and collects the messages; SettingsRules and SettingsErrors do the same with the
 * shipped settings file. A refusal may be a ContentException or an entry in the error list, and
 * both helpers merge the two into one list. The rows hang on exact text and on object positions,
 * so a change to Level or to the settings file must be carried into them.
 */
using Game.Content;
using Xunit;

namespace Tests.Game;

/// <summary>
/// Every rule of the content checks, one broken file per row: a small valid file with one change,
/// and the words the refusal must contain (file, object and field where there is one).
/// </summary>
public class ContentRuleTests
{
    const string Level = """
        {
          "$schema": "schema/level.schema.json",
          "name": "Rules",
          "objects": [
            { "type": "Ground", "position": [0, 0, 0], "layout": "TwoWallSides" },
            { "type": "Ground", "position": [0, 0, 4], "layout": "NoWalls" },
            { "type": "Coin", "position": [0, 0.6, 2] },
            { "type": "Key", "name": "k", "position": [1, 0.6, 3] },
            { "type": "Finish", "position": [0, 0, 7.2], "neededKey": 1 }
          ],
          "route": [[1, 3], [0, 5], [0, 7.2]]
        }
        """;

    /// <summary>
    /// This and the next three constants repeat parts of Level letter for letter, because Replace
    /// matches exact text. Text added after Tile and its comma becomes objects[2] and pushes the
    /// coin, the key and the Finish along: with one added wall the Finish is objects[5].
    /// </summary>
    const string Tile = "{ \"type\": \"Ground\", \"position\": [0, 0, 4], \"layout\": \"NoWalls\" }";
    /// <summary>
    /// An object added after Key becomes objects[4] and the Finish moves on. In the row with the
    /// narrow door a second key, a gate and a door follow, as 4, 5 and 6, so the message names
    /// objects[6].
    /// </summary>
    const string Key = "{ \"type\": \"Key\", \"name\": \"k\", \"position\": [1, 0.6, 3] }";
    /// <summary>
    /// The last object in the list, so no comma follows it. Two rows look for this text plus a \n,
    /// and the raw string takes its line breaks from this source, which must therefore keep plain
    /// \n line ends.
    /// </summary>
    const string Finish = "{ \"type\": \"Finish\", \"position\": [0, 0, 7.2], \"neededKey\": 1 }";
    /// <summary>
    /// The whole field, for the row that puts null in its place. Other rows change single points
    /// inside it.
    /// </summary>
    const string Route = "\"route\": [[1, 3], [0, 5], [0, 7.2]]";

    /// <summary>
    /// Many rows go just past a limit: 151 against 150 for x and z, 51 against 50 for y, 81
    /// characters against 80. Far larger numbers get another message: yaw 400 is reported under
    /// objects[2] (Coin), yaw 5000000 under its JSON path. 1e39 is more than a float can hold. In
    /// the count rows, MaxObjects tiles replace one of five objects, which makes MaxObjects + 4,
    /// and MaxRoutePoints points replace one of three, which makes MaxRoutePoints + 2. The row
    /// "door unreachable" leaves its expected text empty because the test fills it in.
    /// </summary>
    public static TheoryData<string, string, string, string> LevelRules => new()
    {
        // rule, text to replace, replacement, expected in the message
        { "syntax", "\"objects\": [", "\"objects\": [ ,", "rules.json (line 4) at $.objects[0]" },
        { "unknown type", "\"type\": \"Coin\"", "\"type\": \"Catapult\"", $"at $.objects[2]: field 'type' names no piece type; expected one of {string.Join(", ", PieceRegistry.Names)}." },
        { "missing type", "{ \"type\": \"Coin\", ", "{ ", "has no field 'type'" },
        { "missing position", Finish, "{ \"type\": \"Finish\", \"neededKey\": 1 }", "at $.objects[4]: required field: 'position' is missing" },
        { "position of 2", "[0, 0.6, 2]", "[0, 0.6]", "objects[2] (Coin): field 'position' needs 3 numbers" },
        { "far away", "[0, 0.6, 2]", "[0, 0.6, 151]", "objects[2] (Coin): field 'position' is outside the playable area" },
        { "far to the side", "[0, 0.6, 2]", "[-151, 0.6, 2]", "objects[2] (Coin): field 'position' is outside the playable area" },
        { "too high", "[0, 0.6, 2]", "[0, 51, 2]", "objects[2] (Coin): field 'position' is outside the playable area" },
        { "infinite", "[0, 0.6, 2]", "[0, 1e39, 2]", "at $.objects[2].position[1]: is 1e39, far outside the playable area (x and z lie within ±150 of the start, y within ±50)." },
        { "far too far", "[0, 0.6, 2]", "[0, 0.6, 5000000]", "at $.objects[2].position[2]: is 5000000, far outside the playable area" },
        { "yaw far too far", "\"position\": [0, 0.6, 2]", "\"position\": [0, 0.6, 2], \"yaw\": 5000000", "at $.objects[2].yaw: must be in -360..360, is 5000000." },
        { "designer value far too far", Key + ",", Key + ", " + Guard(2).Replace("\"wander\": true", "\"wander\": true, \"speed\": 5e7") + ",", "objects[4] (Guard): field 'speed' must be in 0..20, is 5e7." },
        { "NaN", "[0, 0.6, 2]", "[NaN, 0.6, 2]", "at $.objects[2]: NaN and Infinity are not numbers a content file can hold" },
        { "Infinity", "[0, 0.6, 2]", "[0, Infinity, 2]", "at $.objects[2]: NaN and Infinity are not numbers" },
        { "minus Infinity", "[0, 0.6, 2]", "[0, 0.6, -Infinity]", "at $.objects[2]: NaN and Infinity are not numbers" },
        { "type null", "{ \"type\": \"Coin\", ", "{ \"type\": null, ", $"at $.objects[2].type: field 'type' must name a piece type in quotes; expected one of {string.Join(", ", PieceRegistry.Names)}." },
        { "$type", "{ \"type\": \"Coin\", ", "{ \"$type\": \"Coin\", ", "at $.objects[2].$type: field '$type' is not a field of a content file: names starting with '$' are not used" },
        { "$type beside type", "{ \"type\": \"Coin\", ", "{ \"type\": \"Coin\", \"$type\": \"Coin\", ", "field '$type' is not a field of a content file" },
        { "$ref", "{ \"type\": \"Coin\", ", "{ \"$ref\": \"1\", ", "at $.objects[2].$ref: field '$ref' is not a field of a content file" },
        { "$id", "{ \"type\": \"Coin\", ", "{ \"$id\": \"1\", \"type\": \"Coin\", ", "field '$id' is not a field of a content file" },
        { "long patrol", Key + ",", Key + ", " + Guard(ContentValidator.MaxPoints + 1) + ",", $"objects[4] (Guard): field 'points' holds {ContentValidator.MaxPoints + 1} points; at most {ContentValidator.MaxPoints}." },
        { "hint of two lines", Key + ",", Key + ", " + Hint("Become a bird\\nto fly") + ",", "objects[4] (Hint): field 'text' holds a line break; a hint is one line of text." },
        { "hint too long", Key + ",", Key + ", " + Hint(new string('x', 81)) + ",", "objects[4] (Hint): field 'text' holds 81 characters; a hint takes at most 80." },
        { "yaw", "\"position\": [0, 0.6, 2]", "\"position\": [0, 0.6, 2], \"yaw\": 400", "objects[2] (Coin): field 'yaw' must be in -360..360" },
        { "unknown key", "\"layout\": \"NoWalls\"", "\"layot\": \"NoWalls\"", "objects[1] (Ground): field 'layot' is not a field of Ground; expected one of type, size, name, position, yaw, layout" },
        { "reference field", "\"layout\": \"NoWalls\"", "\"ground\": null", "objects[1] (Ground): field 'ground' is not a field of Ground" },
        { "fixed field", "{ \"type\": \"Coin\", ", "{ \"type\": \"Coin\", \"gameObjects\": [], ", "objects[2] (Coin): field 'gameObjects' is not a field of Coin" },
        { "word", "\"NoWalls\"", "\"Sideways\"", "objects[1] (Ground): field 'layout': the value is not a Grounds name; expected one of NoWalls" },
        { "enum list", "\"NoWalls\"", "\"OneWallLeft, OneWallRight\"", "objects[1] (Ground): field 'layout': the value is not a Grounds name" },
        { "enum number", "\"NoWalls\"", "3", "objects[1] (Ground): field 'layout': the value is not a Grounds name" },
        { "wrong kind", "\"neededKey\": 1", "\"neededKey\": \"one\"", "objects[4] (Finish): field 'neededKey': the value has the wrong kind; expected a whole number." },
        { "not an object", Tile + ",", Tile + ", [],", $"at $.objects[2]: the value has the wrong kind; expected an object with a 'type' (one of {string.Join(", ", PieceRegistry.Names)})" },
        { "name not text", "\"name\": \"Rules\"", "\"name\": 3", "at $.name: the value has the wrong kind; expected text in quotes." },
        { "null value", "\"neededKey\": 1", "\"neededKey\": null", "objects[4] (Finish): field 'neededKey'" },
        { "twice", "\"neededKey\": 1", "\"neededKey\": 1, \"neededKey\": 0", "at $.objects[4].neededKey: a field is written twice" },
        { "null list", Route, "\"route\": null", "at $.route: the value is null" },
        { "null objects", "\"objects\": [", "\"objects\": null, \"x\": [", "at $.objects: the value is null" },
        { "null entry", Tile + ",", Tile + ", null,", "objects[2] is null" },
        { "size", "\"layout\": \"NoWalls\"", "\"layout\": \"NoWalls\", \"size\": [100, 4]", "objects[1] (Ground): field 'size' needs 2 numbers (x, z), each in 0.5..64" },
        { "size of 3", "\"layout\": \"NoWalls\"", "\"layout\": \"NoWalls\", \"size\": [4, 4, 4]", "objects[1] (Ground): field 'size' needs 2 numbers" },
        { "tiny size", "\"layout\": \"NoWalls\"", "\"layout\": \"NoWalls\", \"size\": [4, 0.1]", "objects[1] (Ground): field 'size' needs 2 numbers" },
        { "huge size", "\"layout\": \"NoWalls\"", "\"layout\": \"NoWalls\", \"size\": [1e30, 4]", "at $.objects[1].size[0]: is 1e30; a size is at most 64 (metres)." },
        { "negative keys", "\"neededKey\": 1", "\"neededKey\": -1", "objects[4] (Finish): field 'neededKey' must be in 0..99, is -1" },
        { "many keys", "\"neededKey\": 1", "\"neededKey\": 100", "objects[4] (Finish): field 'neededKey' must be in 0..99, is 100" },
        { "more keys than placed", "\"neededKey\": 1", "\"neededKey\": 2", "objects[4] (Finish): field 'neededKey' asks for 2 keys but the level holds 1" },
        { "finish off the floor", Finish + "\n", "{ \"type\": \"Finish\", \"position\": [0, 0, 12], \"neededKey\": 1 }\n", "objects[4] (Finish): field 'position' puts the elevator's door at (0, 10), off the floor" },
        { "finish door at the floor's edge", Finish + "\n", "{ \"type\": \"Finish\", \"position\": [0, 0, 7.5], \"neededKey\": 1 }\n", "objects[4] (Finish): field 'position' puts the elevator's door at (0, 5.5), less than 0.55 m inside the floor's edge" },
        { "finish turned away", "\"neededKey\": 1", "\"neededKey\": 1, \"yaw\": 180", "objects[4] (Finish): field 'position' puts the elevator's door at (0, 9.2), off the floor" },
        { "key off the floor", "[1, 0.6, 3]", "[5, 0.6, 3]", "objects[3] (Key 'k'): field 'position' is not above a floor tile" },
        { "no finish", Finish, "{ \"type\": \"Coin\", \"position\": [0, 0.6, 1] }", "rules.json: the level has no Finish" },
        { "two finishes", Finish, Finish + ", " + Finish, "rules.json: the level has 2 Finish objects" },
        { "start uncovered", "[0, 0, 0], \"layout\": \"TwoWallSides\"", "[0, 0, 8], \"layout\": \"TwoWallSides\"", "no floor tile covers the start point" },
        { "start on a gap", "\"TwoWallSides\"", "\"Jump\"", "no floor tile covers the start point" },
        { "start tile raised", "[0, 0, 0], \"layout\"", "[0, 1, 0], \"layout\"", "no floor tile covers the start point" },
        { "door unreachable", Tile, "{ \"type\": \"Ground\", \"position\": [0, 0, 4.5], \"layout\": \"NoWalls\" }, { \"type\": \"Ground\", \"position\": [0, 0, 60], \"layout\": \"NoWalls\" }", "" },
        { "key unreachable", Key, "{ \"type\": \"Ground\", \"position\": [20, 0, 0] }, { \"type\": \"Key\", \"name\": \"k\", \"position\": [20, 0.6, 0] }", "objects[4] (Key 'k'): field 'position' is on floor that cannot be reached from the start" },
        { "route point of 4", "[0, 5]", "[0, 5, 1, 1]", "rules.json: route[1] needs 2 numbers (x, z), or 3" },
        { "route wait too long", "[0, 5]", "[0, 5, 99]", "rules.json: route[1]: the wait (third number) must be in 0..30 seconds" },
        { "route point far", "[0, 5]", "[0, 500]", "rules.json: route[1] is outside the playable area" },
        { "route not into the lift", "[0, 7.2]]", "[0, 5.2]]", "rules.json: route[2]: the route must end inside the finish elevator at (0, 7.2)" },
        { "route beside the lift", "[0, 7.2]]", "[1, 7.2]]", "rules.json: route[2]: the route must end inside the finish elevator" },
        // Levels that cannot be won, in the designer's words, and the traps that are only told.
        { "wall without a gate", Tile + ",", Tile + ", { \"type\": \"Wall\", \"position\": [0, 0, 3.9], \"length\": 4 },", "(Finish): field 'position': the elevator is past the wall at (0, 3.9), which only the bird passes, and no gate offers the bird; the level could never be won." },
        { "bird gate walled off", Tile + ",", Tile + ", { \"type\": \"Wall\", \"position\": [0, 0, 2.5], \"length\": 4 }, { \"type\": \"Portal\", \"position\": [0, 0, 3.3], \"animal\": \"Bird\" },", "the elevator is past the wall at (0, 2.5), which only the bird passes, and the gate that offers the bird, at (0, 3.3), cannot be reached" },
        { "key in a side wall", "[1, 0.6, 3]", "[-1.95, 0.6, 1]", "(Finish): field 'neededKey': asks for 1 key, but the key 'k' at (-1.95, 1) lies inside a wall of its floor tile, where the creature never reaches" },
        { "two gates on one spot", Tile + ",", Tile + ", { \"type\": \"Portal\", \"position\": [0, 0, 5], \"animal\": \"Bird\" }, { \"type\": \"Portal\", \"position\": [0.5, 0, 5.4], \"animal\": \"Fish\" }, { \"type\": \"Water\", \"position\": [1.5, 0, 3], \"size\": [1, 1], \"entryPoints\": [[1.5, 3]] },", "objects[3] (Portal): field 'position' puts the gate on top of the gate objects[2] at (0, 5); the creature would walk into both at once" },
        { "water point on land", Tile + ",", Tile + ", { \"type\": \"Portal\", \"position\": [-1, 0, 5], \"animal\": \"Bird\", \"closestWaterPoint\": [0, 5] },", "objects[2] (Portal): field 'closestWaterPoint' lies outside every water" },
        { "elephant gate by the water", Tile + ",", Tile + ", { \"type\": \"Water\", \"position\": [1.6, 0, 5], \"size\": [0.8, 2], \"entryPoints\": [[1.6, 5]] }, { \"type\": \"Portal\", \"position\": [0, 0, 5], \"animal\": \"Elephant\" },", "objects[3] (Portal): field 'position': warning: the gate gives the elephant within 0.2 m of the water at (1.6, 5); the elephant's body reaches the water as it changes, and it drowns" },
        { "door too narrow for the rhino", Key + ",", Key + ", { \"type\": \"Key\", \"position\": [-1, 0.6, 3] }, { \"type\": \"Portal\", \"position\": [1, 0, 1], \"animal\": \"Rhino\" }, { \"type\": \"Door\", \"position\": [0, 0, 5], \"width\": 2.4 },", "objects[6] (Door): field 'width': warning: the door is 2.4 m wide, too narrow for the elephant and the rhino this level offers; they pass doors of 2.8 m and more." },
        { "fish only through a swap", Tile + ",", Tile + ", { \"type\": \"Water\", \"position\": [1.5, 0, 1], \"size\": [1, 2], \"entryPoints\": [[1.5, 1]] }, { \"type\": \"Portal\", \"position\": [-1, 0, 3.3], \"animal\": \"Fish\" }, { \"type\": \"Portal\", \"position\": [-1, 0, 1.4], \"animal\": \"Bird\" },", "objects[4] (Portal): field 'closestWaterPoint': warning: the gate comes to offer the fish only through a swap, so it has no water point" },
        { "too many objects", Tile + ",", string.Concat(Enumerable.Repeat(Tile + ",", ContentValidator.MaxObjects)), $"field 'objects' holds {ContentValidator.MaxObjects + 4} objects; a level holds at most {ContentValidator.MaxObjects}" },
        { "too many route points", "[[1, 3],", "[" + string.Concat(Enumerable.Repeat("[1, 3],", ContentValidator.MaxRoutePoints)), $"field 'route' holds {ContentValidator.MaxRoutePoints + 2} points; at most {ContentValidator.MaxRoutePoints}" },
        { "too large", "\"name\": \"Rules\"", "\"name\": \"" + new string('x', ContentLoader.MaxFileBytes) + "\"", "rules.json: it is larger than 2 MB" },
    };

    // A guard with a patrol of n points along the floor, a hint with the given text (as written in JSON).
    static string Guard(int n) => "{ \"type\": \"Guard\", \"position\": [0, 0, 1], \"body\": \"Enemy1\", \"gun\": \"Gun1\", \"wander\": true, \"points\": ["
        + string.Join(", ", Enumerable.Range(0, n).Select(i => $"[0, {1 + i * 0.01:0.00}]")) + "] }";
    /// <summary>
    /// The text goes in without escaping, so the caller writes a line break as a backslash and an
    /// n, and a quote mark would have to come with its own backslash.
    /// </summary>
    static string Hint(string text) => "{ \"type\": \"Hint\", \"position\": [0, 0, 1], \"sign\": \"Forward\", \"animal\": \"Bird\", \"text\": \"" + text + "\" }";

    /// <summary>
    /// Breaks the encoding on a known line and expects the message to give that line. The test
    /// works on bytes because a C# string cannot carry broken UTF-8 as far as the loader.
    /// </summary>
    [Fact]
    public void Text_that_is_not_UTF8_is_named_with_its_line()
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(Level).ToList();
        int second = bytes.IndexOf((byte)'\n') + 1, third = bytes.IndexOf((byte)'\n', second) + 1;
        bytes.InsertRange(third + 4, new byte[] { 0xFF, 0xFE });
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<LevelData>("rules.json", bytes.ToArray()));
        // Compared in full, unlike the rows below, so any change of wording in this message has to
        // be made here too.
        Assert.Equal("rules.json: not valid UTF-8 at line 3; save the file as UTF-8 text.", e.Message);
    }

    /// <summary>
    /// The level rows rest on this test: as Level alone gives an empty list, what a row reports
    /// comes from its own change. LevelErrors also returns warnings, so even a warning about Level
    /// fails here.
    /// </summary>
    [Fact]
    public void The_base_level_is_valid() => Assert.Empty(LevelErrors(Level));

    [Fact]
    public void A_byte_order_mark_is_fine()
    {
        // EF BB BF is the byte order mark that some editors put in front of UTF-8 text. It is not
        // part of the JSON, so the loader has to step over it before it parses.
        var bytes = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(System.Text.Encoding.UTF8.GetBytes(Level)).ToArray();
        var errors = new List<string>();
        // If the mark were refused, Parse would throw and the test would fail at this line; the
        // errors list holds only what CheckLevel finds afterwards.
        ContentValidator.CheckLevel("rules.json", ContentLoader.Parse<LevelData>("rules.json", bytes), errors);
        Assert.Empty(errors);
    }

    /// <summary>
    /// Runs once for each row of LevelRules. The rule text labels the row in failure messages and
    /// changes nothing, except for "door unreachable", which needs more than one replacement.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelRules))]
    public void A_broken_level_is_refused_naming_file_object_and_field(string rule, string find, string replace, string expected)
    {
        // Fails first when a row's find text no longer occurs in Level. Otherwise the row would
        // check the unbroken level, and the failure would look like a missing rule.
        Assert.True(Level.Contains(find), $"row '{rule}' changes nothing");
        // Replace changes every match, so the find text must be long enough to hit only the place
        // meant. The layout NoWalls occurs once in Level, but "[0, 0, " would hit both tiles and
        // the Finish.
        var errors = LevelErrors(Level.Replace(find, replace));
        if (rule == "door unreachable")
        {
            // The tile under the door moves off to an island; the door itself is on floor, just not one the creature reaches.
            errors = LevelErrors(Level.Replace(find, replace).Replace("[0, 0, 7.2]", "[0, 0, 62]").Replace("[0, 7.2]]", "[0, 62]]"));
            // The row puts two tiles where one was, so the Finish moves from 4 to 5. With the
            // Finish at z 62 its door is at 62 - 2 = 60, the middle of the far tile, so the door
            // is not off the floor and only the way to it is missing. The route's end moves along
            // to stay inside the elevator.
            expected = "objects[5] (Finish): field 'position': the elevator's door is on floor that cannot be reached from the start";
        }
        // One single message has to hold both the file name and the expected words. Other messages
        // may stand beside it, since one change can break several rules, and the failure text
        // lists them all.
        Assert.True(errors.Exists(e => e.Contains("rules.json") && e.Contains(expected)),
            $"row '{rule}': expected \"{expected}\", got:\n{string.Join("\n", errors)}");
    }

    /// <summary>
    /// Returns what is said about one level as a flat list; empty means that it parsed, passed
    /// every check and drew no warning. When Parse throws, the list holds just that exception's
    /// message, because the checks never run.
    /// </summary>
    static List<string> LevelErrors(string json)
    {
        var errors = new List<string>();
        try
        {
            var level = ContentLoader.Parse<LevelData>("rules.json", json);
            ContentValidator.CheckLevel("rules.json", level, errors);
            // Warnings are kept on the level, apart from the errors. Adding them here lets a row
            // expect a warning in the same way as a refusal, and reading them last includes those
            // noted during the check.
            errors.AddRange(level.warnings);
        }
        catch (ContentException e) { errors.Add(e.Message); }
        return errors;
    }

    /// <summary>
    /// The shipped file itself and not a copy. Tuning a value that a row looks for, such as the
    /// bird's speed of 5.0 or a playerHealth of 3, makes that row fail until its find text follows.
    /// Replace returns a new string, so no row alters the text for the next.
    /// </summary>
    static readonly string Settings = File.ReadAllText(Path.Combine(GameFixture.ContentDir, ContentLoader.SettingsFile));

    public static TheoryData<string, string, string, string> SettingsRules => new()
    {
        { "null form entry", "{ \"type\": \"Bird\", \"speed\": 5.0 }", "null", "game.json: animalSpecs[1] is null" },
        { "slow", "{ \"type\": \"Bird\", \"speed\": 5.0 }", "{ \"type\": \"Bird\", \"speed\": 0 }", "game.json: animalSpecs[1] (Bird): field 'speed' must be in 0.1..50, is 0." },
        { "fast", "{ \"type\": \"Bird\", \"speed\": 5.0 }", "{ \"type\": \"Bird\", \"speed\": 51 }", "game.json: animalSpecs[1] (Bird): field 'speed' must be in 0.1..50, is 51." },
        { "no normal", "\"type\": \"Normal\"", "\"type\": \"Bat\"", "game.json: field 'animalSpecs' has no entry for Normal" },
        { "animal word", "\"type\": \"Bird\", \"speed\"", "\"type\": \"Birb\", \"speed\"", "game.json (line 6) at $.animalSpecs[1].type: the value is not a Animals name" },
        { "no end view", "\"type\": \"End\"", "\"type\": \"Start\"", "game.json: field 'cameraViews' has no End view" },
        { "null view", "{ \"type\": \"Bird\", \"position\": [0, 14.5, -9], \"rotation\": [58, 0, 0] }", "null", "game.json: cameraViews[3] is null" },
        { "view of 2", "\"position\": [0, 7.5, -11]", "\"position\": [0, 7.5]", "game.json: cameraViews[0] (Start): field 'position' needs 3 numbers" },
        { "view far", "\"position\": [0, 7.5, -11]", "\"position\": [0, 7.5, -1100]", "game.json: cameraViews[0] (Start): field 'position' needs 3 numbers in -100..100" },
        { "view turn", "\"rotation\": [30, 0, 0]", "\"rotation\": [30, 0]", "game.json: cameraViews[0] (Start): field 'rotation' needs 3 angles" },
        { "view turn far", "\"rotation\": [30, 0, 0]", "\"rotation\": [3000, 0, 0]", "game.json: cameraViews[0] (Start): field 'rotation' needs 3 angles" },
        { "health", "\"playerHealth\": 3", "\"playerHealth\": 0", "game.json: field 'playerHealth' must be in 1..99, is 0" },
        { "health high", "\"playerHealth\": 3", "\"playerHealth\": 100", "game.json: field 'playerHealth' must be in 1..99, is 100" },
        { "stick", "\"joystickDistance\": 0.2", "\"joystickDistance\": 1", "game.json: field 'joystickDistance' must be in 0..0.99, is 1." },
        { "stick negative", "\"joystickDistance\": 0.2", "\"joystickDistance\": -0.1", "game.json: field 'joystickDistance' must be in 0..0.99, is -0.1" },
        { "portal", "\"portalChangeTime\": 1.0", "\"portalChangeTime\": -1", "game.json: field 'portalChangeTime' must be in 0..10, is -1" },
        { "jump", "\"jumpHeight\": 0.6", "\"jumpHeight\": 11", "game.json: field 'jumpHeight' must be in 0..10, is 11" },
        { "camera speed", "\"cameraSpeed\": 5.0", "\"cameraSpeed\": 101", "game.json: field 'cameraSpeed' must be in 0..100" },
        { "bullet speed", "\"bulletSpeed\": 33.0", "\"bulletSpeed\": 0", "game.json: field 'bulletSpeed' must be in 1..100, is 0" },
        { "bullet pool", "\"bulletPool\": 12", "\"bulletPool\": 10000000", $"game.json: field 'bulletPool' must be in 0..{ContentValidator.MaxBulletPool}, is 10000000" },
        { "alert pool", "\"alertTextPool\": 6", "\"alertTextPool\": -1", $"game.json: field 'alertTextPool' must be in 0..{ContentValidator.MaxAlertTextPool}, is -1" },
        { "acceleration", "\"acceleration\": 3.0", "\"acceleration\": 1e7", "game.json: field 'player.acceleration' must be in 0..100, is 1e7." },
        { "form entry twice", "{ \"type\": \"Bird\", \"speed\": 5.0 }", "{ \"type\": \"Bird\", \"speed\": 5.0 }, { \"type\": \"Bird\", \"speed\": 9.0 }", "game.json: animalSpecs[2] is a second entry for Bird (the first is animalSpecs[1]); keep one." },
        { "acceleration high", "\"acceleration\": 3.0", "\"acceleration\": 101", "game.json: field 'player.acceleration' must be in 0..100" },
        { "radius", "\"agentRadius\": 0.35", "\"agentRadius\": 0", "game.json: field 'player.agentRadius' must be in 0.05..2" },
        { "turn speed", "\"angularSpeed\": 720", "\"angularSpeed\": -1", "game.json: field 'player.angularSpeed' must be in 0..10000" },
        { "agent acceleration", "\"agentAcceleration\": 40", "\"agentAcceleration\": 1001", "game.json: field 'player.agentAcceleration' must be in 0..1000" },
        { "priority", "\"avoidancePriority\": 10", "\"avoidancePriority\": 100", "game.json: field 'player.avoidancePriority' must be in 0..99" },
        { "empty level name", "\"level01.json\",", "\"\",", "game.json: levels[0] names no file" },
        { "level outside", "\"level01.json\",", "\"../secret.json\",", "game.json: levels[0] must be a file inside the levels folder, like \"level01.json\", is \"../secret.json\"" },
        { "level rooted", "\"level01.json\",", "\"/etc/passwd\",", "game.json: levels[0] must be a file inside the levels folder" },
        { "test level outside", "\"testLevel\": null", "\"testLevel\": \"../x.json\"", "game.json: field 'testLevel' must be a file inside the levels folder" },
        { "colour", "\"targetedColor\": \"#ff3b2fc7\"", "\"targetedColor\": \"red\"", "game.json: field 'targetedColor': expected a colour like \"#rrggbb\"" },
        { "unknown key", "\"cameraShake\": true", "\"cameraShak\": true", "game.json: field 'cameraShak' is not a field of GameSettings; expected one of $schema, animalSpecs, cameraViews" },
        { "twice", "\"cameraShake\": true", "\"cameraShake\": true, \"cameraShake\": false", "at $.cameraShake: a field is written twice" },
        { "null list", "\"levels\": [", "\"levels\": null, \"x\": [", "at $.levels: the value is null" },
    };

    /// <summary>
    /// Does for the settings rows what the base level test does for the level rows: with no error
    /// to begin with, an error in a row comes from that row's change.
    /// </summary>
    [Fact]
    public void The_shipped_settings_are_valid() => Assert.Empty(SettingsErrors(Settings));

    [Theory]
    [MemberData(nameof(SettingsRules))]
    public void Broken_settings_are_refused_naming_the_field(string rule, string find, string replace, string expected)
    {
        // Separates a retuned settings file from a missing check: if the find text is gone, the
        // row says so before anything is parsed.
        Assert.True(Settings.Contains(find), $"row '{rule}' changes nothing");
        var errors = SettingsErrors(Settings.Replace(find, replace));
        Assert.True(errors.Exists(e => e.Contains("game.json") && e.Contains(expected)),
            $"row '{rule}': expected \"{expected}\", got:\n{string.Join("\n", errors)}");
    }

    /// <summary>
    /// The rule spans two files, with the gate in a level and the forms in game.json. CheckSettings
    /// is given the settings alone, so this test runs the whole ContentLoader.Load on a content
    /// folder with altered settings.
    /// </summary>
    [Fact]
    public void A_form_that_a_shipped_gate_offers_needs_its_entry_in_animalSpecs()
    {
        // The comma goes with the entry, so the list stays valid JSON and loading gets as far as
        // comparing gates with forms. The text must match the shipped entry exactly: if nothing is
        // removed, nothing is thrown, and Assert.Throws on the next line fails.
        var dir = GameFixture.ContentWithSettings(t => t.Replace("{ \"type\": \"Bat\", \"speed\": 4.5 },", ""));
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(dir));
        Assert.Contains("field 'animal' is Bat, but game.json's 'animalSpecs' has no entry for Bat", e.Message);
    }

    [Fact]
    public void Too_many_levels_are_refused()
    {
        // Each added name brings its own comma and the shipped names follow, so the list stays
        // well formed. MaxLevels names in front of the shipped ones exceed the limit by exactly
        // the shipped count.
        var errors = SettingsErrors(Settings.Replace("\"levels\": [", "\"levels\": [" + string.Concat(Enumerable.Repeat("\"a.json\", ", ContentValidator.MaxLevels))));
        // Counted by parsing the unchanged settings, so adding a level to the game does not break
        // the expected total.
        int shipped = ContentLoader.Parse<GameSettingsData>("game.json", Settings).levels.Count;
        Assert.Contains(errors, e => e.Contains($"field 'levels' lists {ContentValidator.MaxLevels + shipped} files; at most {ContentValidator.MaxLevels}"));
    }

    /// <summary>
    /// Works like LevelErrors but has no warnings to add. The name game.json given here is the one
    /// the expected messages start with, whatever the file on disk is called.
    /// </summary>
    static List<string> SettingsErrors(string json)
    {
        var errors = new List<string>();
        // Parse runs first, as an argument of the check. If it throws, CheckSettings is never
        // entered and the list gets only the exception's message.
        try { ContentValidator.CheckSettings("game.json", ContentLoader.Parse<GameSettingsData>("game.json", json), errors); }
        catch (ContentException e) { errors.Add(e.Message); }
        return errors;
    }
}
