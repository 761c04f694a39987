using System.ComponentModel.DataAnnotations;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using static GlobalSettings;

namespace Game.Content;

// The shapes of the content files. Field names are the designers' names in the files; [Range] limits
// are checked at load and written into the schema.

/// <summary>The game scene's designer values (levels/game.json).</summary>
public sealed class GameSettingsData
{
    /// <summary>Where editors find the schema of this file; the game ignores it.</summary>
    [JsonPropertyName("$schema")] public string? schema { get; set; }
    public List<AnimalSpecData> animalSpecs { get; set; } = new();
    public List<CameraViewData> cameraViews { get; set; } = new();
    public string targetedColor { get; set; } = "#ff3b30ff";
    public string warningColor { get; set; } = "#ffb300ff";
    public string scanColor { get; set; } = "#ffffff80";
    public bool rotateCollectables { get; set; } = true;
    [Range(0, 10)]
    public float portalChangeTime { get; set; } = 1f;
    [Range(1, 99)]
    public int playerHealth { get; set; } = 3;
    [Range(0, 10)]
    public float jumpHeight { get; set; } = 1.5f;
    [Range(0, 1, MaximumIsExclusive = true)]
    public float joystickDistance { get; set; } = 0.2f;
    [Range(0, 100)]
    public float cameraSpeed { get; set; } = 5f;
    public bool cameraShake { get; set; } = true;
    [Range(0, 100)]
    public float bulletSpeed { get; set; } = 10f;
    [Range(0, ContentValidator.MaxBulletPool)]
    public int bulletPool { get; set; } = 10;
    [Range(0, ContentValidator.MaxAlertTextPool)]
    public int alertTextPool { get; set; } = 6;
    public PlayerData player { get; set; } = new();
    public List<string> levels { get; set; } = new();
    public string? testLevel { get; set; }
    public bool spawnTestLevel { get; set; }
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

public sealed class PlayerData
{
    [Range(0, 100)]
    public float acceleration { get; set; } = 3f;
    [Range(0.05, 2)]
    public float agentRadius { get; set; } = 0.35f;
    [Range(0, 10000)]
    public float angularSpeed { get; set; } = 720f;
    [Range(0, 1000)]
    public float agentAcceleration { get; set; } = 40f;
    [Range(0, 99)]
    public int avoidancePriority { get; set; } = 10;
    public bool snakeAttack { get; set; } = true;
    public bool hedgehogAttack { get; set; } = true;
    public bool turtleBounceBullet { get; set; } = true;
    public bool bounceWhileWalking { get; set; }
    public bool elephantSmash { get; set; } = true;
    public bool rhinoPushEnemy { get; set; } = true;
    public bool rhinoGetDamage { get; set; }
    public bool birdFlyOverObstacles { get; set; } = true;
    public bool birdTouchLaser { get; set; }
}

/// <summary>One level file.</summary>
public sealed class LevelData
{
    [JsonPropertyName("$schema")] public string? schema { get; set; }
    public string name { get; set; } = "";
    public List<PlacedObject> objects { get; set; } = new();
    /// <summary>Waypoints (x, z) the autoplay bot walks, in order, ending at the elevator.</summary>
    public List<float[]> route { get; set; } = new();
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
