/*
 * Tests the health bar, the bullet pool, the choice of level and the saving of coins. Three of the
 * tests boot the game through GameFixture and drive the hub's fields and methods directly; the
 * level test resets the engine and builds a bare LevelController by hand.
 */
using System.Numerics;
using Game.Content;
using Platform;
using StandardAssets;
using Xunit;
using static GlobalSettings;

namespace Tests.Game;

public class HubTests
{
    [Fact]
    public void Health_bar_ratios_and_hiding()
    {
        var hub = GameFixture.BootAndPlay();
        Assert.Equal(3, hub.playerHealth);
        hub.UpdateHealthBar();
        Assert.Equal(1f, hub.healthBarFill.fillAmount);
        float[] expected = { 2f / 3f, 1f / 3f, 0f };
        for (int i = 0; i < 3; i++)
        {
            // Starting from 3, the loop gives 2/3, 1/3 and 0; the bar must be hidden after the
            // last update.
            hub.playerHealth--;
            hub.UpdateHealthBar();
            Assert.Equal(expected[i], hub.healthBarFill.fillAmount, 4);
            Assert.Equal(expected[i], hub.healthBarFill2.fillAmount, 4);
        }
        Assert.False(hub.healthBar.activeSelf);
        float trail = hub.healthBarFill3.fillAmount;
        Engine.Run(5);
        Assert.True(hub.healthBarFill3.fillAmount < trail, "the trailing fill keeps gliding while hidden");
    }

    [Fact]
    public void Bullet_pool_hands_out_from_the_front_and_cycles()
    {
        var hub = GameFixture.Boot();
        var first = hub.bullets[0];
        var second = hub.bullets[1];
        int n = hub.bullets.Count;
        Assert.Same(first, hub.GetBulllet());
        Assert.Same(first, hub.lastBullet);
        // With four bullets the queue is now 2, 3, 4, 1: three calls use up the others and the
        // fourth gives the first again.
        hub.bullets.Add(first); // a bullet returns itself to the back
        for (int i = 0; i < n - 1; i++) hub.GetBulllet();
        Assert.Same(first, hub.GetBulllet());
        hub.bullets.Clear();
        Assert.Null(hub.GetBulllet());
        _ = second;
    }

    /// <summary>
    /// Three levels are added, so 7 gives index 7 % 3 = 1, while 2 and 0 stay as they are.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    public void SpawnLevel_picks_the_level_number_modulo_the_list(int currentLevel, int expectedIndex)
    {
        Engine.Reset();
        Values.currentLevel = currentLevel;
        var lc = new GameObject("lc").AddComponent<LevelController>();
        for (int i = 0; i < 3; i++)
        {
            // The lambda needs its own copy, because the loop shares one i and a builder run later
            // would see 3.
            int k = i;
            lc.levels.Add(Template.FromBuilder("L" + k, p => new GameObject("Level" + k, p)));
        }
        lc.SpawnLevel();
        Assert.Same(lc.levels[expectedIndex], lc.spawned);
        lc.testLevel = Template.FromBuilder("T", p => new GameObject("Test", p));
        // The flag must win over the level number, which is still set from above.
        lc.spawnTestLevel = true;
        lc.SpawnLevel();
        Assert.Same(lc.testLevel, lc.spawned);
    }

    [Fact]
    public void Coins_are_saved_at_a_win_and_not_at_a_loss()
    {
        var hub = GameFixture.BootAndPlay();
        hub.collectedCoin = 5;
        hub.Win();
        Assert.Equal(5, Preferences.GetInt(MoneyKey));
        // A value other than 5 makes a save during Lose visible.
        hub.collectedCoin = 9;
        hub.Lose();
        Assert.Equal(5, Preferences.GetInt(MoneyKey));
    }
}
