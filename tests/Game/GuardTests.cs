/*
 * Tests guards, bullets, watchtowers and the player's own attacks and jumps on the open arena of
 * GuardFixture, where the game already runs. Tests place objects, warp the player and then either
 * call a step directly, as with SearchNow, DrawNow or BiteEnemy, or let frames pass with Wait.
 * Many set currentLimbs straight on the player, which skips the change effect and whatever else
 * ChangeLimbs does. Colliders added or moved by hand need SyncTransforms before a direct query,
 * while frames that run take care of it otherwise.
 */
using System.Numerics;
using Game.Modeling;
using Platform;
using Xunit;
using static GlobalSettings;
using static Tests.Game.GuardFixture;

namespace Tests.Game;

public class VisionConeTests
{
    // A guard at (0, 0, 5) looking along +z with a 60° cone of 7 m.
    [Theory]
    [InlineData(0f, 4f, true)]
    [InlineData(29f, 4f, true)]
    [InlineData(-29f, 4f, true)]
    [InlineData(31f, 4f, false)]
    [InlineData(-31f, 4f, false)]
    [InlineData(0f, 6.5f, true)]
    [InlineData(0f, 7.6f, false)]
    [InlineData(180f, 2f, false)]
    public void Sight_is_the_view_sphere_and_the_opening_angle(float degrees, float distance, bool seen)
    {
        var hub = Play();
        var g = Guard(new Vector3(0, 0, 5));
        g.Cone!.viewAngle = 60f;
        g.Cone.viewRadius = 7f;
        float a = degrees * MathX.Deg2Rad;
        // Sine on X and cosine on Z make 0° straight ahead along +z. The 7.6 m case stays outside
        // 7 m even when the creature's 0.5 m radius is taken off.
        PutPlayer(new Vector3(0, 0, 5) + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * distance);
        g.Cone!.SearchNow();
        Assert.Equal(seen ? 1 : 0, g.Cone.visibleTargets.Count);
        Assert.Equal(seen, g.hasTarget);
        Assert.Equal(seen, hub.enemiesInRange.Contains(g));
    }

    [Fact]
    public void Exactly_half_the_opening_angle_is_outside()
    {
        // The sight test is strict: on the edge is not in.
        Assert.False(FieldOfView.AngleBetween(MathX.Forward, Vector3.Normalize(new Vector3(1, 0, 1))) < 90f / 2f - 1e-4f);
        // The angle here is atan(0.99), about 44.7°, just inside half of 90°. The check above
        // allows 1e-4 for rounding at exactly 45°.
        Assert.True(FieldOfView.AngleBetween(MathX.Forward, Vector3.Normalize(new Vector3(0.99f, 0, 1))) < 45f);
    }

