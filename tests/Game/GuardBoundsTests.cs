using System.Numerics;
using Game.Modeling;
using Platform;
using Xunit;
using static GlobalSettings;
using static Tests.Game.GuardFixture;

namespace Tests.Game;

/// <summary>
/// The renderer leaves a guard whose model bounds are out of view without placing a part, so the
/// bounds must hold every shown part in every pose: each body with each gun patrolling, alerted,
/// attacking and in each of its falls.
/// </summary>
public class GuardBoundsTests
{
    // The worst part seen: how far its box's sphere (what the view test uses) reaches from the
    // model's centre, and its footprint, each as a share of what the bounds promise.
    sealed class Worst
    {
        public float reach, foot;
        public string reachAt = "", footAt = "";

        public void Look(Enemy g, string what)
        {
            var model = g.modelsTransfrom.gameObject.GetComponent<ModelBounds>()!;
            model.InWorld(out var c, out float radius, out float widest);
            foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
            {
                var b = r.mesh!.bounds.Transformed(r.transform.localToWorldMatrix);
                float reach = (Vector3.Distance(b.center, c) + b.extents.Length()) / radius;
                float foot = MathF.Max(b.size.X, b.size.Z) / widest;
                if (reach > this.reach) { this.reach = reach; reachAt = $"{what}: {r.name}"; }
                if (foot > this.foot) { this.foot = foot; footAt = $"{what}: {r.name}"; }
            }
        }
    }

    static string Name(Enemy g) => $"{g.type} with {g.gunType}";

    static Enemy Make(Vector3 at, Enemies body, Guns gun, bool wander) =>
        Guard(at, 0f, wander, gun, e => e.type = body, at, at + new Vector3(1.5f, 0, 0));

    [Fact]
    public void Every_body_gun_and_pose_stays_inside_the_guards_model_bounds()
    {
        var hub = Play();
        hub.player.isCamouflaged = true;
        PutPlayer(new Vector3(0, 0, -15));
        var cam = hub.cam!;
        var worst = new Worst();

        // Patrolling in view (so posed every frame), then alerted and attacking.
        var patrol = new List<Enemy>();
        for (int body = 0; body < 4; body++)
            for (int gun = 0; gun < 7; gun++)
            {
                var at = cam.ViewportToWorldPoint(new Vector3(0.12f + gun * 0.11f, 0.3f + body * 0.12f, 12f));
                patrol.Add(Make(new Vector3(at.X, 0, at.Z), (Enemies)body, (Guns)gun, wander: true));
            }
        var walked = new HashSet<Enemy>();
        for (int f = 0; f < 150; f++)
        {
            Engine.Step(GameFixture.Frame);
            foreach (var g in patrol)
            {
                Assert.True(cam.SphereInView(g.transform.position + Vector3.UnitY, 2.5f), $"{Name(g)} walks out of view");
                if (g.animator!.currentStateName == "Walk") walked.Add(g);
                worst.Look(g, $"{Name(g)} {g.animator!.currentStateName}");
            }
        }
        Assert.Equal(patrol.Count, walked.Count);
        hub.bullets.Clear(); // they go through the motions without shooting the creature
        foreach (var g in patrol)
        {
            // The camouflaged creature is not seen, so the cones would call the alert off at once.
            g.Cone!.StopAllCoroutines();
            g.Cone.enabled = false;
            g.HasTarget();
        }
        for (int f = 0; f < 90; f++)
        {
            Engine.Step(GameFixture.Frame);
            foreach (var g in patrol) worst.Look(g, $"{Name(g)} {g.animator!.currentStateName}");
        }
        Assert.All(patrol, g => Assert.Equal("Attack", g.animator!.currentStateName));

        // Every fall, the bullets' five included, of every body with every gun.
        var deaths = new (EnemyDeathTypes type, float blend)[]
        {
            (EnemyDeathTypes.Normal, 0), (EnemyDeathTypes.Drown, 1), (EnemyDeathTypes.Push, 2), (EnemyDeathTypes.Smash, -1),
            (EnemyDeathTypes.Bullet, 3), (EnemyDeathTypes.Bullet, 4), (EnemyDeathTypes.Bullet, 5), (EnemyDeathTypes.Bullet, 6), (EnemyDeathTypes.Bullet, 7),
        };
        var fallen = new List<(Enemy g, string what)>();
        int n = 0;
        foreach (var (type, blend) in deaths)
            for (int body = 0; body < 4; body++)
                for (int gun = 0; gun < 7; gun++, n++)
                {
                    var g = Make(new Vector3(-18 + (n % 12) * 3f, 0, -18 + (n / 12) * 3f), (Enemies)body, (Guns)gun, wander: false);
                    g.Die(type);
                    if (blend >= 0) g.animator!.SetFloat("DeathBlend", blend);
                    fallen.Add((g, $"{Name(g)} fallen ({type} {blend})"));
                }
        for (int f = 0; f < 60; f++)
        {
            Engine.Step(GameFixture.Frame);
            foreach (var (g, what) in fallen) worst.Look(g, what);
        }

        Assert.True(worst.reach <= 0.999f, $"a part reaches {worst.reach:P0} of the bounds' radius ({worst.reachAt})");
        Assert.True(worst.foot <= 0.999f, $"a part is {worst.foot:P0} of the widest part promised ({worst.footAt})");
        // Not much bigger than it needs to be either: the bounds decide how far off screen guards still cost.
        Assert.True(worst.reach > 0.8f && worst.foot > 0.8f, $"the bounds are loose: reach {worst.reach:P0} ({worst.reachAt}), widest {worst.foot:P0} ({worst.footAt})");
    }
}
