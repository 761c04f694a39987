using System.Numerics;
using Game.Modeling;
using Platform;
using static GlobalSettings;

namespace Tests.Game;

/// <summary>
/// Measures how dangerous guards and towers are, with the game's own values: a creature walks
/// across a cone or a spot at walking speed along many lines, or stands in it, and the hits are
/// counted. The figures are what a player feels; the threat tests hold them within their bands.
/// </summary>
static class ThreatProbe
{
    public readonly record struct Crossings(int count, double meanHits, int minHits, int maxHits, double speed);

    const float Dt = 1f / 60f;

    static GlobalSettings Arena()
    {
        var hub = GuardFixture.Play();
        hub.playerHealth = 1000;
        return hub;
    }

    /// <summary>A fresh guard as a level places it: the level's defaults, the chosen gun, looking along +z.</summary>
    static Enemy NewGuard(GlobalSettings hub, Vector3 at, Guns gun)
    {
        Enemy e;
        using (Engine.BeginConstruction())
        {
            e = GuardModels.Guard(hub.levelController.spawnedObject!.transform, "Guard", at, 0f, new[] { at + new Vector3(0, 0, 5) });
            e.gunType = gun;
        }
        e.RunEditorStep();
        Engine.Step(Dt);
        Engine.Step(Dt);
        return e;
    }

    static void Remove(GlobalSettings hub, Component c)
    {
        if (c is Enemy e) { hub.enemies.Remove(e); hub.enemiesInRange.Remove(e); }
        GameObject.DestroyImmediate(c.gameObject);
        Engine.Step(Dt);
    }

    static void Settle(GlobalSettings hub, int pool)
    {
        Input.SetStick(Vector2.Zero);
        for (int i = 0; i < 120 && hub.bullets.Count < pool; i++) Engine.Step(Dt);
    }

    /// <summary>Walks from <paramref name="from"/> to <paramref name="to"/> by the stick; returns the mean speed over the walk.</summary>
    static float Walk(GlobalSettings hub, Vector3 from, Vector3 to)
    {
        GuardFixture.PutPlayer(from);
        var u = Vector3.Normalize(to - from);
        var p = hub.player;
        float t = 0f;
        float limit = Vector3.Distance(from, to) / 1.5f + 2f;
        while (Vector3.Dot(p.transform.position - to, u) < 0f && t < limit)
        {
            Input.SetStick(new Vector2(u.X, u.Z));
            Engine.Step(Dt);
            t += Dt;
        }
        Input.SetStick(Vector2.Zero);
        return Vector3.Distance(from, p.transform.position) / MathF.Max(t, Dt);
    }

    /// <summary>Lines across a cone: at several depths into the cone and several angles to the guard's line of sight, both ways.</summary>
    public static Crossings CrossCone(Guns gun, int seed = 1)
    {
        var hub = Arena();
        int pool = hub.bullets.Count;
        var rng = new Random(seed);
        var g = new Vector3(0, 0, -12);
        float r = GunTable.Of(gun).radius;
        var hits = new List<int>();
        double speeds = 0;
        foreach (float depth in new[] { 0.35f, 0.55f, 0.75f, 0.9f })
            foreach (float angle in new[] { -45f, -20f, 0f, 20f, 45f })
                foreach (int way in new[] { 1, -1 })
                {
                    var guard = NewGuard(hub, g, gun);
                    var c = g + new Vector3(0, 0, depth * r);
                    float a = angle * MathX.Deg2Rad;
                    var u = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * way;
                    float l = r + 2.5f;
                    // The cone looks five times a second: the walk starts at any moment of that beat.
                    for (int i = rng.Next(12); i > 0; i--) Engine.Step(Dt);
                    int before = hub.player.hitsTaken;
                    speeds += Walk(hub, c - u * l, c + u * l);
                    Settle(hub, pool);
                    hits.Add(hub.player.hitsTaken - before);
                    Remove(hub, guard);
                }
        return new Crossings(hits.Count, hits.Average(), hits.Min(), hits.Max(), speeds / hits.Count);
    }

    /// <summary>Seconds from stepping into the cone (and standing there) to the third hit.</summary>
    public static float StandInCone(Guns gun, float depth = 0.6f)
    {
        var hub = Arena();
        var g = new Vector3(0, 0, -12);
        var guard = NewGuard(hub, g, gun);
        GuardFixture.PutPlayer(g + new Vector3(0, 0, depth * GunTable.Of(gun).radius));
        int before = hub.player.hitsTaken;
        float t = 0f;
        while (hub.player.hitsTaken - before < 3 && t < 20f) { Engine.Step(Dt); t += Dt; }
        Remove(hub, guard);
        return t;
    }

    static Watchtower NewTower(GlobalSettings hub, Vector3 at, Vector3 spot, float interval)
    {
        Watchtower w;
        using (Engine.BeginConstruction())
            w = GuardModels.Tower(hub.levelController.spawnedObject!.transform, "Tower", at, spot, spot + new Vector3(0.01f, 0, 0), 1.3f, 9f);
        w.timeBetweenAttacks = interval;
        Engine.Step(Dt);
        return w;
    }

    /// <summary>Hits a creature standing in a tower's spot takes from the shots of three of its intervals (the tower fires on the first frame it sees it).</summary>
    public static int StandInSpot(float interval)
    {
        var hub = Arena();
        var spot = new Vector3(0, 0, -10);
        int pool = hub.bullets.Count;
        var tower = NewTower(hub, spot + new Vector3(5, 0, -3), spot, interval);
        GuardFixture.PutPlayer(spot);
        int before = hub.player.hitsTaken;
        int frames = (int)MathF.Ceiling(3f * interval / Dt) - 1;
        for (int i = 0; i < frames; i++) Engine.Step(Dt);
        Remove(hub, tower);
        Settle(hub, pool);
        return hub.player.hitsTaken - before;
    }

    /// <summary>Lines across a resting spot at several offsets and angles, both ways.</summary>
    public static Crossings CrossSpot(float interval, int seed = 1)
    {
        var hub = Arena();
        int pool = hub.bullets.Count;
        var rng = new Random(seed);
        var spot = new Vector3(0, 0, -10);
        var hits = new List<int>();
        double speeds = 0;
        foreach (float offset in new[] { -0.8f, -0.3f, 0f, 0.3f, 0.8f })
            foreach (float angle in new[] { 0f, 45f, 90f, 135f })
                foreach (int way in new[] { 1, -1 })
                {
                    var tower = NewTower(hub, spot + new Vector3(5, 0, -3), spot, interval);
                    for (int i = rng.Next(12); i > 0; i--) Engine.Step(Dt);
                    float a = angle * MathX.Deg2Rad;
                    var u = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * way;
                    var c = spot + new Vector3(-u.Z, 0, u.X) * offset;
                    int before = hub.player.hitsTaken;
                    speeds += Walk(hub, c - u * 4f, c + u * 4f);
                    Settle(hub, pool);
                    hits.Add(hub.player.hitsTaken - before);
                    Remove(hub, tower);
                }
        return new Crossings(hits.Count, hits.Average(), hits.Min(), hits.Max(), speeds / hits.Count);
    }
}
