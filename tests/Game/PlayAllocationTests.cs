using System.Numerics;
using Platform;
using Xunit;

namespace Tests.Game;

/// <summary>What play starts in the middle of a level was made while it loaded: its frames allocate nothing.</summary>
public class PlayAllocationTests
{
    [Fact]
    public void Coins_a_key_and_the_finish_allocate_nothing_once_the_level_has_loaded()
    {
        var hub = ObstacleTests.Corridor(
            "{ \"type\": \"Coin\", \"position\": [0, 0.6, 4] }, { \"type\": \"Coin\", \"position\": [0, 0.6, 7] }, " +
            "{ \"type\": \"Key\", \"position\": [0, 0.6, 10] },");
        int coins = hub.collectedCoin;
        Input.SetStick(new Vector2(0, 1));
        Engine.Step(GameFixture.Frame);
        long inPlay = 0;
        int frames = 0;
        // Each frame alone: the one the level ends in (its outcome, the panel) is left out, as --stats does.
        while (!hub.isLevelCompleted && frames++ < 1200)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Engine.Step(GameFixture.Frame);
            if (!hub.isLevelCompleted) inPlay += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Input.SetStick(Vector2.Zero);
        Assert.True(hub.isLevelCompleted, "the creature never reached the finish");
        Assert.Equal(coins + 2, hub.collectedCoin);
        Assert.Equal(1, hub.collectedKey);
        Assert.Equal(0, inPlay);
    }
}
