/*
 * Checks bullets and watchtowers inside a running level started by Play. Bullets are taken from
 * the hub's pool with GetBulllet, fly from start to end and go to the back of the list, unless
 * hitted holds them until ReturnToPool. The tower tests build a tower under the spawned level and
 * let it run briefly before they rely on its spot. They then move the player and read the tower's
 * state and the hub's bullets.
 */
using System.Numerics;
using Game.Modeling;
using Platform;
using Xunit;
using static GlobalSettings;
using static Tests.Game.GuardFixture;

namespace Tests.Game;

public class BulletAndTowerTests
{
    [Fact]
    public void A_bullet_flies_straight_to_its_end_and_returns_to_the_back_of_the_pool()
    {
        var hub = Play();
        var b = hub.GetBulllet()!;
        var start = new Vector3(0, 1, 10);
        var end = new Vector3(0, 1, 16);
        b.Shoot(start, end, null);
        Assert.True(b.isShown);
        Assert.DoesNotContain(b, hub.bullets);
        Wait(0.1f);
        Assert.Equal(0f, b.transform.position.X, 3);
        // Seven steps of the flight: one as it is fired, one each frame after.
        float expected = 10f + hub.bulletSpeed * 7f / 60f;
        Assert.InRange(b.transform.position.Z, expected - 0.05f, expected + 0.05f);
        Engine.RunUntil(() => !b.isShown, 120);
        Assert.Same(b, hub.bullets[^1]);
        Assert.False(b.hitted);
        // A flight that starts at its end is over in the frame it was fired.
        var c = hub.GetBulllet()!;
        c.Shoot(end, end, null);
        Assert.False(c.isShown);
        Assert.Same(c, hub.bullets[^1]);
    }

    [Fact]
    public void A_bullet_the_creature_holds_stays_where_it_ended_until_it_is_returned()
    {
        var hub = Play();
        var b = hub.GetBulllet()!;
        b.Shoot(new Vector3(0, 1, 10), new Vector3(0, 1, 12), null);
        // Set while the bullet is still flying, so the end of its path finds the flag and leaves
        // it shown and out of the pool.
        b.hitted = true;
        Wait(0.5f);
        Assert.True(b.isShown);
        Assert.DoesNotContain(b, hub.bullets);
        b.ReturnToPool();
        Assert.Same(b, hub.bullets[^1]);
    }

    [Fact]
    public void A_turtle_in_defence_bounces_a_bullet_back_and_its_shooter_dies()
    {
        var hub = Play();
        var g = Guard(new Vector3(0, 0, 5));
        Engine.Step(GameFixture.Frame);
        var p = hub.player;
        // Form and defence are both needed for the bounce: a turtle without defence loses health
        // like the normal form, as the cases below show.
        p.currentLimbs = Animals.Turtle;
        p.defense = true;
        PutPlayer(new Vector3(0, 0, 9));
        g.Cone!.SearchNow();
        Engine.RunUntil(() => g.dead, 600);
        Assert.Equal(EnemyDeathTypes.Bullet, g.deathType);
        Assert.Equal(3, hub.playerHealth);
        Wait(0.5f);
        // A set drops duplicates, so equal counts show that the bounced bullet was not put back
        // into the pool twice.
        Assert.Equal(hub.bullets.Count, new HashSet<Bullet>(hub.bullets).Count);
    }

    /// <summary>
    /// Health starts at 3, so 2 means the bullet hurt and 3 means it did not. The rhino is hurt
    /// only when rhinoGetDamage is set.
    /// </summary>
    [Theory]
    [InlineData(Animals.Normal, false, 2)]
    [InlineData(Animals.Rhino, false, 3)]
    [InlineData(Animals.Rhino, true, 2)]
    [InlineData(Animals.Turtle, false, 2)] // walking, no bounce while walking
    public void Who_a_bullet_hurts(Animals form, bool rhinoGetDamage, int healthAfter)
    {
        var hub = Play();
        var p = hub.player;
        p.currentLimbs = form;
        p.rhinoGetDamage = rhinoGetDamage;
        PutPlayer(new Vector3(0, 0, 4));
        var b = hub.GetBulllet()!;
        b.Shoot(new Vector3(0, 1, 10), new Vector3(0, 1, 4), null);
        Engine.RunUntil(() => !b.isShown, 120);
        Assert.Equal(healthAfter, hub.playerHealth);
    }

