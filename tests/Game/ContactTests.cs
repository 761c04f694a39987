/*
 * Brings the creature into contact with water, walls, the elevator, bullets and lasers in a
 * running game, and reads what changed on the player and the hub. Contacts are noticed only as
 * frames pass, so a test places or moves something, runs the engine and then asserts. The water
 * and wall tests build bare trigger volumes whose tag gives them their meaning; the others use the
 * levels of GameFixture, ObstacleTests.Corridor or GuardFixture. Waits have a frame limit, so a
 * contact that never comes cannot hang a test.
 */
using System.Numerics;
using Platform;
using Xunit;
using static GlobalSettings;

namespace Tests.Game;

public class ContactTests
{
    /// <summary>A trigger volume with the given tag, placed around the player.</summary>
    static GameObject TriggerAtPlayer(GlobalSettings hub, string tag)
    {
        var go = new GameObject(tag + " volume");
        go.tag = tag;
        go.transform.position = hub.player.transform.position;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Centred on the player and 3 m on a side, so it overlaps the player from the start; the
        // entry itself is noticed on a later frame.
        box.size = new Vector3(3, 3, 3);
        return go;
    }

    static void MoveAway(GameObject volume)
    {
        // Dropping the volume by 50 m ends the contact through movement while the object stays
        // alive, and the three frames let the exit be noticed.
        volume.transform.position += new Vector3(0, -50, 0);
        Engine.Run(3);
    }

    [Theory]
    [InlineData(Animals.Fish, 3f, 6f)]   // counted out: land speed, and the next water is a fresh entry
    [InlineData(Animals.Normal, 6f, 4f)] // not counted out: the count stays at 1, so re-entry sets no speed
    public void Leaving_water_is_counted_only_for_the_fish(Animals formWhenLeaving, float speedAfterLeaving, float speedOnReentry)
    {
        var hub = GameFixture.BootAndPlay();
        var p = hub.player;
        p.fishParticle = new GameObject("fish fx", p.transform).AddComponent<ParticleSystem>();
        p.ChangeLimbs(Animals.Fish, false);
        var water = TriggerAtPlayer(hub, Tags.Water);
        Engine.Run(3);
        Assert.False(p.dead);
        Assert.Equal(6f, p.MoveSpeed);

        p.ChangeLimbs(formWhenLeaving, false);
        // Set after the change of form, so the starting value is known: a counted exit turns 6
        // into 3, one that is not counted leaves 6.
        p.MoveSpeed = 6f;
        MoveAway(water);
        Assert.Equal(speedAfterLeaving, p.MoveSpeed);
        Assert.Equal(formWhenLeaving != Animals.Fish, p.fishParticle.isPlaying);

        p.ChangeLimbs(Animals.Fish, false);
        // 4 is neither the water speed 6 nor the land speed 3, so a speed set by the new entry
        // cannot be missed.
        p.MoveSpeed = 4f;
        TriggerAtPlayer(hub, Tags.Water);
        Engine.Run(3);
        Assert.False(p.dead);
        Assert.Equal(speedOnReentry, p.MoveSpeed);
    }

    [Fact]
    public void The_walk_in_sets_its_speed_even_while_the_agent_is_off()
    {
        var hub = GameFixture.BootAndPlay();
        var p = hub.player;
        hub.collectedKey = hub.finish!.neededKey;
        var enter = Engine.FindAll<BoxCollider>().Find(c => c.gameObject.tag == Tags.ElevatorEnter)!;
        p.agent.enabled = false; // mid-leap or mid-jump
        // The collider's centre is in local coordinates; TransformPoint gives the world point, and
        // the player goes 1 m below it, inside the elevator's entrance.
        p.transform.position = enter.transform.TransformPoint(enter.center) + new Vector3(0, -1, 0);
        Engine.Run(3);
        Assert.True(hub.finish.animator.GetBool("Open"));
        Assert.Equal(8f, p.agent.speed);
        Assert.False(p.canMove);
    }

