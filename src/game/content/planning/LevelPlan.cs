using static GlobalSettings;

namespace Game.Content.Planning;

/// <summary>What the planner found for a level: whether it can be won, the way, and the problems it saw.</summary>
public sealed class LevelPlan
{
    /// <summary>A way from the start into the elevator with its keys was found.</summary>
    public bool winnable;
    /// <summary>False when the level was too large to search to the end; nothing is refused then.</summary>
    public bool complete = true;
    /// <summary>Waypoints (x, z) from the start into the elevator; a third number makes the bot wait there for a clear way.</summary>
    public List<float[]> route = new();
    public List<PlanStep> steps = new();
    /// <summary>Forms taken on the way, in order (Normal left out).</summary>
    public List<Animals> forms = new();
    /// <summary>Refusals and warnings, each naming its object and field.</summary>
    public List<ContentProblem> problems = new();
    /// <summary>States the search looked at (for the figures).</summary>
    public int states;
}