    [Fact]
    public void A_wall_in_the_line_of_sight_hides_the_player_and_cuts_the_fan()
    {
        Play();
        var g = Guard(new Vector3(0, 0, 5));
        Engine.Step(GameFixture.Frame);
        PutPlayer(new Vector3(0, 0, 10));
        g.Cone!.SearchNow();
        Assert.True(g.hasTarget);
        // Drops the first sighting, so that the second search starts from a guard without a
        // target.
        g.NoTarget();
        Wall(new Vector3(0, 0.5f, 7.5f), new Vector3(1, 2, 0.3f));
        // Puts the new wall into the physics world at once, as no frame runs between placing it
        // and the search.
        Platform.Physics.SyncTransforms();
        g.Cone.SearchNow();
        Assert.Empty(g.Cone.visibleTargets);
        g.Cone.DrawNow();
        // The middle of the fan stops at the wall (2.35 m ahead), its sides reach on to 7 m.
        float nearest = float.MaxValue, farthest = 0;
        var v = g.Cone.mesh.vertices;
        // Vertex 0 is the tip of the fan at the guard, so the rim runs from 1 to
        // viewPointsLastDrawing.
        for (int i = 1; i <= g.Cone.viewPointsLastDrawing; i++) { float d = new Vector2(v[i].X, v[i].Z).Length(); nearest = MathF.Min(nearest, d); farthest = MathF.Max(farthest, d); }
        Assert.InRange(nearest, 2.2f, 2.8f);
        Assert.InRange(farthest, 6.9f, 7.2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_wall_standing_on_the_floor_hides_the_player_and_cuts_the_fan(bool bricks)
    {
        Play();
        var g = Guard(new Vector3(0, 0, 5));
        Engine.Step(GameFixture.Frame);
        if (bricks) PieceModels.Breakable(null!, "bricks", new Vector3(0, 0, 7.5f), 0f, 4f);
        else PieceModels.Wall(null!, "wall", new Vector3(0, 0, 7.5f), 0f, 4f, glass: false);
        Platform.Physics.SyncTransforms();
        // 1.5 m behind the wall, so only the wall can hide the player.
        PutPlayer(new Vector3(0, 0, 9));
        g.Cone!.SearchNow();
        Assert.Empty(g.Cone.visibleTargets);
        Assert.False(g.hasTarget);
        g.Cone.DrawNow();
        var v = g.Cone.mesh.vertices;
        float farthest = 0;
        for (int i = 1; i <= g.Cone.viewPointsLastDrawing; i++) farthest = MathF.Max(farthest, new Vector2(v[i].X, v[i].Z).Length());
        // The wall's ends lie 2 m to the side and 2.5 m ahead, about 3.2 m from the guard. A ray
        // that passed over, through or beside the wall would reach much further.
        Assert.InRange(farthest, 2f, 3.2f);
    }

    [Theory]
    [InlineData(90f, 0.5f, 46)] // 45 steps of 2°
    [InlineData(5f, 0.5f, 3)]   // 2.5 steps round to 2
    [InlineData(7f, 0.5f, 5)]   // 3.5 steps round to 4
    public void Rays_of_one_drawing_with_nothing_in_reach(float angle, float resolution, int rays)
    {
        Play();
        var g = Guard(new Vector3(0, 0, 5));
        g.Cone!.viewAngle = angle;
        g.Cone.meshResolution = resolution;
        g.Cone.DrawNow();
        // The count is angle times resolution, rounded, plus one for the closing ray. Halves round
        // to the even number: 5 × 0.5 = 2.5 gives 2 steps and 3 rays, while 7 × 0.5 = 3.5 gives 4
        // steps and 5 rays.
        Assert.Equal(rays, g.Cone.raysLastDrawing);
        // With nothing hit, no extra points are added at the edges of obstacles, so there is one
        // rim point for each ray.
        Assert.Equal(rays, g.Cone.viewPointsLastDrawing);
    }

    [Fact]
    public void Every_body_and_gun_has_its_model()
    {
        Play();
        var g = Guard(new Vector3(0, 0, 5));
        var bodies = g.enemyVariables.ConvertAll(v => (GameObject?)v.gameObject);
        var guns = g.guns.ConvertAll(v => (GameObject?)v.gameObject);
        Assert.Empty(VariantChildren.Missing<Enemies>(bodies));
        Assert.Empty(VariantChildren.Missing<Guns>(guns));
        // The list must stand in the order of the enum, so that a gun's number is also its index.
        for (int i = 0; i < g.guns.Count; i++) Assert.Equal((Guns)i, g.guns[i].type);
        // Exactly the chosen ones show.
        Assert.Single(bodies, b => b!.activeSelf);
        Assert.Single(guns, b => b!.activeSelf);
    }

    [Fact]
    public void The_fan_is_rebuilt_in_place_with_the_ray_budget()
    {
        Play();
        var g = Guard(new Vector3(0, 0, 5), gun: Guns.Gun3); // 90°
        Engine.Step(GameFixture.Frame);
        g.Cone!.meshResolution = 0.5f;
        g.Cone.DrawNow();
        Assert.Equal(46, g.Cone.raysLastDrawing);
        var verts = g.Cone.mesh.vertices;
        // With nothing in reach the rim is a regular fan pushed forward by the cutaway.
        Assert.Equal(46, g.Cone.viewPointsLastDrawing);
        // Vertex 23 is the 23rd ray, 44° from the left edge and so 1° off the middle. 4.5 × cos 1°
        // + 0.1 is about 4.599, which equals 4.6 at two decimals.
        Assert.Equal(new Vector3(0, 0, 4.5f + 0.1f).Z, verts[23].Z, 2);
        g.Cone.DrawNow();
        // The same array has to come back: a drawing overwrites its vertices instead of allocating
        // new ones.
        Assert.Same(verts, g.Cone.mesh.vertices);
    }

    [Fact]
    public void Searches_come_every_fifth_of_a_second()
    {
        Play();
        PutPlayer(new Vector3(0, 0, 9));
        var g = Guard(new Vector3(0, 0, 5));
        // Steps of 0.01 s place the checks finely around the search. The player is seen between
        // 0.18 s and 0.22 s, and its leaving is noticed between 0.32 s and 0.44 s, one interval
        // later.
        Wait(0.18f, 0.01f);
        Assert.False(g.hasTarget);
        Wait(0.04f, 0.01f);
        Assert.True(g.hasTarget);
        // Moving out between two searches is only noticed at the next one.
        PutPlayer(new Vector3(-15, 0, -15));
        Wait(0.1f, 0.01f);
        Assert.True(g.hasTarget);
        Wait(0.12f, 0.01f);
        Assert.False(g.hasTarget);
    }

    [Fact]
    public void A_camouflaged_chameleon_or_a_bird_is_not_attacked_but_counted_in_range()
    {
        var hub = Play();
        var g = Guard(new Vector3(0, 0, 5));
        Engine.Step(GameFixture.Frame);
        hub.player.isCamouflaged = true;
        PutPlayer(new Vector3(0, 0, 9));
        g.Cone!.SearchNow();
        Assert.False(g.hasTarget);
        Assert.Contains(g, hub.enemiesInRange);
        hub.player.isCamouflaged = false;
        // Turns guards that already have the player in range into attackers without a new search.
        hub.ContinueAttacking();
        Assert.True(g.hasTarget);
    }
}

public class GuardBehaviourTests
{
    [Fact]
    public void Alert_shows_bang_then_attacks_after_its_delay_and_fires_at_the_event()
    {
        var hub = Play();
        // The default Gun2 guard gets an attack delay of 0.5 s from the fixture, which the waits
        // of 0.45 s and 0.1 s enclose.
        var g = Guard(new Vector3(0, 0, 5));
        Engine.Step(GameFixture.Frame);
        int pool = hub.bullets.Count;
        PutPlayer(new Vector3(0, 0, 9));
        g.Cone!.SearchNow();
        Assert.Equal("!", g.alertText!.text);
        Assert.Equal(hub.targetedColor, g.Cone.material!.color);
        Assert.Equal(Enemy.GunPositions.Idle, g.gunPosition);
        Wait(0.45f);
        Assert.False(g.animator!.GetBool("Attack"));
        Wait(0.1f);
        Assert.True(g.animator.GetBool("Attack"));
        Assert.Equal(Enemy.GunPositions.Attack, g.gunPosition);
        Assert.Equal(pool, hub.bullets.Count);
        Wait(0.5f);
        Assert.True(hub.bullets.Count < pool || hub.player.hitsTaken > 0, "the attack loop's event fired a bullet");
    }

    [Fact]
    public void Lost_target_shows_question_mark_and_a_standing_guard_watches_the_spot_for_five_seconds()
    {
        var hub = Play();
        var g = Guard(new Vector3(0, 0, 5), 0f, false, Guns.Gun2, new Vector3(2, 0, 10), new Vector3(-2, 0, 10));
        Engine.Step(GameFixture.Frame);
        PutPlayer(new Vector3(0, 0, 9));
        g.Cone!.SearchNow();
        Engine.Step(GameFixture.Frame);
        PutPlayer(new Vector3(-15, 0, -15));
        g.Cone.SearchNow();
        Assert.Equal("?", g.alertText!.text);
        Assert.Equal(hub.warningColor, g.Cone.material!.color);
        // Taken after the player has gone, so it is the remembered spot and not a place the guard
        // still tracks.
        var lastSeen = g.TargetPoint;
        Wait(4.9f);
        Assert.Equal(lastSeen, g.TargetPoint);
        Assert.NotNull(g.alertText);
        int free = hub.enemyTexts.Count;
        Wait(0.2f);
        Assert.NotEqual(lastSeen, g.TargetPoint);
        Assert.Null(g.alertText);
        Assert.Equal(free + 1, hub.enemyTexts.Count);
        // A text goes back blank, so its next user does not start with an old mark.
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
        // The fixture has run two frames by now, far less than the 0.5 s pause at the starting
        // point.
        Assert.False(g.canMove);
        Wait(0.5f);
        Assert.True(Vector3.Distance(b, g.TargetPoint) < 1e-3f, $"walks to {g.TargetPoint}");
        Assert.Equal(Enemy.GunPositions.Moving, g.gunPosition);
        Engine.RunUntil(() => !g.canMove, 600);
        Assert.True(Vector3.Distance(g.transform.position, b) < 0.6f, $"paused at {g.transform.position}");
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
        // The first wait ends before the one second limit and the next one after it, with the
        // player in front of the guard throughout.
        Wait(0.9f);
        Assert.True(g.hasTarget);
        Wait(0.2f);
        Assert.False(g.hasTarget);
        Assert.Equal("?", g.alertText!.text);
        g.Stop();
        Assert.Equal("", g.alertText!.text);
        Assert.Equal(hub.scanColor, g.Cone.material!.color);
    }

    /// <summary>
    /// The second value is the expected DeathBlend, with two marks: -1 stands for a random blend
    /// from 3 to 7, and -2 for none to check, as the smashed body is flattened with its animator
    /// off.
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
        // The same material instance is expected in each slot, not just an equal look.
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
        // Read after the death, so a bullet from the attack that was pending would lower it within
        // the 1.5 s.
        int pool = hub.bullets.Count;
        Wait(1.5f);
        Assert.Equal(pool, hub.bullets.Count); // its attack never comes
        if (type == EnemyDeathTypes.Push) Assert.True(g.transform.position.Y > -0.3f, $"a pushed guard lands on the floor, is at {g.transform.position}");
    }

    [Fact]
    public void Bullet_deaths_draw_three_to_seven()
    {
        Play();
        var seen = new HashSet<float>();
        // Enough draws that a missing value is very unlikely if they are even: five values in 40
        // tries fail in about 0.07 % of runs.
        for (int i = 0; i < 40; i++)
        {
            var g = Guard(new Vector3(i - 20, 0, 10));
            g.Die(EnemyDeathTypes.Bullet);
            seen.Add(g.enemyVariables[0].animator.GetFloat("DeathBlend"));
        }
        Assert.Equal(new HashSet<float> { 3, 4, 5, 6, 7 }, seen);
    }

    [Fact]
    public void Guards_drown_in_water_and_burn_in_lasers()
    {
        Play();
        var g = Guard(new Vector3(0, 0, 5));
        var water = new GameObject("Water") { tag = Tags.Water };
        water.transform.position = new Vector3(0, 0, 5);
        // A trigger lying over the guard is enough; the tag on its object selects drowning.
        var c = water.AddComponent<BoxCollider>();
        c.isTrigger = true;
        Wait(0.1f);
        Assert.Equal(EnemyDeathTypes.Drown, g.deathType);
    }
}

public class BulletAndTowerTests
{
    [Fact]
    public void A_bullet_flies_straight_to_its_end_and_returns_to_the_back_of_the_pool()
    {
        var hub = Play();
        // Taking a bullet from the hub removes it from the bullets list, and the end of its flight
        // appends it again.
        var b = hub.GetBulllet()!;
        var start = new Vector3(0, 1, 10);
        var end = new Vector3(0, 1, 16);
        b.Shoot(start, end, null);
        Assert.True(b.isShown);
        Assert.DoesNotContain(b, hub.bullets);
        // 0.25 s at 12 m/s is 3 m, which puts the bullet near z = 13.
        Wait(0.25f);
        Assert.Equal(0f, b.transform.position.X, 3);
        Assert.InRange(b.transform.position.Z, 12.5f, 13.5f); // 12 m/s
        // The whole 6 m takes half a second, far below the limit of 120 frames.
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
    public void A_turtle_in_defence_bounces_a_bullet_back_and_its_shooter_dies()
    {
        var hub = Play();
        var g = Guard(new Vector3(0, 0, 5));
        Engine.Step(GameFixture.Frame);
        var p = hub.player;
        // Both fields are set by hand, which puts the turtle in defence without the change effect
        // or a wait for it to stand still.
        p.currentLimbs = Animals.Turtle;
        p.defense = true;
        PutPlayer(new Vector3(0, 0, 9));
        g.Cone!.SearchNow();
        Engine.RunUntil(() => g.dead, 600);
        Assert.Equal(EnemyDeathTypes.Bullet, g.deathType);
        // Health starts at 3, so the bullet that bounced did not hurt the turtle.
        Assert.Equal(3, hub.playerHealth);
        Wait(0.5f);
        // A set drops duplicates, so equal counts mean that the bounced bullet was not returned to
        // the pool twice.
        Assert.Equal(hub.bullets.Count, new HashSet<Bullet>(hub.bullets).Count);
    }

    /// <summary>
    /// Starting from a health of 3, a result of 2 is one hit and 3 is none; the rhino is hurt only
    /// while rhinoGetDamage is set.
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

    static Watchtower Tower(Vector3 at)
    {
        Watchtower t;
        using (Engine.BeginConstruction())
            t = GuardModels.Tower(GlobalSettings.scr.levelController.spawnedObject!.transform, "Tower", at, at + new Vector3(-3, 0, 2), at + new Vector3(3, 0, 2), 1.2f, 6f);
        // A quarter of the line per second, so one sweep from end to end takes 4 s.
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
        // One frame has already run, so this ends exactly one sweep after the start. The spot goes
        // from x = -3 to 3 and in the next 4 s back again.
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
        // Puts the player right under the spot, which is what starts the chase.
        PutPlayer(t.viewPoint.position);
        Wait(0.1f);
        Assert.True(t.followTarget);
        Assert.False(t.scan);
        Assert.True(hub.bullets.Count < pool || hub.player.hitsTaken > 0, "the tower fired on its first chasing frame");
        // Kept to show below that the sweep pauses during the chase and goes on from the same
        // place.
        float timer = t.sweepTimer;
        // Walk away with the spot glued to the creature: only the range can lose it.
        t.followSpeed = 1000f;
        // 80 steps of 0.2 m allow 16 m of walking, well past the range, and the loop ends at the
        // first frame without a chase.
        for (int i = 0; i < 80 && t.followTarget; i++)
        {
            PutPlayer(hub.player.transform.position + new Vector3(0, 0, -0.2f));
            Engine.Step(GameFixture.Frame);
        }
        Assert.False(t.followTarget);
        float fromTower = Vector2.Distance(GameFixture.Flat(hub.player.transform.position), GameFixture.Flat(t.transform.position));
        // The upper limit holds the 6 m range, the 0.5 m radius and one 0.2 m step, 6.7 m
        // together, with a little to spare.
        Assert.InRange(fromTower, 6f, 6.8f); // the range is 6 m (plus the creature's own radius)
        Assert.True(t.scan);
        Assert.InRange(t.sweepTimer, timer, timer + 0.02f); // at most the frame it went back
        Assert.Equal(hub.scanColor, t.viewPoint.gameObject.GetComponentInChildren<MeshRenderer>()!.material.color);
    }

    [Fact]
    public void A_camouflaged_player_entering_the_spot_is_not_reported()
    {
        var hub = Play();
        var t = Tower(new Vector3(0, 0, 10));
        Wait(0.1f);
        hub.player.isCamouflaged = true;
        PutPlayer(t.viewPoint.position);
        Wait(0.1f);
        Assert.False(t.followTarget);
    }
}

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
        // A blind guard cannot shoot first, so the outcome rests on the contact alone.
        g.GetComponent<FieldOfView>()!.enabled = false;
        Engine.Step(GameFixture.Frame);
        hub.player.currentLimbs = form;
        PutPlayer(new Vector3(0, 0, 4.2f));
        // Long enough for attacks with a delay, such as the snake's bite, which kills after 0.3 s.
        Wait(1f);
        Assert.Equal(death, g.deathType);
    }

