using System.Numerics;
using Game.Modeling;
using Platform;
using StandardAssets;
using Xunit;
using static Tests.Game.GuardFixture;

namespace Tests.Game;

/// <summary>Guards and towers only see, aim and fire while the player can play.</summary>
public class FairPlayTests
{
    /// <summary>Runs <paramref name="seconds"/> and tells whether a bullet left the pool or hit the creature meanwhile.</summary>
    static bool Fired(GlobalSettings hub, float seconds)
    {
        int pool = hub.bullets.Count, hits = hub.player.hitsTaken;
        bool fired = false;
        int n = (int)(seconds * 60);
        for (int i = 0; i < n; i++)
        {
            Engine.Step(GameFixture.Frame);
            if (hub.bullets.Count < pool) fired = true;
            pool = Math.Max(pool, hub.bullets.Count);
        }
        return fired || hub.player.hitsTaken != hits;
    }

    [Theory]
    [InlineData("before play")]
    [InlineData("walking into the finish")]
    [InlineData("after the win")]
    [InlineData("after the loss")]
    public void No_guard_sees_aims_or_fires_out_of_play(string phase)
    {
        var hub = phase == "before play" ? Boot() : Play();
        hub.playerHealth = 1000;
        var spot = phase == "walking into the finish" ? new Vector3(18, 0, 17) : hub.player.transform.position;
        var g = Guard(spot + new Vector3(0, 0, -4), 0f, false, GlobalSettings.Guns.Gun2, spot);
        PutPlayer(spot);
        switch (phase)
        {
            case "walking into the finish":
                // Seen and shot at first; then the creature walks in, and control is gone.
                Engine.RunUntil(() => hub.player.hitsTaken > 0, 600);
                hub.collectedKey = 1;
                Input.SetStick(new Vector2(0, 1));
                Engine.RunUntil(() => hub.player.walkingIn, 600);
                Input.SetStick(Vector2.Zero);
                Assert.True(g.hasTarget);
                break;
            case "after the win": hub.Win(); break;
            case "after the loss": hub.Lose(); break;
        }
        var aim = g.TargetPoint;
        Assert.False(Fired(hub, 3f), "a shot or a hit out of play");
        if (phase != "walking into the finish") Assert.False(g.hasTarget);
        else
        {
            // A bullet already on its way when control went takes nothing either.
            int hits = hub.player.hitsTaken;
            var p = hub.player.transform.position;
            hub.GetBulllet()!.Shoot(p + new Vector3(0, 1, -3), p + Vector3.UnitY, g);
            Wait(0.5f);
            Assert.Equal(hits, hub.player.hitsTaken);
        }
        Assert.Equal(aim, g.TargetPoint);
        if (phase != "before play") return;
        // The first tap lifts it: the creature standing in the cone is seen and shot.
        SA.StartGame();
        Assert.True(Fired(hub, 3f));
    }

    [Fact]
    public void A_tower_whose_spot_lies_on_the_creature_before_play_fires_only_once_play_starts()
    {
        var hub = Boot();
        var at = hub.player.transform.position;
        Watchtower t;
        using (Engine.BeginConstruction())
            t = GuardModels.Tower(hub.levelController.spawnedObject!.transform, "Tower", at + new Vector3(5, 0, 3), at, at + new Vector3(0.01f, 0, 0), 1.3f, 9f);
        Engine.Step(GameFixture.Frame);
        Assert.False(Fired(hub, 2f));
        Assert.False(t.followTarget);
        SA.StartGame();
        Assert.True(Fired(hub, 1f));
        Assert.True(t.followTarget);
    }
}
