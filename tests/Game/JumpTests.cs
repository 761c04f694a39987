/*
 * Runs the kangaroo's jump in a live scene, once started by a jump marker's trigger zone and once
 * by calling Jump directly. Both tests place the player with PutPlayer and let game time pass with
 * Wait, so each assertion belongs to a moment counted from the jump's start.
 */
using System.Numerics;
using Platform;
using Xunit;
using static GlobalSettings;
using static Tests.Game.GuardFixture;

namespace Tests.Game;

public class JumpTests
{
    [Fact]
    public void A_kangaroo_jumps_over_a_wall_once_at_a_time_and_lands_ready()
    {
        var hub = Play();
        var p = hub.player;
        p.currentLimbs = Animals.Kangaroo;
        PutPlayer(new Vector3(0, 0, 2));
        // The wall spans z 3.8 to 4.2, between the player at z 2 and the landing at z 6, and its
        // top is at y 1.
        var wall = new GameObject("Wall") { tag = Tags.Wall };
        wall.transform.position = new Vector3(0, 0.5f, 4);
        wall.AddComponent<NavMeshObstacle>().size = new Vector3(10, 1, 0.4f);
        // The marker's first child is the landing point.
        var marker = new GameObject("JumpMarker") { tag = Tags.Jump };
        marker.transform.position = new Vector3(0, 0, 2.4f);
        var landing = new GameObject("Landing", marker.transform);
        landing.transform.position = new Vector3(0, 0, 6);
        var zone = marker.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        Wait(0.1f);
        Assert.False(p.canJump);
        Assert.False(p.canMove);
        Assert.False(p.agent.enabled);
        // The target differs from the landing point, so a restarted jump would miss the (0, 0, 6)
        // checked below.
        p.Jump(new Vector3(5, 0, 2)); // a second jump while one runs does nothing
        Wait(0.5f);
        Assert.True(p.transform.position.Y > 0.3f, $"in the air at {p.transform.position}");
        Wait(0.7f);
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
        Wait(0.4f);
        var at = p.transform.position;
        p.Die();
        Wait(1f);
        Assert.Equal(at, p.transform.position);
        Assert.False(p.agent.enabled);
        Assert.False(p.canJump);
    }
}
