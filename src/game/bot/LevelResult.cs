using static GlobalSettings;

namespace Game.Bot;

/// <summary>How the bot's play of one level went.</summary>
public sealed class LevelResult
{
    /// <summary>The level's number as players see it.</summary>
    public int level;
    public string? file;
    public bool won;
    /// <summary>Seconds of play from the tap to the end.</summary>
    public float seconds;
    public int hits;
    public int kills;
    public List<Animals> forms = new();
}
