/*
 * Follows one guard at a time on the open arena through alert, attack, loss of the target, patrol
 * and death. GuardFixture builds the guard with an attack delay of 0.5 s and moves the player by
 * warping it, and SearchNow then makes the cone look at once instead of at its next timed search.
 * Timed rules are checked by one wait that ends just before the limit and one that ends just after
 * it. Bullets and alert texts come from pools on the hub, so the pool counts show whether one was
 * taken or given back.
 */
using System.Numerics;
using Platform;
using Xunit;
using static GlobalSettings;
using static Tests.Game.GuardFixture;

namespace Tests.Game;

public class GuardBehaviourTests
{
    [Fact]
    public void Alert_shows_bang_then_attacks_after_its_delay_and_fires_at_the_event()
    {
        var hub = Play();
        var g = Guard(new Vector3(0, 0, 5));
        Engine.Step(GameFixture.Frame);
        int pool = hub.bullets.Count;
        PutPlayer(new Vector3(0, 0, 9));
        g.Cone!.SearchNow();
        Assert.Equal("!", g.alertText!.text);
        Assert.Equal(hub.targetedColor, g.Cone.material!.color);
        Assert.Equal(Enemy.GunPositions.Idle, g.gunPosition);
        // 0.45 s falls short of the 0.5 s attack delay and the next 0.1 s passes it, so the attack
        // has to start between the two checks.
        Wait(0.45f);
        Assert.False(g.animator!.GetBool("Attack"));
        Wait(0.1f);
        Assert.True(g.animator.GetBool("Attack"));
        Assert.Equal(Enemy.GunPositions.Attack, g.gunPosition);
        // The animation has started but no bullet has left the pool: firing waits for an event
        // later in the attack loop.
        Assert.Equal(pool, hub.bullets.Count);
        Wait(0.5f);
        // A fast bullet may already have hit and gone back to the pool, so a hit on the player
        // counts as proof too.
        Assert.True(hub.bullets.Count < pool || hub.player.hitsTaken > 0, "the attack loop's event fired a bullet");
    }

    [Fact]
    public void Lost_target_shows_question_mark_and_a_standing_guard_watches_the_spot_for_five_seconds()
    {
        var hub = Play();
        // Two look points, both away from where the player is seen, so that a return to watching
        // them is visible in TargetPoint.
        var g = Guard(new Vector3(0, 0, 5), 0f, false, Guns.Gun2, new Vector3(2, 0, 10), new Vector3(-2, 0, 10));
        Engine.Step(GameFixture.Frame);
        PutPlayer(new Vector3(0, 0, 9));
        g.Cone!.SearchNow();
        Engine.Step(GameFixture.Frame);
        PutPlayer(new Vector3(-15, 0, -15));
        g.Cone.SearchNow();
        Assert.Equal("?", g.alertText!.text);
        Assert.Equal(hub.warningColor, g.Cone.material!.color);
        var lastSeen = g.TargetPoint;
        // 4.9 s and then 0.2 s more enclose the five seconds of watching.
        Wait(4.9f);
        Assert.Equal(lastSeen, g.TargetPoint);
        Assert.NotNull(g.alertText);
        // Counted while the guard still holds its text; giving it up must add exactly one to the
        // pool, at the end and blank.
        int free = hub.enemyTexts.Count;
        Wait(0.2f);
        Assert.NotEqual(lastSeen, g.TargetPoint);
        Assert.Null(g.alertText);
        Assert.Equal(free + 1, hub.enemyTexts.Count);
        Assert.Equal("", hub.enemyTexts[^1].text);
        Assert.Equal(hub.scanColor, g.Cone.material.color);
    }

    [Fact]
    public void A_patrol_starts_at_the_second_point_and_pauses_at_each()
    {
        Play();
        var a = new Vector3(-4, 0, 8);
        var b = new Vector3(4, 0, 8);
        var g = Guard(a, 90f, true, Guns.Gun1, e => { e.waitTimeBeforeMoveAgain = 0.5f; e.speed = 3f; }, a, b);
        // The guard is created standing on its first point, so it waits out its pause there before
        // setting off for the second.
        Assert.False(g.canMove);
        Wait(0.5f);
        Assert.True(Vector3.Distance(b, g.TargetPoint) < 1e-3f, $"walks to {g.TargetPoint}");
        Assert.Equal(Enemy.GunPositions.Moving, g.gunPosition);
        Engine.RunUntil(() => !g.canMove, 600);
        Assert.True(Vector3.Distance(g.transform.position, b) < 0.6f, $"paused at {g.transform.position}");
        // Longer than the 0.5 s pause, so the guard has already turned to its other point.
        Wait(0.6f);
        Assert.True(Vector3.Distance(a, g.TargetPoint) < 1e-3f, $"walks to {g.TargetPoint}");
    }

