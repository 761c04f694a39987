/*
 * Takes the stored coin total through level loads at both ends of its range. The test writes
 * MoneyKey to Preferences, Reload loads the active scene again so that the total is read anew, and
 * CollectACoin adds a coin through a Collectable. Reload returns the current GlobalSettings.scr,
 * which takes the place of the hub held before.
 */
using Platform;
using StandardAssets;
using Xunit;
using static GlobalSettings;

namespace Tests.Game;

public class CoinTotalTests
{
    static GlobalSettings Reload()
    {
        SceneManager.LoadScene(SceneManager.activeSceneIndex);
        Engine.Step(GameFixture.Frame);
        Engine.Step(GameFixture.Frame);
        return GlobalSettings.scr;
    }

    static void CollectACoin(GlobalSettings hub)
    {
        foreach (var c in Engine.FindAll<Collectable>())
        {
            if (c.type != Collectables.Coin) continue;
            c.Collect();
            Engine.RunUntil(() => !c.gameObject.activeSelf, 120);
            return;
        }
        throw new InvalidOperationException("no coin in the level");
    }

    [Fact]
    public void A_negative_stored_total_reads_as_zero_and_a_full_one_does_not_wrap()
    {
        GameFixture.BootAndPlay();
        Preferences.SetInt(MoneyKey, -50);
        Log.ClearRecent();
        var hub = Reload();
        Assert.Equal(0, hub.collectedCoin);
        hub = Reload();
        // Said, and said once however often the level loads.
        Assert.Single(Log.recent, l => l.Contains("is -50, below zero; it counts as 0", StringComparison.Ordinal));

        Preferences.SetInt(MoneyKey, int.MaxValue);
        hub = Reload();
        // Reload only loads the level, so the test waits for a player that can move before it
        // starts play itself.
        Engine.RunUntil(() => hub.player.canMove && hub.player.agent.enabled, 600);
        SA.StartGame();
        CollectACoin(hub);
        // One more than int.MaxValue would wrap to -2147483648.
        Assert.Equal(int.MaxValue, hub.collectedCoin);
        hub.Win();
        Assert.Equal(int.MaxValue, Preferences.GetInt(MoneyKey));
    }
}
