/*
 * Covers how the game copes with levels it cannot finish or accept: the bot giving one up, the
 * level controller skipping one whose build throws, and the loader and validator cutting off
 * oversized input and messages. The play tests boot the game and read shared static state such as
 * Values and Log, while the others mostly call ContentLoader and ContentValidator directly. The
 * README's example level is held to the same check.
 */
using Game.Bot;
using Game.Content;
using Platform;
using StandardAssets;
using Xunit;

namespace Tests.Game;

public class LevelRefusalTests
{
    [Fact]
    public void The_bot_gives_a_level_up_after_its_time_limit_and_moves_on()
    {
        var lines = new StringWriter();
        var stdout = Console.Out;
        // The bot reports through the console, so output is captured before booting and restored
        // in finally even if the run throws.
        Console.SetOut(lines);
        try
        {
            GameFixture.Boot(autoplay: true);
            var bot = GameObject.Find("AutoplayBot")!.GetComponent<AutoplayBot>()!;
            bot.giveUpAfter = 1f; // no level is won within a second
            Engine.RunUntil(() => AutoplayBot.levelsPlayed > 0, 600);
            Engine.Run(5);
        }
        finally { Console.SetOut(stdout); }
        Assert.Equal("autoplay: level 1 lost", lines.ToString().Trim());
        Assert.Equal(1, AutoplayBot.levelsLost);
        // The printed number counts from 1 and currentLevel from 0, so 1 here is the second level.
        Assert.Equal(1, Values.currentLevel); // the next level is played
    }

    [Fact]
    public void A_level_that_breaks_while_built_is_skipped_and_the_next_one_plays()
    {
        GameFixture.Boot();
        var lc = GlobalSettings.scr.levelController;
        var good = lc.levels[0];
        // The broken template takes index 0 and pushes the good one to 1. SpawnLevel then drops
        // the broken one from the list and spawns the good level in the same call.
        lc.levels.Insert(0, Template.FromBuilder("broken", _ => throw new InvalidOperationException("boom")));
        Values.currentLevel = 0;
        // Emptied so that the refusal found below comes from this spawn.
        Log.ClearRecent();
        lc.SpawnLevel();
        Assert.Same(good, lc.spawned);
        Assert.NotNull(lc.spawnedObject);
        Assert.True(Log.Contains("Level refused: broken could not be built (InvalidOperationException: boom)"));
        Assert.DoesNotContain(lc.levels, t => t.name == "broken");
    }

    [Fact]
    public void A_half_built_level_leaves_nothing_behind()
    {
        GameFixture.Boot();
        var level = ContentLoader.Parse<LevelData>("half.json", """
            { "objects": [ { "type": "Ground", "position": [0, 0, 0] }, { "type": "Finish", "position": [0, 0, 3.2] } ], "route": [[0, 3.2]] }
            """);
        // Not checked, so the designer values were never read: the build stops at the first piece.
        var template = new LevelTemplate("half.json", level);
        Assert.Throws<InvalidOperationException>(() => template.Create(null));
        Assert.Null(GameObject.Find("Level: half"));
    }

    [Fact]
    public void Endless_and_huge_files_are_cut_off_at_the_size_limit()
    {
        // An endless device is not even opened; a huge file is cut off at the limit.
        foreach (var (path, said) in new[] { ("/dev/zero", "is a device, not a file"), (MakeHugeFile(), "larger than 2 MB") })
        {
            var e = Assert.Throws<ContentException>(() => ContentLoader.Read<LevelData>(path));
            Assert.Contains(said, e.Message);
            Assert.True(e.Message.Length < 400, e.Message);
        }
    }

    static string MakeHugeFile()
    {
        var path = Path.Combine(TempFolders.Make("huge"), "huge.json");
        // About 3.1 million characters of well-formed JSON, so its syntax gives no ground for
        // refusing it and the size limit has to.
        File.WriteAllText(path, "{ \"name\": \"" + new string('x', 3 * 1024 * 1024) + "\" }");
        return path;
    }

    [Fact]
    public void Messages_quote_at_most_a_short_excerpt_of_the_file()
    {
        string longName = new string('n', 10_000);
        var errors = new List<string>();
        // Thirty coins carry the long text twice each, 600,000 characters in all, against the
        // 10,000 the joined message must stay under.
        var level = ContentLoader.Parse<LevelData>("long.json",
            "{ \"objects\": [" + string.Concat(Enumerable.Repeat($"{{ \"type\": \"Coin\", \"name\": \"{longName}\", \"position\": [0, 0, 0], \"{longName}\": 1 }},", 30)) + "], \"route\": [] }");
        ContentValidator.CheckLevel("long.json", level, errors);
        string message = ContentLoader.JoinErrors(errors);
        Assert.Contains("... (10000 characters)", message);
        Assert.Contains("and 10 more problems", message);
        Assert.True(message.Length < 10_000, $"{message.Length} characters");
    }

    [Fact]
    public void The_readme_example_level_loads_and_is_checked_clean()
    {
        string readme = File.ReadAllText(Path.Combine(GameFixture.ContentDir, "..", "README.md"));
        int start = readme.IndexOf("```jsonc", StringComparison.Ordinal) + "```jsonc".Length;
        // Takes the text between the first jsonc fence and the next fence, so an example placed
        // earlier in the README would be checked instead.
        string json = readme[start..readme.IndexOf("```", start, StringComparison.Ordinal)];
        var errors = new List<string>();
        ContentValidator.CheckLevel("readme", ContentLoader.Parse<LevelData>("readme", json), errors);
        Assert.Empty(errors);
    }
}
