using System.Globalization;
using Game.Content.Pieces;
using static GlobalSettings;

namespace Game.Content.Planning;

/// <summary>
/// Proves a level winnable: searches from the start, through gates, keys, doors, brick walls and
/// jump pads, to the elevator with its keys, with each form's way past the pieces. A level it
/// cannot win is refused in the designer's words; the way it finds is the bot's route when the
/// file has none. It also warns of traps that a level can be won past but that catch a player.
/// </summary>
public static class LevelPlanner
{
    /// <summary>The creature's navigation radius as the planner takes it (the game's 0.35 start, 0.5 after a big form).</summary>
    public const float Radius = 0.45f;
    public const float BodyRadius = 0.5f;
    /// <summary>The elephant's and the rhino's body.</summary>
    public const float BigBodyRadius = 1.1f;
    /// <summary>Doors this wide and more let the elephant and the rhino through.</summary>
    public const float BigDoorWidth = 2.8f;
    /// <summary>A level with more states than this is left unplanned rather than searched for long.</summary>
    public const int MaxStates = 20000;
    /// <summary>States looked at past the first way found, so the warnings see what the gates come to offer.</summary>
    public const int StatesAfterWay = 8;

    public static LevelPlan Plan(LevelData level)
    {
        var run = new PlannerRun(level);
        var plan = run.Run();
        Warn(level, run, plan);
        return plan;
    }

    static void Warn(LevelData level, PlannerRun run, LevelPlan plan)
    {
        bool bigOffered = false;
        foreach (var (index, forms) in run.Offered())
        {
            var gate = (PortalPiece)level.objects[index];
            if (forms.Contains(Animals.Elephant) || forms.Contains(Animals.Rhino)) bigOffered = true;
            if (forms.Contains(Animals.Fish) && gate.Animal != Animals.Fish && gate.closestWaterPoint == null)
                plan.problems.Add(new ContentProblem(index, "closestWaterPoint", ProblemSeverity.Warning,
                    "the gate comes to offer the fish only through a swap, so it has no water point and a fish taken here stays where it stands; give it one with \"closestWaterPoint\": [x, z]."));
            foreach (var form in forms)
            {
                if (form is not (Animals.Elephant or Animals.Rhino)) continue;
                var area = new Footprint(gate.position[0], gate.position[2], 0.8f + BodyRadius, 0.35f + BodyRadius, gate.yaw);
                for (int i = 0; i < level.objects.Count; i++)
                {
                    if (level.objects[i] is not WaterPiece w) continue;
                    var water = new Footprint(w.position[0], w.position[2], MathF.Max(0.1f, (w.sizeX - 0.5f) / 2), MathF.Max(0.1f, (w.sizeZ - 0.5f) / 2), w.yaw);
                    float d = area.DistanceTo(water);
                    if (d >= BigBodyRadius) continue;
                    string name = form.ToString().ToLowerInvariant();
                    plan.problems.Add(new ContentProblem(index, "position", ProblemSeverity.Warning, string.Create(CultureInfo.InvariantCulture,
                        $"the gate gives the {name} within {d:0.#} m of the water at ({w.position[0]:0.##}, {w.position[2]:0.##}); the {name}'s body reaches the water as it changes, and it drowns. Keep such a gate {BigBodyRadius + 0.25f:0.#} m or more from the pool's edge.")));
                    break;
                }
            }
        }
        if (!bigOffered) return;
        for (int i = 0; i < level.objects.Count; i++)
            if (level.objects[i] is DoorPiece d && d.width < BigDoorWidth)
                plan.problems.Add(new ContentProblem(i, "width", ProblemSeverity.Warning, string.Create(CultureInfo.InvariantCulture,
                    $"the door is {d.width:0.##} m wide, too narrow for the elephant and the rhino this level offers; they pass doors of {BigDoorWidth:0.#} m and more.")));
    }
}