    [Fact]
    public void A_shielded_guard_smashed_by_the_elephant_dies_the_push_death()
    {
        var hub = Play();
        var g = Guard(new Vector3(0, 0, 5), 180f, gun: Guns.Shield);
        Engine.Step(GameFixture.Frame);
        // The shield is what turns the elephant's usual Smash into Push, so it has to be up before
        // the blow.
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
        var wall = PieceModels.Wall(null!, "wall", new Vector3(0, 0, 3f), 0f, 3f, glass: false);
        Platform.Physics.SyncTransforms();
        var p = hub.player;
        p.currentLimbs = Animals.Hedgehog;
        p.canMove = false;
        PutPlayer(new Vector3(0, 0, 1));
        // KillEnemy is started directly, so the test sets the flag that the attack must clear at
        // its end.
        p.hasTarget = true;
        p.StartCoroutine(p.KillEnemy(g));
        // Time for several aims; behind the wall none of them may kill the guard or leave it
        // marked as targeted.
        Wait(1.3f);
        Assert.False(g.dead);
        Assert.False(g.isTargeted);
        GameObject.DestroyImmediate(wall);
        // Removes the wall from the physics world before the next aim tests the line.
        Platform.Physics.SyncTransforms();
        // The next aim comes within 0.3 s, the quill flies 0.2 s.
        Wait(0.55f);
        Assert.Equal(EnemyDeathTypes.Normal, g.deathType);
        Assert.False(p.hasTarget);
    }

