/*
 * Checks the level planner through ContentValidator.CheckLevel, which leaves its result in
 * level.plan and, for a level checked as a sandbox, its refusal in level.warnings. Corridor builds
 * small levels that pin the exact forms and steps for single obstacles and simple combinations,
 * and the shipped levels must be accepted with a plan that ends in the elevator. The last test
 * goes from planning to play: it strips the written routes and lets the bot walk the planned ones.
 */
using Game.Content;
using Game.Content.Planning;
using Xunit;
using static GlobalSettings;

namespace Tests.Game;

/// <summary>The planner's verdicts: small corridors with one thing to get past, and the shipped levels.</summary>
public class LevelPlannerTests
{
    /// <summary>
    /// Lists the levels in the order the settings file names them, parsed anew on each call, so a
    /// plan stored by one test does not reach another.
    /// </summary>
    static List<(string file, LevelData level)> Shipped()
    {
        var settings = ContentLoader.Read<GameSettingsData>(Path.Combine(GameFixture.ContentDir, ContentLoader.SettingsFile));
        return settings.levels.Select(l => (l, ContentLoader.Read<LevelData>(Path.Combine(GameFixture.ContentDir, l)))).ToList();
    }

    [Fact]
    public void Every_shipped_level_is_accepted_with_a_planned_way_into_the_elevator()
    {
        foreach (var (file, level) in Shipped())
        {
            var errors = new List<string>();
            // CheckLevel must run first because it fills level.plan. The errors are asserted empty
            // before the plan is read, so a failure shows the validator's own words.
            ContentValidator.CheckLevel(file, level, errors);
            Assert.True(errors.Count == 0, string.Join("\n", errors));
            var plan = level.plan!;
            Assert.True(plan.winnable, file);
            var finish = level.objects.OfType<global::Game.Content.Pieces.FinishPiece>().Single();
            // A position is [x, y, z] but a route point is [x, z], so index 2 is compared with
            // index 1.
            Assert.Equal(finish.position[0], plan.route[^1][0], 0.01f);
            Assert.Equal(finish.position[2], plan.route[^1][1], 0.01f);
            Assert.Equal(PlanStepKind.Finish, plan.steps[^1].kind);
        }
    }

    /// <summary>A 4 m corridor from the start to the elevator at z 23.2 with <c>pieces</c> in it.</summary>
    static LevelData Corridor(string pieces, int neededKeys = 0)
    {
        var tiles = string.Concat(Enumerable.Range(0, 6).Select(i => $"{{ \"type\": \"Ground\", \"position\": [0, 0, {i * 4}], \"layout\": \"TwoWallSides\" }},"));
        // Trailing commas are trimmed from the pieces because the text before the Finish brings
        // its own. The pieces may not be empty, since two commas would then meet.
        var level = ContentLoader.Parse<LevelData>("corridor.json",
            $"{{ \"objects\": [ {tiles} {pieces.TrimEnd().TrimEnd(',')}, {{ \"type\": \"Finish\", \"position\": [0, 0, 23.2], \"neededKey\": {neededKeys} }} ] }}");
        var errors = new List<string>();
        // As a sandbox, a level that cannot be won passes with warnings instead of errors, so the
        // refused cases can be returned too, while Empty still catches malformed pieces.
        ContentValidator.CheckLevel("corridor.json", level, errors, sandbox: true);
        Assert.Empty(errors);
        return level;
    }

    /// <summary>
    /// As long as the corridor is wide, so it leaves no way round at z 10.
    /// </summary>
    const string Wall = "{ \"type\": \"Wall\", \"position\": [0, 0, 10], \"length\": 4 }";

