/*
 * Boots a corridor level holding one 4 by 6 fog room and checks that the bat form sets
 * `_Intensity` to 0.1 on the fog's main and extra renderers and switches its obstacle off, that
 * its pool of sight follows the bat without crossing the room's edge, and that the normal form
 * undoes the thinning.
 */
using System.Numerics;
using Platform;
using Xunit;
using static GlobalSettings;

namespace Tests.Game;

public class FogTests
{
    [Fact]
    public void The_bat_thins_every_fog_material_to_a_tenth_and_its_pool_of_sight_stays_inside_the_room()
    {
        var hub = ObstacleTests.Corridor("{ \"type\": \"Fog\", \"position\": [0, 0, 10], \"size\": [4, 6] },");
        var fog = Fog.scr!;
        var all = new List<MeshRenderer> { fog.meshRenderer };
        all.AddRange(fog.extra);
        Assert.Contains(fog.extra, r => r.sharedMaterial?.name.StartsWith("fogFloor", StringComparison.Ordinal) == true);
        var p = hub.player;
        p.ChangeLimbs(Animals.Bat, false);
        Assert.All(all, r => Assert.Equal(0.1f, r.material.GetFloat("_Intensity")));
        Assert.False(fog.obstacle!.enabled);

        // Into the room and along its right side: the pool follows, its rim never past the room's edge.
        Input.SetStick(new Vector2(0, 1));
        Assert.True(Engine.RunUntil(() => p.transform.position.Z > 9f, 300), "the bat never came into the room");
        // Mostly sideways for 60 frames, which brings the bat near the edge, where a pool simply
        // centred on it would stick out.
        Input.SetStick(new Vector2(1, 0.2f));
        Engine.Run(60);
        Input.SetStick(Vector2.Zero);
        Engine.Run(2);
        var sight = fog.sight!;
        Assert.True(sight.gameObject.activeSelf);
        // The scale is a diameter, so half of it is the radius; halfSize.Y holds the room's half
        // depth along Z.
        float r = sight.localScale.X / 2;
        var c = sight.localPosition;
        Assert.True(MathF.Abs(c.X) + r <= fog.halfSize.X + 1e-3f && MathF.Abs(c.Z) + r <= fog.halfSize.Y + 1e-3f, $"pool at ({c.X:0.00}, {c.Z:0.00}) radius {r:0.00} leaves a room of half size {fog.halfSize}");
        var local = fog.transform.InverseTransformPoint(p.transform.position);
        Assert.True(Vector2.Distance(new Vector2(local.X, local.Z), new Vector2(c.X, c.Z)) <= r, "the bat is outside its own pool of sight");

        p.ChangeLimbs(Animals.Normal, false);
        Assert.All(all, x => Assert.Equal(1f, x.material.GetFloat("_Intensity")));
        Assert.True(fog.obstacle.enabled);
    }
}
