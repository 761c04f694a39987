using System.ComponentModel.DataAnnotations;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Numerics;
using static GlobalSettings;

namespace Game.Content;

// The shapes of the content files. Field names are the designers' names in the files; [Range] limits
// are checked at load and written into the schema.

/// <summary>
/// The game scene's designer values (levels/game.json). The lists, pools and level files are read here;
/// every other key is a designer field of the hub (<see cref="GlobalSettings"/>), set by name and
/// checked against the limits below, so a new field of the hub is a new key of the file.
/// </summary>
public sealed class GameSettingsData : DesignerRecord
{
    /// <summary>Where editors find the schema of this file; the game ignores it.</summary>
    [JsonPropertyName("$schema")] public string? schema { get; set; }
    public List<AnimalSpecData> animalSpecs { get; set; } = new();
    public List<CameraViewData> cameraViews { get; set; } = new();
    [Range(0, ContentValidator.MaxBulletPool)]
    public int bulletPool { get; set; } = 10;
    [Range(0, ContentValidator.MaxAlertTextPool)]
    public int alertTextPool { get; set; } = 6;
    public PlayerData player { get; set; } = new();
    public List<string> levels { get; set; } = new();
    public string? testLevel { get; set; }
    public bool spawnTestLevel { get; set; }

    [JsonIgnore] public override Type componentType => typeof(GlobalSettings);

    protected internal override void Describe(PieceFields fields) => fields
        // Run-time state of the hub, not designer values.
        .Fixed(nameof(GlobalSettings.collectedCoin)).Fixed(nameof(GlobalSettings.collectedKey)).Fixed(nameof(GlobalSettings.animalLearned))
        .Fixed(nameof(GlobalSettings.isGameStarted)).Fixed(nameof(GlobalSettings.isLevelCompleted))
        .Limit(nameof(GlobalSettings.portalChangeTime), 0, 10, "Seconds a gate takes to swap forms.")
        .Limit(nameof(GlobalSettings.playerHealth), 1, 99, "Hits the creature takes before the level is lost.")
        .Limit(nameof(GlobalSettings.jumpHeight), 0, 10, "Height of the kangaroo's jump arc (m).")
        .Limit(nameof(GlobalSettings.joystickDistance), 0, 0.99, "Share of the screen the stick's knob travels.")
        .Limit(nameof(GlobalSettings.cameraSpeed), 0, 100, "How fast the camera follows (share of the way per second).")
        .Limit(nameof(GlobalSettings.bulletSpeed), 1, 100, "Flight speed of every bullet (m/s).");

    /// <summary>Sets the checked values on the hub: the designer fields by name, then the lists.</summary>
    public void ApplyTo(GlobalSettings hub)
    {
        PieceRegistry.Apply(this, hub);
        foreach (var a in animalSpecs) hub.animalSpecs.Add(new AnimalSpecs { type = a.type, speed = a.speed });
        foreach (var v in cameraViews)
            hub.cameraViews.Add(new CameraViews { type = v.type, position = new Vector3(v.position[0], v.position[1], v.position[2]), rotation = new Vector3(v.rotation[0], v.rotation[1], v.rotation[2]) });
    }
}

public sealed class AnimalSpecData
{
    public Animals type { get; set; }
    [Range(0.1, 50)]
    public float speed { get; set; }
}

public sealed class CameraViewData
{
    public CameraTypes type { get; set; }
    public float[] position { get; set; } = new float[3];
    public float[] rotation { get; set; } = new float[3];
}

/// <summary>
/// The creature's designer values: the navigation agent's are read here, every other key is a
/// designer field of <see cref="Player"/>, set by name.
/// </summary>
public sealed class PlayerData : DesignerRecord
{
    [Range(0.05, 2)]
    public float agentRadius { get; set; } = 0.35f;
    [Range(0, 10000)]
    public float angularSpeed { get; set; } = 720f;
    [Range(0, 1000)]
    public float agentAcceleration { get; set; } = 40f;
    [Range(0, 99)]
    public int avoidancePriority { get; set; } = 10;

    [JsonIgnore] public override Type componentType => typeof(Player);

    protected internal override void Describe(PieceFields fields) => fields
        // Run-time state of the creature, not designer values.
        .Fixed(nameof(Player.layerMask)).Fixed(nameof(Player.previousLimbs)).Fixed(nameof(Player.currentLimbs))
        .Fixed(nameof(Player.canMove)).Fixed(nameof(Player.canJump)).Fixed(nameof(Player.canAttack)).Fixed(nameof(Player.canChange))
        .Fixed(nameof(Player.nearWall)).Fixed(nameof(Player.isCamouflaged)).Fixed(nameof(Player.defense)).Fixed(nameof(Player.isMoving))
        .Fixed(nameof(Player.dead)).Fixed(nameof(Player.hasTarget)).Fixed(nameof(Player.enteredElevator)).Fixed(nameof(Player.needAccelerate))
        .Limit(nameof(Player.acceleration), 0, 100, "How fast the creature's speed follows the stick.");
}

/// <summary>One level file.</summary>
public sealed class LevelData
{
    [JsonPropertyName("$schema")] public string? schema { get; set; }
    public string name { get; set; } = "";
    /// <summary>The designer's one-line note of what the level asks of the player; the game shows it nowhere.</summary>
    public string? about { get; set; }
    /// <summary>The level's look: floor, walls and sky.</summary>
    public Game.Modeling.LevelTheme theme { get; set; }
    public List<PlacedObject> objects { get; set; } = new();
    /// <summary>Waypoints (x, z) the autoplay bot walks, in order, ending at the elevator; without them the bot takes the planned way.</summary>
    public List<float[]> route { get; set; } = new();
    /// <summary>What the planner found when the level was checked: its way, its refusals and warnings.</summary>
    [JsonIgnore] public Planning.LevelPlan? plan { get; set; }
    /// <summary>The SHA-256 of the file's bytes as read; the same bytes give the same plan.</summary>
    [JsonIgnore] public string? source { get; set; }
    /// <summary>Warnings of the check, each naming file, object and field; they do not keep the level out.</summary>
    [JsonIgnore] public List<string> warnings { get; } = new();
}

public static class ContentJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        // A key written twice is a mistake, not "the last one wins".
        AllowDuplicateProperties = false,
        RespectNullableAnnotations = true,
        // Designers write "type" wherever they like in an object.
        AllowOutOfOrderMetadataProperties = true,
        MaxDepth = 16,
        Converters = { new ExactEnumConverter(), new FiniteSingleConverter(), new Vector2Converter(), new Vector3Converter(), new ColorConverter() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { PieceRegistry.Polymorphism } },
    };
}
