using BenchmarkDotNet.Attributes;
using Game.Content;
using Game.Content.Planning;
using Game.Setup;

namespace Bench.Game;

/// <summary>
/// The planner over every shipped level, as the game runs it on each load: the levels are read
/// and their designer values checked once, then each is planned to the end of its search.
/// </summary>
[MemoryDiagnoser]
public class PlannerBenchmark
{
    readonly List<LevelData> levels = new();

    [GlobalSetup]
    public void Setup()
    {
        string dir = GameBoot.FindContentDir();
        var settings = ContentLoader.Read<GameSettingsData>(Path.Combine(dir, ContentLoader.SettingsFile));
        foreach (var file in settings.levels)
        {
            var level = ContentLoader.Read<LevelData>(Path.Combine(dir, file));
            var errors = new List<string>();
            ContentValidator.CheckLevel(file, level, errors);
            if (errors.Count > 0) throw new InvalidOperationException(string.Join(Environment.NewLine, errors));
            levels.Add(level);
        }
    }

    [Benchmark]
    public int PlanEveryShippedLevel()
    {
        int states = 0;
        foreach (var level in levels) states += LevelPlanner.Plan(level).states;
        return states;
    }
}
