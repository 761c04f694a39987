/*
 * Fills one view with fixed amounts of rendering work, set by the constants at the top of the
 * class. Build runs once: it lays static boxes first, then moving balls, cones and interface
 * chips. After that the Bouncer and Fan components carry the motion. One seeded random generator
 * serves both blocks and balls, so adding or removing a draw shifts everything placed after it.
 */
using System.Numerics;
using Platform;
using static App.DevScenes.DevKit;

namespace App.DevScenes;

/// <summary>
/// The renderer's benchmark: 600 static boxes (a floor of 480 tiles and 120 wall blocks), 100
/// moving spheres, 10 vision-cone fans of 46 rays rebuilt every frame and 50 interface elements,
/// all in view. Run with --stats to see whether a frame fits in 16.7 ms.
/// </summary>
public static class Stress
{
    public const int StaticBoxes = 600, Spheres = 100, Fans = 10, FanRays = 46, InterfaceElements = 50;

    public static void Build()
    {
        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientLight = Hex(0xA4ADC2);
        Camera(new Vector3(0, 27f, -17f), new Vector3(58, 0, 0), 55f, Hex(0x8FC9F0));
        Sun(new Vector3(55, -35, 0), Hex(0xFFF1DC), 0.7f);

        var level = new GameObject("Level");
        var tileA = Mat("tileA", Hex(0xA7DCA9));
        var tileB = Mat("tileB", Hex(0x93CF98));
        var wall = Mat("wall", Hex(0xF4E7D0));
        int boxes = 0;
        // 20 x 24 floor tiles.
        for (int x = -10; x < 10; x++)
            for (int z = -12; z < 12; z++, boxes++)
                Part("Tile", level.transform, Mesh.Box(), ((x + z) & 1) == 0 ? tileA : tileB,
                    new Vector3(x + 0.5f, -0.1f, z + 0.5f), new Vector3(1, 0.2f, 1), isStatic: true);
        // 120 wall blocks in short rows across the floor.
        var rng = new Random(7);
        // The floor has already counted 20 x 24 = 480 boxes, so this adds 120; raising the tile
        // count eats into the blocks.
        while (boxes < StaticBoxes)
        {
            // Next leaves out its upper bound, so x runs from -8.5 to 8.5 and each block fills a
            // tile's square. Nothing stops two blocks from sharing one.
            float x = rng.Next(-9, 9) + 0.5f, z = rng.Next(-11, 11) + 0.5f;
            Part("Block", level.transform, Mesh.Box(), wall, new Vector3(x, 0.4f, z), new Vector3(1f, 0.8f, 1f), isStatic: true);
            boxes++;
        }

        var sphereMats = new[] { Mat("s0", Hex(0xFFC857)), Mat("s1", Hex(0x5EC8E5)), Mat("s2", Hex(0xFF7AA8)), Mat("s3", Hex(0xC792EA)) };
        for (int i = 0; i < Spheres; i++)
        {
            var r = Part("Ball", null, Mesh.Sphere(12), sphereMats[i % 4],
                new Vector3(rng.Next(-9, 9), 0.4f, rng.Next(-11, 11)), new Vector3(0.6f, 0.6f, 0.6f));
            var b = r.gameObject.AddComponent<Bouncer>();
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            // Cosine and sine give a direction of length 1, so the factor alone is the speed, from
            // 1.5 up to 3.5, level at the start.
            b.velocity = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (1.5f + (float)rng.NextDouble() * 2f);
            b.min = new Vector3(-9.5f, 0.3f, -11.5f);
            b.max = new Vector3(9.5f, 1.6f, 11.5f);
        }

        var coneMat = Mat("cone", Hex(0xFFE066, 0.4f), transparent: true);
        for (int i = 0; i < Fans; i++)
        {
            // Two rows of five, 4 apart: i = 7 gives x = 0, z = 5. The cone lies 0.03 above the
            // floor's top at y = 0, so the two surfaces don't flicker through each other.
            var pos = new Vector3(-8f + (i % 5) * 4f, 0.03f, i < 5 ? -6f : 5f);
            Part("Guard", null, Mesh.Capsule(), Mat("guard", Hex(0x4E5D78)), pos + new Vector3(0, 0.52f, 0), new Vector3(0.5f, 0.5f, 0.5f));
            var cone = Part("Cone", null, Mesh.Plane(), coneMat, pos, Vector3.One, new Vector3(0, i * 36f, 0));
            cone.castShadows = false;
            var f = cone.gameObject.AddComponent<Fan>();
            f.rays = FanRays;
            f.length = 3.5f;
            f.phase = i;
        }

        var canvas = Canvas("Interface");
        var ct = canvas.transform;
        int elements = 0;
        for (int i = 0; i < InterfaceElements / 2; i++)
        {
            // Integer division makes five rows of five: i = 7 gives x = 0, y = -116.
            float x = -280 + (i % 5) * 140, y = -50 - (i / 5) * 66;
            var chip = Panel("Chip", ct, new Vector2(0.5f, 1f), new Vector2(126, 54), new Vector2(x, y), Hex(0xFFFFFF, 0.85f), 27f);
            Label("Count", chip.transform, (i * 37 % 1000).ToString(), 30f, Hex(0x3A4A6B));
            // A chip is a panel plus its text, two elements, hence half as many rounds as
            // InterfaceElements.
            elements += 2;
        }
    }
}
