/*
 * Plays short scenes between the creature and a guard, checking how the guard dies, when, and what
 * state the creature is left in. Each test gets a running level from Play, places its actors with
 * the GuardFixture helpers, then starts an attack by contact or by a direct call. Wait advances
 * the game so that coroutines and flights can run before the assertions.
 */
using System.Numerics;
using Game.Modeling;
using Platform;
using Xunit;
using static GlobalSettings;
using static Tests.Game.GuardFixture;

namespace Tests.Game;

public class CreatureAttackTests
{
    [Theory]
    [InlineData(Animals.Snake, EnemyDeathTypes.Poison)]
    [InlineData(Animals.Elephant, EnemyDeathTypes.Smash)]
    [InlineData(Animals.Hedgehog, EnemyDeathTypes.Normal)]
    public void Forms_that_kill_on_contact(Animals form, EnemyDeathTypes death)
    {
        var hub = Play();
        var g = Guard(new Vector3(0, 0, 5), 180f);
        g.GetComponent<FieldOfView>()!.enabled = false;
        Engine.Step(GameFixture.Frame);
        hub.player.currentLimbs = form;
        // The creature lands 0.8 units from the guard and no attack method is called, so contact
        // alone has to cause the death.
        PutPlayer(new Vector3(0, 0, 4.2f));
        Wait(1f);
        Assert.Equal(death, g.deathType);
    }

    [Fact]
    public void A_shielded_guard_smashed_by_the_elephant_dies_the_push_death()
    {
        var hub = Play();
        var g = Guard(new Vector3(0, 0, 5), 180f, gun: Guns.Shield);
        Engine.Step(GameFixture.Frame);
        // Confirms the shield is up before the blow; the same elephant gives an unshielded guard
        // the Smash death instead.
        Assert.True(g.usingShield);
        hub.player.SmashEnemy(g);
        Assert.Equal(EnemyDeathTypes.Push, g.deathType);
    }

    [Fact]
    public void A_hedgehog_keeps_aiming_at_a_guard_behind_a_wall_and_shoots_once_the_line_is_clear()
    {
        var hub = Play();
        var g = Guard(new Vector3(0, 0, 5), 180f);
        g.GetComponent<FieldOfView>()!.enabled = false;
        // The wall stands at z = 3, between the creature at 1 and the guard at 5.
        var wall = PieceModels.Wall(null!, "wall", new Vector3(0, 0, 3f), 0f, 3f, glass: false);
        // Physics queries must see the new wall before the aiming coroutine starts; the same sync
        // is needed after it is destroyed.
        Platform.Physics.SyncTransforms();
        var p = hub.player;
        p.currentLimbs = Animals.Hedgehog;
        p.canMove = false;
        PutPlayer(new Vector3(0, 0, 1));
        // KillEnemy is started directly, so the test sets the target flag itself; the kill is
        // expected to clear it.
        p.hasTarget = true;
        p.StartCoroutine(p.KillEnemy(g));
        Wait(1.3f);
        Assert.False(g.dead);
        // isTargeted marks a guard with a quill on its way, so it must stay false while the wall
        // blocks the line.
        Assert.False(g.isTargeted);
        GameObject.DestroyImmediate(wall);
        Platform.Physics.SyncTransforms();
        // The next aim comes within 0.3 s, the quill flies 0.2 s.
        Wait(0.55f);
        Assert.Equal(EnemyDeathTypes.Normal, g.deathType);
        Assert.False(p.hasTarget);
    }

    [Fact]
    public void A_hedgehog_does_not_aim_at_a_guard_a_quill_is_already_flying_at()
    {
        var hub = Play();
        var g = Guard(new Vector3(0, 0, 5), 180f);
        g.GetComponent<FieldOfView>()!.enabled = false;
        var p = hub.player;
        p.currentLimbs = Animals.Hedgehog;
        p.canMove = false;
        PutPlayer(new Vector3(0, 0, 1));
        // Claims the guard without any quill in flight: if it died, KillEnemy must have fired a
        // second one.
        g.isTargeted = true;
        p.hasTarget = true;
        p.StartCoroutine(p.KillEnemy(g));
        Wait(1f);
        Assert.False(g.dead);
        Assert.True(p.hasTarget);
    }

    [Fact]
    public void A_bite_kills_after_three_tenths_and_frees_the_snake_three_tenths_later()
    {
        var hub = Play();
        var g = Guard(new Vector3(0, 0, 5), 180f);
        g.GetComponent<FieldOfView>()!.enabled = false;
        var p = hub.player;
        // A speed other than 1 makes the later restore visible, because the bite itself sets the
        // speed to 1.
        p.animator.speed = 0.7f;
        p.BiteEnemy(g);
        Assert.False(p.canMove);
        Assert.Equal(1f, p.animator.speed);
        // The waits add up to 0.25, 0.35 and 0.65 s, falling either side of the kill at 0.3 s and
        // after the release at 0.6 s.
        Wait(0.25f);
        Assert.False(g.dead);
        Wait(0.1f);
        Assert.Equal(EnemyDeathTypes.Poison, g.deathType);
        Assert.False(p.canMove);
        Wait(0.3f);
        Assert.True(p.canMove);
        Assert.Equal(0.7f, p.animator.speed);
    }

    [Fact]
    public void Death_stops_every_action_where_it_stands()
    {
        var hub = Play();
        var g = Guard(new Vector3(0, 0, 5), 180f);
        Engine.Step(GameFixture.Frame);
        var p = hub.player;
        p.BiteEnemy(g);
        Assert.False(p.canMove);
        p.Die();
        Assert.True(Log.Contains("death: creature"));
        // One second outlasts both the bite's kill and its release, so a living guard and a locked
        // creature show that neither step ran.
        Wait(1f);
        Assert.False(g.dead);
        Assert.False(p.canMove);
        Assert.True(hub.isLevelCompleted);
        p.Die();
        Assert.Single(Log.recent.FindAll(l => l.Contains("death: creature")));
    }

    [Fact]
    public void Bullets_that_find_the_last_point_of_health_lose_the_level_once()
    {
        var hub = Play();
        hub.playerHealth = 1;
        PutPlayer(new Vector3(0, 0, 4));
        // Both bullets leave in the same frame on the same path, so the second arrives when no
        // health remains and must not log another death.
        for (int i = 0; i < 2; i++) hub.GetBulllet()!.Shoot(new Vector3(0, 1, 8), new Vector3(0, 1, 4), null);
        Wait(1f);
        Assert.True(hub.player.dead);
        Assert.Single(Log.recent.FindAll(l => l.Contains("death: creature")));
    }
}
