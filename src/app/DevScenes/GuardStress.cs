using System.Numerics;
using Game.Modeling;
using Game.Setup;
using Platform;
using StandardAssets;
using static GlobalSettings;

namespace App.DevScenes;

/// <summary>
/// The guards' benchmark: the real game scene on a 64 x 64 m level with 200 patrolling guards
/// (every body and gun), their cones drawn, and 50 bullets in flight at all times. The creature
/// stands camouflaged in a clearing at the start that no cone reaches.
/// </summary>
public static class GuardStress
{
    public const int Guards = 200;
    public const int BulletsInFlight = 50;
    public const float Half = 32f;
    /// <summary>Called once play has settled (every guard round its loop once, so the paths are known; the bullets going), so --stats counts from there.</summary>
    public static Action? settled;
    public const float SettleSeconds = 15f;

    public static void Build()
    {
        SceneManager.sceneLoaded += OnLoaded;
        DevLevel.Play("guard-stress", GuardStressLevel.Json(Guards));
    }

    static void OnLoaded(Scene scene)
    {
        if (SceneManager.activeSceneIndex != GameScene.BuildIndex) return;
        SceneManager.sceneLoaded -= OnLoaded;
        new GameObject("GuardStress").AddComponent<Barrage>();
    }

    /// <summary>Starts play, keeps the creature hidden, and keeps 50 bullets crossing the level.</summary>
    sealed class Barrage : Component
    {
        readonly List<Bullet> mine = new();
        readonly Random rng = new(5);
        bool started;
        float playTime;
        bool settledOnce;

        protected override void Start()
        {
            var hub = GlobalSettings.scr;
            hub.player.isCamouflaged = true; // before the cones' first look
            var parent = new GameObject("StressBullets").transform;
            for (int i = 0; i < BulletsInFlight; i++)
            {
                var b = Models.BulletModel(parent).GetComponent<Bullet>()!;
                hub.bullets.Add(b);
                b.Init();
            }
        }

        protected override void Update()
        {
            var hub = GlobalSettings.scr;
            if (hub == null) return;
            if (!started)
            {
                hub.player.isCamouflaged = true;
                if (!hub.player.canMove || !hub.player.agent.enabled) return;
                SA.StartGame();
                hub.player.isCamouflaged = true;
                hub.mainCamera.SetCamera(CameraTypes.Bird);
                started = true;
                return;
            }
            playTime += Time.deltaTime;
            if (!settledOnce && playTime >= SettleSeconds)
            {
                settledOnce = true;
                settled?.Invoke();
            }
            int flying = 0;
            for (int i = 0; i < mine.Count; i++) if (mine[i].inFlight) flying++;
            while (flying < BulletsInFlight)
            {
                var b = hub.GetBulllet();
                if (b == null) break;
                if (!mine.Contains(b)) mine.Add(b);
                // Straight lanes 20 m long that never cross the creature's column or row.
                float side = rng.NextDouble() < 0.5 ? -1f : 1f;
                float lane = side * (4f + (float)rng.NextDouble() * (Half - 8f));
                float start = -20f + (float)rng.NextDouble() * 20f;
                bool alongZ = rng.NextDouble() < 0.5;
                var from = alongZ ? new Vector3(lane, 1f, start) : new Vector3(start, 1f, lane);
                var to = from + (alongZ ? new Vector3(0, 0, 20f) : new Vector3(20f, 0, 0));
                b.Shoot(from, to, null);
                flying++;
            }
        }
    }
}
