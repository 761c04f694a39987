/*
 * Checks that values written by designers in JSON reach the right component fields, and that bad
 * ones are reported by field name. A small piece type declared here, Patrol with its PatrolPiece,
 * stands for any placed object: its values are first read and checked by PieceRegistry.ReadValues,
 * then copied onto a built object by Apply. The last class checks the same idea for game.json,
 * comparing the validated settings with a booted hub and creature.
 */
using System.Numerics;
using System.Text.Json;
using Game.Content;
using Platform;
using Xunit;

namespace Tests.Game;

/// <summary>
/// Covers the kinds of field a file can set: vector, list, colour, enum, number and a private
/// serialized one, plus an object reference that must stay out of reach.
/// </summary>
public sealed class Patrol : Component
{
    public Vector3 target;
    public List<Vector3> points = new();
    public Color tint;
    public GlobalSettings.Grounds mode;
    public float speed;
    [SerializeField] int laps = 0; // set from the file by name
    public int Laps => laps;
    public GameObject? body; // a reference: no file sets it
}

public sealed class PatrolPiece : PlacedObject<Patrol>
{
    /// <summary>
    /// Limit makes values outside 0 to 10 an error. Rename replaces the key, so a file must say
    /// 'rounds' and 'laps' is refused as unknown.
    /// </summary>
    protected internal override void Describe(PieceFields fields) => fields.Limit("speed", 0, 10).Rename("laps", "rounds");
    /// <summary>
    /// Only creates the object with default values; the designer's values arrive when Apply is
    /// called on the result.
    /// </summary>
    protected internal override GameObject Build(Transform parent)
    {
        var g = new GameObject("Patrol", parent);
        g.AddComponent<Patrol>();
        return g;
    }
}

public class DesignerValueTests
{
    /// <summary>
    /// Takes raw JSON members and places them after a valid position, so any error comes from the
    /// values under test. Deserializing straight to PatrolPiece makes a type key unnecessary.
    /// </summary>
    static (PatrolPiece piece, List<string> errors) Read(string values)
    {
        var piece = JsonSerializer.Deserialize<PatrolPiece>("{ \"position\": [0, 0, 0], " + values + " }", ContentJson.Options)!;
        var errors = new List<string>();
        PieceRegistry.ReadValues(piece, "p.json: objects[0] (Patrol)", errors);
        return (piece, errors);
    }

    [Fact]
    public void Vectors_colours_lists_and_renamed_private_fields_land_on_the_component()
    {
        // No level is booted here, so the engine is reset by hand before objects are created.
        Engine.Reset();
        var (piece, errors) = Read("\"target\": [1, 2, 3], \"points\": [[0, 0, 1], [2, 0, 1]], \"tint\": \"#ff000080\", \"mode\": \"Jump\", \"speed\": 2.5, \"rounds\": 4");
        Assert.Empty(errors);
        var a = piece.Build(null!).GetComponent<Patrol>()!;
        PieceRegistry.Apply(piece, a.gameObject);
        // The same piece is applied to a second object to show that one reading can serve several
        // builds.
        var b = piece.Build(null!).GetComponent<Patrol>()!;
        PieceRegistry.Apply(piece, b.gameObject);
        Assert.Equal(new Vector3(1, 2, 3), a.target);
        Assert.Equal(new[] { new Vector3(0, 0, 1), new Vector3(2, 0, 1) }, a.points);
        Assert.Equal(1f, a.tint.r, 2);
        Assert.Equal(GlobalSettings.Grounds.Jump, a.mode);
        Assert.Equal(2.5f, a.speed);
        Assert.Equal(4, a.Laps);
        // Each built copy has its own list.
        a.points.Clear();
        Assert.Equal(2, b.points.Count);
    }

    /// <summary>
    /// The number 1e39 exceeds what a float can hold, about 3.4e38, yet the message must still
    /// quote it as written. The 'laps' case also fixes the order of the allowed keys: record keys
    /// first, then the component's fields.
    /// </summary>
    [Theory]
    [InlineData("\"speed\": 11", "field 'speed' must be in 0..10, is 11")]
    [InlineData("\"target\": [1, 2]", "field 'target': expected 3 numbers [x, y, z]")]
    [InlineData("\"target\": [1, 2, 1e39]", "field 'target' must be in -10000..10000, is 1e39.")]
    [InlineData("\"target\": [1, 2, 20000]", "field 'target' must be in -10000..10000")]
    [InlineData("\"points\": [[0, 0, 1], null]", "field 'points'")]
    [InlineData("\"tint\": \"red\"", "field 'tint': expected a colour")]
    [InlineData("\"laps\": 2", "field 'laps' is not a field of Patrol; expected one of type, name, position, yaw, target, points, tint, mode, speed, rounds")]
    [InlineData("\"body\": null", "field 'body' is not a field of Patrol")]
    public void Bad_designer_values_name_the_field(string values, string expected)
    {
        var (_, errors) = Read(values);
        Assert.True(errors.Exists(e => e.StartsWith("p.json: objects[0] (Patrol): ") && e.Contains(expected)), string.Join("\n", errors));
    }

    [Fact]
    public void Lists_are_capped()
    {
        // One entry above the cap is the shortest list that must be refused.
        var (_, errors) = Read("\"points\": [" + string.Join(", ", Enumerable.Repeat("[0, 0, 0]", PieceFields.MaxListItems + 1)) + "]");
        Assert.Contains(errors, e => e.Contains($"field 'points' holds {PieceFields.MaxListItems + 1} entries; at most {PieceFields.MaxListItems}"));
    }
}

public class GameSettingsValueTests
{
    /// <summary>Every designer value of game.json reaches the hub or the creature under its own name, so a new field needs no copying code.</summary>
    [Fact]
    public void Every_value_of_game_json_lands_on_the_hub_and_the_creature()
    {
        // The two edited numbers differ from the shipped ones, so values left over from the usual
        // content cannot pass for them.
        var dir = GameFixture.ContentWithSettings(s => s.Replace("\"bulletSpeed\": 33.0", "\"bulletSpeed\": 17.5").Replace("\"acceleration\": 3.0", "\"acceleration\": 4.25"));
        var hub = GameFixture.Boot(contentDir: dir);
        var settings = ContentLoader.Read<GameSettingsData>(Path.Combine(dir, ContentLoader.SettingsFile));
        var errors = new List<string>();
        ContentValidator.CheckSettings("game.json", settings, errors);
        Assert.Empty(errors);
        // An empty map would let the loop below pass without comparing anything.
        Assert.NotEmpty(settings.values!);
        foreach (var (field, value) in settings.values!) Assert.Equal(value, field.GetValue(hub));
        foreach (var (field, value) in settings.player.values!) Assert.Equal(value, field.GetValue(hub.player));
        // The loops compare the game with the same file it was booted from, so they would pass
        // even if the text replacements had matched nothing; these fixed numbers prove the edits
        // took effect.
        Assert.Equal(17.5f, hub.bulletSpeed);
        Assert.Equal(4.25f, hub.player.acceleration);
    }
}
