/*
 * Shows the player to a guard for 0.2 s, then moves the player far off, and expects the pending
 * attack to lapse: 1.5 s later no attack is running and no bullet is missing from the pool.
 */
using System.Numerics;
using Platform;
using Xunit;
using static Tests.Game.GuardFixture;

namespace Tests.Game;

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
        Wait(0.2f);
        PutPlayer(new Vector3(-15, 0, -15));
        g.Cone.SearchNow();
        Wait(1.5f);
        Assert.False(g.animator!.GetBool("Attack"));
        Assert.Equal(pool, hub.bullets.Count);
    }
}
