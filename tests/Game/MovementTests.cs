/*
 * Steers the player through Input.SetStick and steps the engine to check speed, direction,
 * acceleration, camouflage and the entrance walk. The stick acts only once play has started, so
 * most tests use BootAndPlay; the two that look at the time before it use Boot and wait for the
 * agent to be enabled, which marks the end of the entrance.
 */
using System.Numerics;
using Platform;
using Xunit;
using static GlobalSettings;

namespace Tests.Game;

public class MovementTests
{
    /// <summary>
    /// The dead zone ends at 0.2 inclusive, and deflection is not rescaled beyond it: 0.2 gives 0.2
    /// of MoveSpeed, not a start from zero.
    /// </summary>
    [Theory]
    [InlineData(0.19f, 0f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Dead_zone_and_partial_deflection(float deflection, float speedFraction)
    {
        var hub = GameFixture.BootAndPlay();
        var player = hub.player;
        Input.SetStick(new Vector2(deflection, 0));
        Engine.Run(3);
        float expected = speedFraction * player.MoveSpeed;
        Assert.Equal(expected, player.agent.velocity.Length(), 2);
    }

    [Fact]
    public void Stick_right_walks_world_plus_x_whatever_the_camera()
    {
        var hub = GameFixture.BootAndPlay();
        // With the camera turned 90 degrees, a camera-relative stick would move the player along z
        // instead of x.
        hub.mainCamera.transform.rotation = MathX.Euler(56, 90, 0);
        var start = hub.player.transform.position;
        Input.SetStick(new Vector2(1, 0));
        Engine.Run(20);
        var moved = hub.player.transform.position - start;
        Assert.True(moved.X > 0.5f, $"moved {moved}");
        Assert.True(MathF.Abs(moved.Z) < 0.05f, $"moved {moved}");
    }

    [Fact]
    public void Stick_before_the_first_tap_does_nothing()
    {
        var hub = GameFixture.Boot();
        Engine.RunUntil(() => hub.player.agent.enabled, 600);
        var start = hub.player.transform.position;
        Input.SetStick(new Vector2(0, 1));
        Engine.Run(30);
        Assert.False(hub.isGameStarted);
        Assert.Equal(start, hub.player.transform.position);
    }

    [Fact]
    public void Rhino_accelerates_for_about_two_seconds_and_restarts_from_zero()
    {
        var hub = GameFixture.BootAndPlay();
        var p = hub.player;
        p.needAccelerate = true;
        p.MoveSpeed = 6f;
        p.acceleration = 3f;
        Input.SetStick(new Vector2(0, 1));
        int steps = 0;
        float before = Time.fixedTimeAsDouble is var t0 ? (float)t0 : 0;
        // Reaching speed 6 at 3 per second takes 2 seconds; the cap of 1000 steps ends the loop if
        // the speed never gets there.
        while (p.CurSpeed < 6f && steps < 1000) { Engine.Step(Time.fixedDeltaTime); steps++; }
        float seconds = (float)Time.fixedTimeAsDouble - before;
        Assert.InRange(seconds, 1.9f, 2.1f);
        Input.SetStick(Vector2.Zero);
        Engine.Step(Time.fixedDeltaTime);
        Assert.Equal(0f, p.CurSpeed);
    }

    [Fact]
    public void A_chameleon_turns_see_through_when_the_stick_comes_back_and_opaque_at_the_first_push()
    {
        var p = GameFixture.BootAndPlay().player;
        p.ChangeLimbs(Animals.Chameleon, true);
        Engine.Run(25);
        // True only when the head and each body material are transparent, so one left opaque makes
        // it false.
        bool SeeThrough() => p.chameleonHead!.material.transparent && p.chameleonBody.TrueForAll(b => b.materials.All(m => m.transparent));
        Input.SetStick(new Vector2(0, 1));
        Engine.Run(5);
        Assert.False(p.isCamouflaged);
        Assert.False(SeeThrough());
        Input.SetStick(Vector2.Zero);
        Engine.Step(Time.fixedDeltaTime);
        Assert.True(p.isCamouflaged);
        Assert.True(SeeThrough());
        Input.SetStick(new Vector2(0.5f, 0));
        Engine.Step(Time.fixedDeltaTime);
        Assert.False(p.isCamouflaged);
        Assert.False(SeeThrough());
    }

    [Fact]
    public void Entrance_walk_ends_short_of_the_origin_when_frames_do_not_divide_a_second()
    {
        var hub = GameFixture.Boot();
        // Steps of 0.03 s add up to 0.99 s after 33 and 1.02 s after 34, so no frame lands on a
        // full second and the walk stops just before z 0.
        Engine.RunUntil(() => hub.player.agent.enabled, 400, 0.03f);
        var z = hub.player.transform.position.Z;
        Assert.True(z < 0f && z > -0.1f, $"ended at z={z}");
        Assert.True(hub.player.canMove && hub.player.canJump);
    }
}
