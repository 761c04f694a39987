namespace Game.Content;

/// <summary>
/// One problem of a level, kept apart from its wording's frame so a tool can show it beside its
/// object: the object's index in the level (-1 for the level itself), the field, and the words.
/// </summary>
public sealed record ContentProblem(int objectIndex, string? field, ProblemSeverity severity, string message)
{
    /// <summary>The line the game prints: file, object and field, then the words.</summary>
    public string Describe(string file, LevelData level)
    {
        string who = file;
        if (objectIndex >= 0 && objectIndex < level.objects.Count && level.objects[objectIndex] is { } o)
            who = $"{file}: objects[{objectIndex}] ({o.type}{(o.name != null ? " '" + ContentLoader.Excerpt(o.name) + "'" : "")})";
        string where = field != null ? $"{who}: field '{field}'" : who;
        return severity == ProblemSeverity.Warning ? $"{where}: warning: {message}" : $"{where}: {message}";
    }
}