    [Fact]
    public void Stop_keeps_the_text_empty_and_ignore_gives_up_after_a_second()
    {
        var hub = Play();
        var g = Guard(new Vector3(0, 0, 5));
        Engine.Step(GameFixture.Frame);
        PutPlayer(new Vector3(0, 0, 9));
        g.Cone!.SearchNow();
        g.Ignore();
        // The player stays in front of the guard, and still the target is dropped between 0.9 s
        // and 1.1 s after Ignore.
        Wait(0.9f);
        Assert.True(g.hasTarget);
        Wait(0.2f);
        Assert.False(g.hasTarget);
        Assert.Equal("?", g.alertText!.text);
        g.Stop();
        // The text object is kept and only blanked, unlike a guard that goes back to scanning,
        // whose alertText becomes null.
        Assert.Equal("", g.alertText!.text);
        Assert.Equal(hub.scanColor, g.Cone.material!.color);
    }

    [Fact]
    public void A_patrolling_guard_that_gives_up_walks_its_patrol_again()
    {
        Play();
        var a = new Vector3(-4, 0, 8);
        var b = new Vector3(4, 0, 8);
        var g = Guard(a, 90f, true, Guns.Gun1, e => { e.waitTimeBeforeMoveAgain = 0.2f; e.speed = 3f; }, a, b);
        // With a yaw of 90 the guard faces along +x, so 3 m further on x is straight ahead of it.
        PutPlayer(g.transform.position + new Vector3(3, 0, 0));
        g.Cone!.SearchNow();
        Assert.True(g.hasTarget);
        // Moved away before Ignore, so that the cone cannot find the player again while the guard
        // gives up.
        PutPlayer(new Vector3(0, 0, -15));
        g.Ignore();
        Wait(1.1f);
        Assert.False(g.hasTarget);
        Vector3 gaveUpAt = g.transform.position;
        // At 3 m/s the guard covers more than a metre in this time even after a 0.2 s pause.
        Wait(1.5f);
        Assert.True(Vector3.Distance(gaveUpAt, g.transform.position) > 1f, $"stood at {g.transform.position}");
    }