    /// <summary>
    /// Builds a tower whose sweep line runs 3 m to either side of it, 2 m further along Z, with a
    /// range of 6 m. The chase test depends on that range.
    /// </summary>
    static Watchtower Tower(Vector3 at)
    {
        Watchtower t;
        using (Engine.BeginConstruction())
            t = GuardModels.Tower(GlobalSettings.scr.levelController.spawnedObject!.transform, "Tower", at, at + new Vector3(-3, 0, 2), at + new Vector3(3, 0, 2), 1.2f, 6f);
        // At 0.25 sweeps a second one way takes 1 / 0.25 = 4 s, which the sweep test waits for.
        t.scanSpeed = 0.25f;
        t.timeBetweenAttacks = 0.5f;
        return t;
    }

    [Fact]
    public void A_tower_sweeps_its_line_in_four_seconds_each_way()
    {
        Play();
        var t = Tower(new Vector3(0, 0, 10));
        Engine.Step(GameFixture.Frame);
        // The step above already used one frame of the four seconds.
        Wait(4f - GameFixture.Frame);
        Assert.Equal(3f, t.scanPoint.localPosition.X, 1);
        Wait(4f);
        Assert.Equal(-3f, t.scanPoint.localPosition.X, 1);
    }

    [Fact]
    public void A_tower_chases_and_fires_then_loses_the_player_at_its_range()
    {
        var hub = Play();
        var t = Tower(new Vector3(0, 0, 10));
        Wait(0.1f);
        int pool = hub.bullets.Count;
        PutPlayer(t.viewPoint.position);
        Wait(0.1f);
        Assert.True(t.followTarget);
        Assert.False(t.scan);
        // Either sign proves a shot: the bullet is still out of the pool, or it has already struck
        // and may be back in it.
        Assert.True(hub.bullets.Count < pool || hub.player.hitsTaken > 0, "the tower fired on its first chasing frame");
        // The sweep pauses during the chase, so this value must be nearly unchanged afterwards;
        // the tower then resumes its line where it left off.
        float timer = t.sweepTimer;
        // Walk away with the spot glued to the creature: only the range can lose it.
        t.followSpeed = 1000f;
        // Eighty steps of 0.2 m allow 16 m of walking, far beyond the range, so the loop ends
        // early once the tower loses the player.
        for (int i = 0; i < 80 && t.followTarget; i++)
        {
            PutPlayer(hub.player.transform.position + new Vector3(0, 0, -0.2f));
            Engine.Step(GameFixture.Frame);
        }
        Assert.False(t.followTarget);
        float fromTower = Vector2.Distance(GameFixture.Flat(hub.player.transform.position), GameFixture.Flat(t.transform.position));
        Assert.InRange(fromTower, 6f, 6.8f); // the range is 6 m (plus the creature's own radius)
        Assert.True(t.scan);
        Assert.InRange(t.sweepTimer, timer, timer + 0.02f); // at most the frame it went back
        Assert.Equal(hub.scanColor, t.viewPoint.gameObject.GetComponentInChildren<MeshRenderer>()!.material.color);
    }

    [Fact]
    public void A_tower_fires_once_per_interval_while_the_creature_stands_in_its_spot()
    {
        var hub = Play();
        var p = hub.player;
        p.currentLimbs = Animals.Rhino; // bullet-proof: the count is not cut short by a death
        var t = Tower(new Vector3(0, 0, 10));
        Wait(0.1f);
        // Copied because the pool list shrinks with each shot. Shots are counted as changes from
        // hidden to shown, since the pool's size also goes back up when a bullet returns.
        var all = hub.bullets.ToList();
        var shown = all.ToDictionary(b => b, b => b.isShown);
        PutPlayer(t.viewPoint.position);
        int shots = 0;
        for (int i = 0; i < 96; i++) // 1.6 s at a 0.5 s interval: shots at 0, 0.5, 1.0 and 1.5 s
        {
            Engine.Step(GameFixture.Frame);
            foreach (var b in all)
            {
                if (b.isShown && !shown[b]) shots++;
                shown[b] = b.isShown;
            }
        }
        Assert.True(t.followTarget);
        // The fourth shot is due at frame 90 of 96, so a small delay in each interval can push it
        // past the end; three is therefore accepted too.
        Assert.InRange(shots, 3, 4);
    }

    [Fact]
    public void A_camouflaged_player_entering_the_spot_is_not_reported()
    {
        var hub = Play();
        var t = Tower(new Vector3(0, 0, 10));
        Wait(0.1f);
        // Set before the player is moved, so the spot does not meet an uncamouflaged player first.
        hub.player.isCamouflaged = true;
        PutPlayer(t.viewPoint.position);
        Wait(0.1f);
        Assert.False(t.followTarget);
    }
}
