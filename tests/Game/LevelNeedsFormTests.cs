using System.Text.Json.Nodes;
using Game.Bot;
using Game.Content;
using Platform;
using Xunit;

namespace Tests.Game;

public class LevelNeedsFormTests
{
    static JsonObject Read(string name) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(GameFixture.ContentDir, name)), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();

    static string Write(string name, JsonObject level)
    {
        level.Remove("$schema");
        var file = Path.Combine(TempFolders.Make("formless"), name);
        File.WriteAllText(file, level.ToJsonString());
        return file;
    }

    /// <summary>A copy of a shipped level without its gates.</summary>
    static string Formless(string name, bool straight = false)
    {
        var level = Read(name);
        var objects = level["objects"]!.AsArray();
        for (int i = objects.Count - 1; i >= 0; i--)
            if ((string?)objects[i]!["type"] == "Portal") objects.RemoveAt(i);
        if (straight)
        {
            // Straight for the elevator, the way a careless player walks.
            var route = level["route"]!.AsArray();
            var last = route[route.Count - 1]!.DeepClone().AsArray();
            route.Clear();
            route.Add(new JsonArray(0, 2));
            route.Add(last);
        }
        return Write(name, level);
    }

    /// <summary>A copy of a shipped level without one of its gates (the <paramref name="gate"/>-th), on its own route.</summary>
    static string WithoutGate(string name, int gate)
    {
        var level = Read(name);
        var objects = level["objects"]!.AsArray();
        int seen = 0;
        for (int i = 0; i < objects.Count; i++)
            if ((string?)objects[i]!["type"] == "Portal" && seen++ == gate) { objects.RemoveAt(i); break; }
        return Write(name, level);
    }

    static IEnumerable<(string file, JsonObject level)> Shipped()
    {
        var settings = Read("game.json");
        foreach (var f in settings["levels"]!.AsArray()) yield return ((string)f!, Read((string)f!));
    }

    static bool Has(JsonObject level, params string[] types) =>
        level["objects"]!.AsArray().Any(o => types.Contains((string?)o!["type"]));

    static int Number(string file) => int.Parse(new string(file.Where(char.IsDigit).ToArray()), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Every gate of every level from 18 on, each on its own: the combined levels need all of their forms.</summary>
    public static TheoryData<string, int, string> GatesOfCombinedLevels()
    {
        var data = new TheoryData<string, int, string>();
        foreach (var (file, level) in Shipped())
        {
            if (Number(file) < 18) continue;
            int n = 0;
            foreach (var o in level["objects"]!.AsArray())
                if ((string?)o!["type"] == "Portal") data.Add(file, n++, (string?)o["animal"] ?? "?");
        }
        return data;
    }

    /// <summary>Every level with guards or towers, lessons included. Snake Pit is left out: its first laser burns a careless walker before a guard sees it.</summary>
    public static TheoryData<string> GuardLevels()
    {
        var data = new TheoryData<string>();
        foreach (var (file, level) in Shipped())
            if (Number(file) >= 12 && file != "level13.json" && Has(level, "Guard", "Tower")) data.Add(file);
        return data;
    }

    /// <summary>Each of these is won with its gates (the autoplay test); without them the planner refuses it, naming the piece in the way and the form it lacks.</summary>
    [Theory]
    [InlineData("level06.json", "the elevator is past the wall at (0, 8.5), which only the bird passes, and no gate offers the bird")]
    [InlineData("level07.json", "the elevator is past the water at (0, 12), which only the fish swims, and no gate offers the fish")]
    [InlineData("level08.json", "the elevator is past the brick wall at (0, 9), which only the elephant and the rhino break and the bird flies over, and no gate offers the elephant, the rhino or the bird")]
    [InlineData("level09.json", "the elevator is past the wall at (0, 9.5), which only the bird passes (and the kangaroo at a jump pad), and no gate offers the bird")]
    [InlineData("level10.json", "the elevator is past the dark room at (0, 13), which only the bat enters, and no gate offers the bat")]
    [InlineData("level11.json", "the elevator is past the wall at (0, 7.5), which only the bird passes, and no gate offers the bird")]
    public void Without_its_gates_the_level_is_refused_naming_what_is_in_the_way(string name, string expected)
    {
        var errors = new List<string>();
        ContentValidator.CheckLevel(name, ContentLoader.Read<LevelData>(Formless(name)), errors);
        Assert.Contains(errors, e => e.Contains($"{name}: objects[") && e.Contains("(Finish): field 'position': " + expected + "; the level could never be won."));
    }

    /// <summary>On its own route, with every other gate in place, a level from 18 on is not won without any one of its gates.</summary>
    [Theory]
    [MemberData(nameof(GatesOfCombinedLevels))]
    public void Without_any_one_of_its_gates_a_combined_level_is_not_won(string name, int gate, string animal)
    {
        // Played as a sandbox: the planner may already refuse it as it stands.
        var hub = GameFixture.Boot(autoplay: true, levelFile: WithoutGate(name, gate), sandbox: true);
        Assert.NotNull(hub.levelController.spawned);
        var player = hub.player;
        // Every shipped level is won in well under 100 s of play; a creature that has not moved for
        // 25 s (longer than the bot ever waits for a clear way) stands before what its missing form would have passed.
        var last = player.transform.position;
        int still = 0;
        Engine.RunUntil(() =>
        {
            var p = player.transform.position;
            if (System.Numerics.Vector3.Distance(p, last) > 0.05f) { last = p; still = 0; } else still++;
            return AutoplayBot.levelsPlayed > 0 || player.dead || still > 60 * 25;
        }, 60 * 100);
        Assert.True(AutoplayBot.levelsPlayed - AutoplayBot.levelsLost == 0 && StandardAssets.Values.levelCompleted != true, $"won without its {animal} gate (forms used: {string.Join(", ", player.formsUsed)})");
        Assert.DoesNotContain(Enum.Parse<GlobalSettings.Animals>(animal), player.formsUsed);
    }

    /// <summary>
    /// Wrong Way Round asks for its gates in order: the kangaroo's jump is one way, so a kangaroo that
    /// jumps before the fish has fetched the key stands before the door without it.
    /// </summary>
    [Fact]
    public void In_wrong_way_round_the_jump_before_the_key_loses_the_level()
    {
        var (file, level) = Shipped().First(l => (string?)l.level["name"] == "Wrong Way Round");
        var route = level["route"]!.AsArray();
        var end = route[route.Count - 1]!.DeepClone();
        route.Clear();
        // Kangaroo gate, jump pad, landing, the door, the elevator.
        foreach (var (x, z) in new[] { (0.0, 2.0), (3.0, 3.2), (3.0, 5.6), (1.0, 9.0), (1.0, 18.0), (1.0, 24.5), (0.0, 27.0) }) route.Add(new JsonArray(x, z));
        route.Add(end);
        var hub = GameFixture.Boot(autoplay: true, levelFile: Write(file, level));
        Engine.RunUntil(() => AutoplayBot.levelsPlayed > 0, 60 * 100);
        Assert.Contains(GlobalSettings.Animals.Kangaroo, hub.player.formsUsed);
        Assert.NotEqual(true, StandardAssets.Values.levelCompleted);
        // Past the wall, on the far side of the jump: no way back to the fish.
        Assert.True(hub.player.transform.position.Z > 22f, $"the kangaroo never jumped (z {hub.player.transform.position.Z:0.0})");
    }

    /// <summary>Walked straight for the exit without its gates, a guard level is lost to the guards' bullets, not stopped at a wall.</summary>
    [Theory]
    [MemberData(nameof(GuardLevels))]
    public void Walked_without_its_gate_a_guard_level_is_lost_to_bullets(string name)
    {
        // Refused as it stands when no gate offers what its walls need; played here as a sandbox.
        var hub = GameFixture.Boot(autoplay: true, levelFile: Formless(name, straight: true), sandbox: true);
        var player = hub.player;
        Engine.RunUntil(() => player.dead, 60 * 60);
        Assert.True(player.dead, $"still alive at ({player.transform.position.X:0.0}, {player.transform.position.Z:0.0}) after {player.hitsTaken} hits");
        Assert.True(player.hitsTaken > 0);
    }
}