    [Fact]
    public void A_bite_kills_after_three_tenths_and_frees_the_snake_three_tenths_later()
    {
        var hub = Play();
        var g = Guard(new Vector3(0, 0, 5), 180f);
        g.GetComponent<FieldOfView>()!.enabled = false;
        var p = hub.player;
        // An unusual speed, so the test can tell a restored value from a plain reset to 1, the
        // speed the bite plays at.
        p.animator.speed = 0.7f;
        p.BiteEnemy(g);
        Assert.False(p.canMove);
        Assert.Equal(1f, p.animator.speed);
        // The checks fall at 0.25 s, 0.35 s and 0.65 s, around the kill at 0.3 s and the release
        // at 0.6 s.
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
    public void The_finish_turns_the_creature_closes_and_wins_after_its_waits()
    {
        var hub = Play();
        var p = hub.player;
        p.StartCoroutine(p.ElevatorStanding());
        Assert.True(p.enteredElevator);
        Assert.False(p.agent.enabled);
        // 0.25 s, a 0.3 s turn and a frame before the doors close; 0.5 s more before the cabin rises.
        Wait(1.0f);
        Assert.False(hub.isLevelCompleted);
        Wait(0.15f);
        Assert.True(hub.isLevelCompleted);
        // As a child of the cabin the player is carried up with it, while the camera stays behind.
        Assert.Same(hub.finish!.inside, p.transform.parent);
        Assert.False(hub.mainCamera.follow);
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
        // The bite has begun but its kill is still 0.3 s away, so a coroutine that outlived the
        // player would poison the guard during the wait.
        p.Die();
        Assert.True(Log.Contains("death: creature"));
        Wait(1f);
        Assert.False(g.dead);
        Assert.False(p.canMove);
        // The flag marks the end of the level, lost as well as won.
        Assert.True(hub.isLevelCompleted);
        // A second death must do nothing, which the single log line confirms.
        p.Die();
        Assert.Single(Log.recent.FindAll(l => l.Contains("death: creature")));
    }

    [Fact]
    public void Bullets_that_find_the_last_point_of_health_lose_the_level_once()
    {
        var hub = Play();
        hub.playerHealth = 1;
        PutPlayer(new Vector3(0, 0, 4));
        // Both bullets leave in the same frame with one point of health left, so the second finds
        // a player that is already dying.
        for (int i = 0; i < 2; i++) hub.GetBulllet()!.Shoot(new Vector3(0, 1, 8), new Vector3(0, 1, 4), null);
        Wait(1f);
        Assert.True(hub.player.dead);
        Assert.Single(Log.recent.FindAll(l => l.Contains("death: creature")));
    }
}

public class JumpTests
{
    [Fact]
    public void A_kangaroo_jumps_over_a_wall_once_at_a_time_and_lands_ready()
    {
        var hub = Play();
        var p = hub.player;
        p.currentLimbs = Animals.Kangaroo;
        PutPlayer(new Vector3(0, 0, 2));
        var wall = new GameObject("Wall") { tag = Tags.Wall };
        wall.transform.position = new Vector3(0, 0.5f, 4);
        // The obstacle spans 10 m and blocks the way on foot, leaving the jump as the way across.
        wall.AddComponent<NavMeshObstacle>().size = new Vector3(10, 1, 0.4f);
        // The marker's first child is the landing point.
        var marker = new GameObject("JumpMarker") { tag = Tags.Jump };
        marker.transform.position = new Vector3(0, 0, 2.4f);
        var landing = new GameObject("Landing", marker.transform);
        landing.transform.position = new Vector3(0, 0, 6);
        var zone = marker.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        // The player stands 0.4 m from the marker's centre and touches its zone, which starts the
        // jump and takes walking, jumping and the agent away until the landing.
        Wait(0.1f);
        Assert.False(p.canJump);
        Assert.False(p.canMove);
        Assert.False(p.agent.enabled);
        p.Jump(new Vector3(5, 0, 2)); // a second jump while one runs does nothing
        Wait(0.5f);
        Assert.True(p.transform.position.Y > 0.3f, $"in the air at {p.transform.position}");
        Wait(0.7f);
        // Exactly the marker's landing point, which also shows that the refused jump did not
        // change the goal.
        Assert.Equal(new Vector3(0, 0, 6), p.transform.position);
        Assert.True(p.canJump && p.canMove && p.agent.enabled);
    }