    /// <summary>
    /// An empty forms string still expects a win, without any gate; only null expects a refusal.
    /// Steps are listed in walking order: with the gate at z 5, the pad at z 8, the wall at z 10
    /// and the landing at z 12.5, the kangaroo case reads Gate Jump Finish. Pieces that a form
    /// merely passes, such as the wall for the bird or the laser for the snake, add no step.
    /// </summary>
    public static TheoryData<string, string, int, string?, string> Verdicts => new()
    {
        // case, pieces, keys the elevator needs, forms on the way (null: refused), steps or the refusal's words
        { "open corridor", "{ \"type\": \"Coin\", \"position\": [0, 0.6, 5] }", 0, "", "Finish" },
        { "wall, bird gate", Wall + ", { \"type\": \"Portal\", \"position\": [0, 0, 5], \"animal\": \"Bird\" }", 0, "Bird", "Gate Finish" },
        { "wall, no gate", Wall, 0, null, "the elevator is past the wall at (0, 10), which only the bird passes, and no gate offers the bird" },
        { "wall, kangaroo and a jump pad", Wall + ", { \"type\": \"Portal\", \"position\": [0, 0, 5], \"animal\": \"Kangaroo\" }, { \"type\": \"Jump\", \"position\": [0, 0, 8], \"landing\": [0, 12.5] }", 0, "Kangaroo", "Gate Jump Finish" },
        { "bricks, elephant gate", "{ \"type\": \"Breakable\", \"position\": [0, 0, 10], \"length\": 4 }, { \"type\": \"Portal\", \"position\": [0, 0, 5], \"animal\": \"Elephant\" }", 0, "Elephant", "Gate Break Finish" },
        { "water, fish gate", "{ \"type\": \"Water\", \"position\": [0, 0, 11], \"size\": [4, 4], \"entryPoints\": [[0, 10]] }, { \"type\": \"Portal\", \"position\": [0, 0, 5], \"animal\": \"Fish\" }", 0, "Fish", "Gate Leap Finish" },
        { "water, no fish", "{ \"type\": \"Water\", \"position\": [0, 0, 11], \"size\": [4, 4], \"entryPoints\": [[0, 10]] }", 0, null, "the elevator is past the water at (0, 11), which only the fish swims, and no gate offers the fish" },
        { "laser, snake gate", "{ \"type\": \"Laser\", \"position\": [0, 0, 10], \"length\": 4, \"depth\": 1, \"beams\": 2 }, { \"type\": \"Portal\", \"position\": [0, 0, 5], \"animal\": \"Snake\" }", 0, "Snake", "Gate Finish" },
        { "locked door, key before it", "{ \"type\": \"Key\", \"position\": [1, 0.6, 4] }, { \"type\": \"Door\", \"position\": [0, 0, 10], \"width\": 4 }", 0, "", "Key Door Finish" },
        { "door of 2.8 m, elephant", "{ \"type\": \"Key\", \"position\": [1, 0.6, 3] }, { \"type\": \"Portal\", \"position\": [0, 0, 5], \"animal\": \"Elephant\" }, { \"type\": \"Door\", \"position\": [0, 0, 10], \"width\": 2.8 }", 0, "Elephant", "Key Gate Door Finish" },
        // Too narrow for the elephant: back through the gate, which kept the normal form, and on without it.
        { "door of 2.4 m, elephant", "{ \"type\": \"Key\", \"position\": [1, 0.6, 3] }, { \"type\": \"Portal\", \"position\": [0, 0, 5], \"animal\": \"Elephant\" }, { \"type\": \"Door\", \"position\": [0, 0, 10], \"width\": 2.4 }", 0, "Elephant", "Key Gate Gate Door Finish" },
        { "locked door, key behind it", "{ \"type\": \"Key\", \"position\": [1, 0.6, 14] }, { \"type\": \"Door\", \"position\": [0, 0, 10], \"width\": 4 }", 0, null, "the elevator is past the door at (0, 10), which opens with a carried key, and no key is carried to it" },
        { "dark door, bat gate", "{ \"type\": \"Key\", \"position\": [1, 0.6, 3] }, { \"type\": \"Portal\", \"position\": [0, 0, 5], \"animal\": \"Bat\" }, { \"type\": \"Fog\", \"position\": [0, 0, 11], \"size\": [4, 6] }, { \"type\": \"Door\", \"position\": [0, 0, 11], \"width\": 4, \"darkRoom\": true }", 0, "Bat", "Key Gate Door Finish" },
        { "dark door, no bat", "{ \"type\": \"Key\", \"position\": [1, 0.6, 3] }, { \"type\": \"Portal\", \"position\": [0, 0, 5], \"animal\": \"Bird\" }, { \"type\": \"Fog\", \"position\": [0, 0, 11], \"size\": [4, 6] }, { \"type\": \"Door\", \"position\": [0, 0, 11], \"width\": 4, \"darkRoom\": true }", 0, null, "the elevator is past the dark room at (0, 11), which only the bat enters, and no gate offers the bat" },
        { "key in a dark corner, no bat", "{ \"type\": \"Key\", \"name\": \"dark key\", \"position\": [1.2, 0.6, 12] }, { \"type\": \"Fog\", \"position\": [1.2, 0, 12], \"size\": [1.6, 2] }", 1, null, "asks for 1 key, but the key 'dark key' at (1.2, 12) is past the dark room at (1.2, 12), which only the bat enters, and no gate offers the bat" },
        // The turtle gate right across the way takes the bird; out and in again gives it back.
        { "two walls, the gate keeps the bird", Wall + ", { \"type\": \"Wall\", \"position\": [0, 0, 17], \"length\": 4 }, { \"type\": \"Portal\", \"position\": [0, 0, 5], \"animal\": \"Bird\" }, { \"type\": \"Portal\", \"position\": [0, 0, 13.5], \"animal\": \"Turtle\" }", 0, "Bird, Turtle", "Gate Gate Gate Finish" },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void The_planner_wins_what_can_be_won_and_says_why_not(string name, string pieces, int keys, string? forms, string expected)
    {
        var level = Corridor(pieces, keys);
        var plan = level.plan!;
        if (forms == null)
        {
            Assert.False(plan.winnable, name);
            // The expected words are looked for inside the joined warnings, so a row may give just
            // part of the message, as the dark corner key does.
            Assert.Contains(expected, string.Join("\n", level.warnings));
            return;
        }
        Assert.True(plan.winnable, $"{name}: {string.Join("\n", level.warnings)}");
        // Forms and Gate steps need not match in number: the 2.4 m door takes two Gate steps with
        // Elephant alone, and the two walls take three with Bird and Turtle.
        Assert.Equal(forms, string.Join(", ", plan.forms));
        Assert.Equal(expected, string.Join(" ", plan.steps.Select(s => s.kind)));
    }

    /// <summary>
    /// Levels whose planned way the bot loses, for now: Lights Out's way crosses the views of two
    /// guards that take turns, with nowhere out of sight to wait; Fortress's way walks the creature
    /// into the sniper's reach before it has the turtle. Both files carry their own routes.
    /// </summary>
    static readonly string[] PlannedWayLost = { "level30.json", "level39.json" };

    [Fact]
    public void Every_shipped_level_with_its_route_removed_is_won_by_the_bot_on_the_planned_way()
    {
        // The shipped content with every route taken out.
        var dir = TempFolders.Make("routeless");
        // GetFiles does not go into subfolders, so only the top of the content folder is copied.
        // Files whose names do not start with "level", such as game.json, are copied unchanged.
        foreach (var f in Directory.GetFiles(GameFixture.ContentDir))
        {
            string text = File.ReadAllText(f);
            if (Path.GetFileName(f).StartsWith("level", StringComparison.Ordinal))
            {
                var node = System.Text.Json.Nodes.JsonNode.Parse(text, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
                node.Remove("route");
                node.Remove("$schema");
                text = node.ToJsonString();
            }
            File.WriteAllText(Path.Combine(dir, Path.GetFileName(f)), text);
        }
        var stdout = Console.Out;
        // Console output is silenced for the whole run; finally restores it even when the run
        // throws, or later tests would print nowhere.
        Console.SetOut(TextWriter.Null);
        try
        {
            GameFixture.Boot(autoplay: true, contentDir: dir);
            // At 60 steps a second this allows one hour of game time for all the levels together.
            Assert.True(Platform.Engine.RunUntil(() => global::Game.Setup.GameBoot.quitRequested, 60 * 60 * 60), "the bot did not finish");
        }
        finally { Console.SetOut(stdout); }
        var results = global::Game.Bot.AutoplayBot.results;
        // Checked before the losses, since a level that was skipped would have no result and so
        // could not show up as lost.
        Assert.Equal(Shipped().Count, results.Count);
        // The levels in PlannedWayLost are excused, not required to lose, so one that starts
        // winning does not fail the test and its entry has to be removed by hand.
        var lost = results.Where(r => !r.won && !PlannedWayLost.Contains(Path.GetFileName(r.file))).Select(r => $"{Path.GetFileName(r.file)} ({r.hits} hits, {r.seconds:0} s)").ToList();
        Assert.True(lost.Count == 0, "lost on the planned way: " + string.Join(", ", lost) + ". Give such a level a written route, or move what traps the bot.");
    }
}
