using System.Numerics;
using Game.Modeling;
using Platform;
using StandardAssets;
using static GlobalSettings;

namespace Tests.Game;

/// <summary>A wide open floor to place guards, towers and walls on, with the game running.</summary>
static class GuardFixture
{
    const string Arena = """
    {
      "name": "Arena",
      "objects": [
        { "type": "Ground", "position": [0, 0, 0], "layout": "NoWalls", "size": [40, 40] },
        { "type": "Key", "position": [18, 0.6, -18] },
        { "type": "Finish", "position": [18, 0, 21], "neededKey": 1 }
      ],
      "route": [[18, -18], [18, 18], [18, 21]]
    }
    """;

    public static GlobalSettings Play()
    {
        var hub = Boot();
        SA.StartGame();
        Engine.Step(GameFixture.Frame);
        return hub;
    }

    /// <summary>The arena with the creature out of the start elevator, before the first tap.</summary>
    public static GlobalSettings Boot()
    {
        var file = Path.Combine(Path.GetTempPath(), "guard-arena-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, Arena);
        var hub = GameFixture.Boot(levelFile: file);
        Engine.RunUntil(() => hub.player.canMove && hub.player.agent.enabled, 600);
        File.Delete(file);
        return hub;
    }

    public static Enemy Guard(Vector3 at, float yaw = 0f, bool wander = false, Guns gun = Guns.Gun2, params Vector3[] points) =>
        Guard(at, yaw, wander, gun, null, points);

    public static Enemy Guard(Vector3 at, float yaw, bool wander, Guns gun, Action<Enemy>? setUp, params Vector3[] points)
    {
        Enemy e;
        using (Engine.BeginConstruction())
        {
            var pts = points.Length > 0 ? points : new[] { at + new Vector3(0, 0, 5) };
            e = GuardModels.Guard(GlobalSettings.scr.levelController.spawnedObject!.transform, "Guard", at, yaw, pts);
            e.gunType = gun;
            e.wander = wander;
            e.attackDelay = 0.5f;
            e.aimSpeed = 1000f;
            setUp?.Invoke(e);
        }
        e.RunEditorStep();
        // Two frames: the first turns it towards the origin, the second to its first look point.
        Engine.Step(GameFixture.Frame);
        Engine.Step(GameFixture.Frame);
        return e;
    }

    /// <summary>A sight-blocking wall block.</summary>
    public static GameObject Wall(Vector3 center, Vector3 size)
    {
        var g = new GameObject("Block");
        g.transform.position = center;
        g.layer = GameLayers.Obstacle;
        var c = g.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = size;
        return g;
    }

    public static void PutPlayer(Vector3 at)
    {
        var p = GlobalSettings.scr.player;
        p.agent.Warp(at);
        p.transform.position = at;
        Platform.Physics.SyncTransforms();
    }

    /// <summary>Runs frames of <paramref name="dt"/> for <paramref name="seconds"/> of game time.</summary>
    public static void Wait(float seconds, float dt = 1f / 60f)
    {
        int n = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < n; i++) Engine.Step(dt);
    }
}
