using System.Numerics;

namespace Game.Content;

/// <summary>What a piece's own check sees: the whole level, and a way to report a field.</summary>
public sealed class PieceCheck
{
    public required LevelData level;
    public required string who;
    public required List<string> errors;
    /// <summary>A test's sandbox level: what only keeps it from being won is not refused.</summary>
    public bool sandbox;

    public void Error(string field, string message) => errors.Add($"{who}: field '{field}' {message}");

    public int Count<T>() where T : PlacedObject
    {
        int n = 0;
        foreach (var o in level.objects) if (o is T) n++;
        return n;
    }

    /// <summary>Whether (x, z) lies on a walkable floor tile at height 0.</summary>
    public bool OnFloor(float x, float z) => ContentValidator.OnFloor(level, x, z);
}
