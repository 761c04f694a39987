using System.Globalization;
using System.Text;
using static GlobalSettings;

namespace App.DevScenes;

/// <summary>A large open level crowded with patrolling guards, for the guard benchmarks and their developer scene.</summary>
public static class GuardStressLevel
{
    public const float Half = 32f;
    /// <summary>No loop comes nearer the start than this: the longest cone's reach, the creature's half metre and room to spare.</summary>
    static readonly float Clearing = Enum.GetValues<Guns>().Max(g => GunTable.Of(g).radius) + 1f;

    /// <summary>The level as a designer would write it: four floor tiles, guards on loops in a grid of cells.</summary>
    public static string Json(int guards)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{ \"name\": \"Guard Stress\", \"objects\": [\n");
        for (int x = -1; x <= 1; x += 2)
            for (int z = -1; z <= 1; z += 2)
                sb.Append(inv, $"  {{ \"type\": \"Ground\", \"position\": [{x * 16}, 0, {z * 16}], \"layout\": \"NoWalls\", \"size\": [32, 32] }},\n");
        var rng = new Random(11);
        int cells = 15; // 15 x 15 cells of 4 m, 200 of them hold a guard
        int placed = 0;
        for (int i = 0; i < cells * cells && placed < guards; i++)
        {
            int cx = i % cells, cz = i / cells;
            float x0 = -Half + 2f + cx * (2 * Half - 4f) / cells, z0 = -Half + 2f + cz * (2 * Half - 4f) / cells;
            float x1 = x0 + 3f, z1 = z0 + 3f;
            // A clearing round the creature: a level whose start lies in a cone is refused.
            if (DistanceToOrigin(x0, x1) is var dx && DistanceToOrigin(z0, z1) is var dz && dx * dx + dz * dz < Clearing * Clearing) continue;
            string gun = ((Guns)(placed % 7)).ToString();
            string body = ((Enemies)(placed % 4)).ToString();
            sb.Append(inv, $"  {{ \"type\": \"Guard\", \"position\": [{x0:0.##}, 0, {z0:0.##}], \"body\": \"{body}\", \"gun\": \"{gun}\", \"wander\": true, ");
            sb.Append(inv, $"\"speed\": {1.5 + rng.NextDouble():0.##}, \"waitTimeBeforeMoveAgain\": {0.5 + rng.NextDouble():0.##}, ");
            sb.Append(inv, $"\"points\": [[{x0:0.##}, {z0:0.##}], [{x1:0.##}, {z0:0.##}], [{x1:0.##}, {z1:0.##}], [{x0:0.##}, {z1:0.##}]] }},\n");
            placed++;
        }
        sb.Append("  { \"type\": \"Key\", \"position\": [0, 0.6, 3] },\n");
        sb.Append("  { \"type\": \"Finish\", \"position\": [0, 0, 29], \"neededKey\": 1 }\n");
        sb.Append("], \"route\": [[0, 3], [0, 29]] }\n");
        return sb.ToString();
    }

    static float DistanceToOrigin(float from, float to) => from > 0 ? from : to < 0 ? -to : 0;
}
