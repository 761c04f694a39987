using Game.Setup;
using Game.Content;
using Platform;
using Xunit;

namespace Tests.Game;

public class AutoplayTests
{
    [Fact]
    public void The_bot_wins_every_shipped_level_headless()
    {
        var lines = new StringWriter();
        var stdout = Console.Out;
        Console.SetOut(lines);
        try
        {
            GameFixture.Boot(autoplay: true);
            // Forty levels of a quarter to a whole minute each, with their entrances and end panels.
            bool done = Engine.RunUntil(() => GameBoot.quitRequested, 60 * 60 * 40);
            Assert.True(done, "autoplay did not finish: " + lines);
        }
        finally { Console.SetOut(stdout); }
        Assert.Equal(0, GameBoot.exitCode);
        // Three real walks: each level takes several seconds of play.
        int levels = ContentLoader.Load(GameFixture.ContentDir).levels.Count;
        Assert.True(Time.frameCount > 60 * 8 * levels, $"only {Time.frameCount} frames");
        // Each line names the level; a level won with forms, or against guards, adds them in brackets.
        var expected = Enumerable.Range(1, levels).Select(n => $"autoplay: level {n} won");
        var got = lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split(" (")[0]);
        Assert.Equal(expected, got);
    }
}