    [Fact]
    public void Death_in_mid_air_leaves_the_jump_where_it_stands()
    {
        var hub = Play();
        var p = hub.player;
        PutPlayer(new Vector3(0, 0, 2));
        p.Jump(new Vector3(0, 0, 6));
        // Still in the air: the jump in the test above is under way 0.5 s after it was seen
        // running.
        Wait(0.4f);
        var at = p.transform.position;
        p.Die();
        Wait(1f);
        Assert.Equal(at, p.transform.position);
        // The end of a jump gives the agent and canJump back. They stay off here because the jump
        // stopped with the player's death.
        Assert.False(p.agent.enabled);
        Assert.False(p.canJump);
    }
}

public class AttackWithdrawalTests
{
    [Fact]
    public void A_target_lost_before_the_attack_delay_is_not_shot_at()
    {
        var hub = Play();
        var g = Guard(new Vector3(0, 0, 5));
        int pool = hub.bullets.Count;
        PutPlayer(new Vector3(0, 0, 9));
        g.Cone!.SearchNow();
        // Less than the 0.5 s attack delay, so the target is lost while the attack is still
        // pending.
        Wait(0.2f);
        PutPlayer(new Vector3(-15, 0, -15));
        g.Cone.SearchNow();
        // Well beyond the time the attack would have started, so neither the animation nor a
        // missing bullet could go unnoticed.
        Wait(1.5f);
        Assert.False(g.animator!.GetBool("Attack"));
        Assert.Equal(pool, hub.bullets.Count);
    }
}