    [Fact]
    public void Leaving_the_last_wall_sets_the_fast_turn()
    {
        var hub = GameFixture.BootAndPlay();
        var agent = hub.player.agent;
        agent.angularSpeed = 720f;
        var a = TriggerAtPlayer(hub, Tags.Wall);
        var b = TriggerAtPlayer(hub, Tags.Wall);
        Engine.Run(3);
        Assert.True(hub.player.nearWall);
        // Both volumes overlap the player, so leaving one must change neither nearWall nor the
        // turn speed of 720. Only the end of the last contact sets 5000.
        MoveAway(a);
        Assert.True(hub.player.nearWall);
        Assert.Equal(720f, agent.angularSpeed);
        MoveAway(b);
        Assert.False(hub.player.nearWall);
        Assert.Equal(5000f, agent.angularSpeed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_the_finish_a_bird_turns_back_into_the_creature_unless_a_change_is_still_under_way(bool changing)
    {
        var hub = ObstacleTests.Corridor("{ \"type\": \"Coin\", \"position\": [1, 0.6, 3] }");
        var p = hub.player;
        p.ChangeLimbs(Animals.Bird, false);
        Assert.True(p.canChange);
        Input.SetStick(new Vector2(0, 1));
        // The bird is stopped short of the walk-in on purpose: the change back is tried when the
        // walk-in starts, so canChange has to be cleared before that.
        Assert.True(Engine.RunUntil(() => p.transform.position.Z > 14f, 400), "never got near the elevator");
        // A change effect that has not finished refuses the change back.
        if (changing) p.canChange = false;
        Assert.True(Engine.RunUntil(() => !p.canMove, 200), "the walk-in never started");
        Input.SetStick(Vector2.Zero);
        Assert.Equal(changing ? Animals.Bird : Animals.Normal, p.currentLimbs);
        Assert.Equal(8f, p.agent.speed);
        Assert.False(hub.joystick.gameObject.activeSelf);
        Assert.False(hub.healthBar.activeSelf);
        Assert.True(Engine.RunUntil(() => hub.isLevelCompleted, 400), "the elevator never took the creature up");
        Assert.False(p.dead);
    }

    [Theory]
    [InlineData(Animals.Turtle, false, 3)] // walking, and never hurt
    [InlineData(Animals.Rhino, false, 2)]  // hurt even with rhinoGetDamage clear
    [InlineData(Animals.Normal, false, 2)]
    public void With_bullets_not_bouncing_only_the_turtle_is_spared_and_the_bullet_flies_on(Animals form, bool rhinoGetDamage, int healthAfter)
    {
        var hub = GuardFixture.Play();
        var p = hub.player;
        p.turtleBounceBullet = false;
        p.currentLimbs = form;
        p.rhinoGetDamage = rhinoGetDamage;
        GuardFixture.PutPlayer(new Vector3(0, 0, 4));
        var b = hub.GetBulllet()!;
        b.Shoot(new Vector3(0, 1, 10), new Vector3(0, 1, 2), null);
        // The bullet flies from z 10 towards z 2 and the creature stands at z 4. Below 3.5 the
        // bullet has passed the creature's centre, so being still shown there proves that the
        // contact did not use it up.
        Assert.True(Engine.RunUntil(() => b.transform.position.Z < 3.5f, 120), "the bullet never reached the creature");
        Assert.True(b.isShown);
        Assert.False(b.hitted);
        Engine.RunUntil(() => !b.isShown, 120);
        Assert.Equal(healthAfter, hub.playerHealth);
    }

    [Theory]
    [InlineData(Animals.Bird, false, false)]
    [InlineData(Animals.Bird, true, true)]
    [InlineData(Animals.Kangaroo, false, true)]
    public void A_laser_burns_the_kangaroo_and_spares_the_bird_unless_it_is_set_to_touch(Animals form, bool birdTouchLaser, bool burns)
    {
        var hub = ObstacleTests.Corridor("{ \"type\": \"Laser\", \"position\": [0, 0, 8], \"length\": 4, \"depth\": 0.3, \"beams\": 1 },");
        var p = hub.player;
        p.birdTouchLaser = birdTouchLaser;
        hub.playerHealth = 100; // room to walk through and count the burn
        p.ChangeLimbs(form, false);
        Engine.RunUntil(() => p.canMove, 120);
        float speed = p.MoveSpeed;
        Input.SetStick(new Vector2(0, 1));
        // The fence is at z 8 and 0.3 m deep, so z 11 is well clear of it on the far side.
        Assert.True(Engine.RunUntil(() => p.transform.position.Z > 11f, 600), "never got past the fence");
        Input.SetStick(Vector2.Zero);
        Assert.Equal(burns, hub.playerHealth < 100);
        Assert.False(p.dead);
        // Out of the beams the burn's half speed ends at its next tick.
        Engine.Run(20);
        Assert.Equal(speed, p.MoveSpeed);
    }

    [Fact]
    public void A_laser_takes_no_more_health_once_the_level_has_ended()
    {
        var hub = ObstacleTests.Corridor("{ \"type\": \"Laser\", \"position\": [0, 0, 8], \"length\": 4, \"depth\": 3, \"beams\": 2 },");
        hub.playerHealth = 100;
        Input.SetStick(new Vector2(0, 1));
        Assert.True(Engine.RunUntil(() => hub.playerHealth < 100, 600), "the laser never burned");
        // Letting go of the stick at the first burn leaves the creature standing inside the 3 m
        // deep laser, so health would go on falling if the level's end did not stop it.
        Input.SetStick(Vector2.Zero);
        hub.isLevelCompleted = true; // the elevator has the outcome
        int health = hub.playerHealth;
        Engine.Run(60); // a second in the beams
        Assert.Equal(health, hub.playerHealth);
        Assert.False(hub.player.dead);
    }
}