    [Fact]
    public void A_patrol_point_is_reached_within_the_square_root_of_the_stop_distance()
    {
        Play();
        var a = new Vector3(-6, 0, 8);
        var b = new Vector3(6, 0, 8);
        // 4 m² is 2 m: the pause comes 2 m short of the point, not 4 m.
        var g = Guard(a, 90f, true, Guns.Gun1, e => { e.waitTimeBeforeMoveAgain = 0.2f; e.speed = 3f; e.stopDistance = 4f; }, a, b);
        // Outlasts the 0.2 s starting pause. Without it the wait for canMove to turn false would
        // end at once, at the first point.
        Wait(0.3f);
        Assert.True(g.canMove);
        Assert.True(Engine.RunUntil(() => !g.canMove, 600));
        float short_ = Vector3.Distance(g.transform.position, b);
        // One frame at 3 m/s is 0.05 m, so the stop is expected between about 1.95 m and 2 m from
        // the point.
        Assert.InRange(short_, 1.8f, 2.05f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Losing_the_creature_turns_the_cone_to_the_warning_colour_only_after_a_sighting(bool hadTarget)
    {
        var hub = Play();
        var g = Guard(new Vector3(0, 0, 5));
        if (hadTarget)
        {
            PutPlayer(new Vector3(0, 0, 9));
            g.Cone!.SearchNow();
            Assert.True(g.hasTarget);
        }
        g.NoTarget();
        Assert.Equal(hadTarget ? hub.warningColor : hub.scanColor, g.Cone!.material!.color);
    }

    /// <summary>
    /// Blends from 0 up are compared exactly. The negative ones are marks for the test: -1 means a
    /// draw from 3 to 7, and -2 means that the blend is not checked, because a smashed guard's
    /// animator is off.
    /// </summary>
    public static TheoryData<EnemyDeathTypes, float> Deaths => new()
    {
        { EnemyDeathTypes.Normal, 0 }, { EnemyDeathTypes.Poison, 0 }, { EnemyDeathTypes.Drown, 1 },
        { EnemyDeathTypes.Push, 2 }, { EnemyDeathTypes.Bullet, -1 }, { EnemyDeathTypes.Smash, -2 },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void Each_death_stops_the_guard_and_poisons_its_look(EnemyDeathTypes type, float blend)
    {
        var hub = Play();
        var g = Guard(new Vector3(0, 0, 5));
        Engine.Step(GameFixture.Frame);
        PutPlayer(new Vector3(0, 0, 9));
        // Alerts the guard first, so that an attack is pending, a text is shown and the guard is
        // in enemiesInRange when death has to clear them.
        g.Cone!.SearchNow();
        g.Die(type);
        g.Die(EnemyDeathTypes.Normal); // the first death stands
        Assert.Equal(type, g.deathType);
        Assert.Equal(Enemy.DeadLayer, g.gameObject.layer);
        Assert.False(g.Cone.enabled);
        Assert.False(g.Cone.viewMeshFilter!.gameObject.activeSelf);
        Assert.False(g.GetComponent<NavMeshAgent>()!.enabled);
        Assert.DoesNotContain(g, hub.enemiesInRange);
        Assert.Contains(g, hub.enemies);
        Assert.Null(g.alertText);
        Assert.All(g.GetComponentsInChildren<ModelOutline>(), o => Assert.False(o.enabled));
        var body = g.enemyVariables[0].renderer;
        Assert.All(body, r => Assert.All(r.sharedMaterials, m => Assert.Same(g.poisonMaterial, m)));
        Assert.True(Log.Contains($"death: guard Enemy1 with Gun2 ({type})"));
        var anim = g.enemyVariables[0].animator;
        if (blend >= 0) Assert.Equal(blend, anim.GetFloat("DeathBlend"));
        if (blend == -1) Assert.InRange(anim.GetFloat("DeathBlend"), 3f, 7f);
        if (type == EnemyDeathTypes.Smash)
        {
            Assert.False(anim.enabled);
            Assert.Equal(new Vector3(g.deathScale, 0.1f, g.deathScale), g.modelsTransfrom.localScale);
        }
        if (type == EnemyDeathTypes.Push) Assert.False(g.GetComponent<Rigidbody>()!.isKinematic);
        int pool = hub.bullets.Count;
        // Three times the 0.5 s attack delay, ample time for the pending attack to show itself if
        // death had not cancelled it.
        Wait(1.5f);
        Assert.Equal(pool, hub.bullets.Count); // its attack never comes
        if (type == EnemyDeathTypes.Push) Assert.True(g.transform.position.Y > -0.3f, $"a pushed guard lands on the floor, is at {g.transform.position}");
    }

    [Fact]
    public void Bullet_deaths_draw_three_to_seven()
    {
        Play();
        var seen = new HashSet<float>();
        // All five values must turn up. If the draws are even, 40 of them miss one or more with a
        // chance of about 5 × 0.8^40, or 0.07 %.
        for (int i = 0; i < 40; i++)
        {
            var g = Guard(new Vector3(i - 20, 0, 10));
            g.Die(EnemyDeathTypes.Bullet);
            seen.Add(g.enemyVariables[0].animator.GetFloat("DeathBlend"));
        }
        Assert.Equal(new HashSet<float> { 3, 4, 5, 6, 7 }, seen);
    }

    [Theory]
    [InlineData(Tags.Water, EnemyDeathTypes.Drown)]
    [InlineData(Tags.Laser, EnemyDeathTypes.Normal)]
    public void Guards_drown_in_water_and_burn_in_lasers(string tag, EnemyDeathTypes death)
    {
        Play();
        var g = Guard(new Vector3(0, 0, 5));
        // The tag decides the death; apart from it the two hazards are the same trigger box at the
        // guard's place.
        var hazard = new GameObject(tag) { tag = tag };
        hazard.transform.position = new Vector3(0, 0, 5);
        var c = hazard.AddComponent<BoxCollider>();
        c.isTrigger = true;
        Wait(0.1f);
        Assert.Equal(death, g.deathType);
        Assert.True(g.dead);
    }
}
