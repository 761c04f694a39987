/*
 * Lets the bot play a small level with one walking guard, under uneven frame times and different
 * start delays, and fails if the guard has a target in any frame.
 */
using Game.Bot;
using Platform;
using Xunit;

namespace Tests.Game;

public class AutoplayForecastTests
{
    // A guard walks to and fro across the way, looking where it goes; the route has no waits: the bot must see where the cone will be.
    const string Square = """
    {
      "name": "Square",
      "objects": [
        { "type": "Ground", "position": [0, 0, 12], "layout": "NoWalls", "size": [14, 32] },
        { "type": "Guard", "name": "walker", "position": [-6, 0, 12], "wander": true, "body": "Enemy1", "gun": "Gun1",
          "speed": 1.5, "waitTimeBeforeMoveAgain": 0.3, "points": [[-6, 12], [6, 12]] },
        { "type": "Finish", "position": [0, 0, 24] }
      ],
      "route": [[0, 2], [0, 5.5], [0, 18], [0, 24]]
    }
    """;

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 130)]
    [InlineData(3, 260)]
    [InlineData(4, 410)]
    [InlineData(5, 520)]
    [InlineData(6, 640)]
    [InlineData(7, 75)]
    [InlineData(8, 333)]
    public void The_bot_passes_a_patrol_by_where_its_cone_will_be_without_a_wait_in_the_route(int seed, int lateFrames)
    {
        // The GUID keeps cases from sharing a file. It is deleted right after Boot, so the level
        // has to be read completely by then.
        var file = Path.Combine(Path.GetTempPath(), "square-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, Square);
        var hub = GameFixture.Boot(autoplay: true, levelFile: file);
        File.Delete(file);
        bool seen = false;
        // The or-assignment keeps a sighting from any single frame, even if the guard loses its
        // target again; the count check covers frames in which no guard exists.
        GameFixture.PlayJittered(new Random(seed), lateFrames, eachFrame: () => seen |= hub.enemies.Count > 0 && hub.enemies[0].hasTarget);
        Assert.False(seen, $"the guard saw the creature ({hub.player.hitsTaken} hits)");
    }
}
