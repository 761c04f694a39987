/*
 * Builds a corridor with one piece of each listed type, lets it run three frames and checks which
 * child objects show. Obstacles and the portal are read in the same way: a child's index is the
 * enum value it stands for, and only the chosen index may be active. The hub's lists are then
 * counted to see where the pieces registered.
 */
using Platform;
using Xunit;

namespace Tests.Game;

public class VariantChildTests
{
    [Fact]
    public void Every_piece_has_a_child_per_kind_and_shows_only_its_own()
    {
        ObstacleTests.Corridor(
            "{ \"type\": \"Portal\", \"position\": [0, 0, 2], \"animal\": \"Turtle\" }," +
            "{ \"type\": \"Wall\", \"position\": [0, 0, 4] }, { \"type\": \"Glass\", \"position\": [0, 0, 5] }," +
            "{ \"type\": \"Breakable\", \"position\": [0, 0, 6] }, { \"type\": \"Laser\", \"position\": [0, 0, 7], \"beams\": 1 }," +
            "{ \"type\": \"Water\", \"position\": [0, 0, 9], \"size\": [4, 1], \"entryPoints\": [[0, 9]] }," +
            "{ \"type\": \"Key\", \"position\": [0, 0.6, 1] }, { \"type\": \"Door\", \"position\": [0, 0, 11] }");
        Engine.Run(3);
        var level = GlobalSettings.scr.levelController.spawnedObject!;
        var pieces = level.GetComponentsInChildren<Obstacle>(true);
        // The count protects the loop below, which would pass without checking anything on an
        // empty array.
        Assert.Equal(6, pieces.Length);
        foreach (var o in pieces)
        {
            Assert.Empty(VariantChildren.Missing<GlobalSettings.Obstacles>(o.gameObjects));
            for (int i = 0; i < o.gameObjects.Count; i++) Assert.Equal(i == (int)o.type, o.gameObjects[i].activeSelf);
        }
        var gate = level.GetComponentInChildren<Portal>(true)!;
        // One child per animal must exist before the index comparison means anything, as the loop
        // only visits children that are there.
        Assert.Equal(Enum.GetValues<GlobalSettings.Animals>().Length, gate.choices.childCount);
        for (int i = 0; i < gate.choices.childCount; i++)
            Assert.Equal(i == (int)GlobalSettings.Animals.Turtle, gate.choices.GetChild(i).gameObject.activeSelf);
        // Registered with the hub by kind.
        var hub = GlobalSettings.scr;
        Assert.Equal(2, hub.walls.Count);
        Assert.Single(hub.breakable);
        Assert.Single(hub.waterObstacles);
        Assert.Single(hub.waters);
        Assert.Equal(2, hub.doorObstacles.Count);
        Assert.Equal(4, hub.allObstacles.Count);
    }
}
