using System.Globalization;
using System.Numerics;
using System.Text;
using Game.Setup;
using Platform;
using StandardAssets;
using static GlobalSettings;

namespace App.DevScenes;

/// <summary>
/// The guards side by side in the real game scene: a front row with every body and gun (the
/// shield too) and their cones, a back row that dies the six deaths two seconds into play
/// (normal, drown, smash, push, poison, bullet), a tower sweeping its spot, and a guard firing
/// bullets with trails across the floor; one front guard shows "!", another "?".
/// </summary>
public static class GuardGallery
{
    public static void Build()
    {
        SceneManager.sceneLoaded += OnLoaded;
        DevLevel.Play("guard-gallery", LevelJson());
    }

    static void OnLoaded(Scene scene)
    {
        if (SceneManager.activeSceneIndex != GameScene.BuildIndex) return;
        SceneManager.sceneLoaded -= OnLoaded;
        new GameObject("GuardGallery").AddComponent<Show>();
    }

    static string LevelJson()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("{ \"name\": \"Guards\", \"objects\": [\n");
        sb.Append("  { \"type\": \"Ground\", \"position\": [0, 0, 7], \"layout\": \"NoWalls\", \"size\": [16, 22] },\n");
        // The front row stands 7 m out with the long guns (7 m cones) off the middle, so no cone
        // reaches the creature at the start: a level whose start lies in a cone is refused.
        for (int i = 0; i < 7; i++)
        {
            float x = -6f + i * 2f;
            sb.Append(inv, $"  {{ \"type\": \"Guard\", \"name\": \"front {i}\", \"position\": [{x}, 0, 7], \"yaw\": 180, \"body\": \"{(Enemies)(i % 4)}\", \"gun\": \"{(Guns)i}\", \"points\": [[{x}, 0]] }},\n");
        }
        for (int i = 0; i < 6; i++)
        {
            float x = -5f + i * 2f;
            sb.Append(inv, $"  {{ \"type\": \"Guard\", \"name\": \"back {i}\", \"position\": [{x}, 0, 11], \"yaw\": 180, \"body\": \"{(Enemies)(i % 4)}\", \"gun\": \"{(i == 3 ? Guns.Shield : Guns.Gun2)}\", \"points\": [[{x}, 15]] }},\n");
        }
        sb.Append("  { \"type\": \"Tower\", \"position\": [6.5, 0, 14], \"line\": [[-5, 14], [5, 14]], \"scanSpeed\": 0.3 },\n");
        sb.Append("  { \"type\": \"Key\", \"position\": [0, 0.6, 2] },\n");
        sb.Append("  { \"type\": \"Finish\", \"position\": [0, 0, 16.5], \"neededKey\": 1 }\n");
        sb.Append("], \"route\": [[0, 2], [0, 16.5]] }\n");
        return sb.ToString();
    }

    sealed class Show : Component
    {
        float playTime;
        bool started, killed;
        float nextShot;

        protected override void Update()
        {
            var hub = GlobalSettings.scr;
            if (hub == null) return;
            hub.player.isCamouflaged = true; // looked at, never shot
            if (!started)
            {
                if (!hub.player.canMove || !hub.player.agent.enabled) return;
                SA.StartGame();
                hub.playerHealth = 1000; // the alerted guard's shots land but never end the scene
                hub.mainCamera.SetCamera(CameraTypes.Bird);
                started = true;
            }
            playTime += Time.deltaTime;
            if (!killed && playTime > 2f)
            {
                killed = true;
                int k = 0;
                foreach (var e in hub.enemies)
                    if (e.name.StartsWith("back", StringComparison.Ordinal)) e.Die((EnemyDeathTypes)(k++ % 6));
                    // Two of the front row show their alerts: one has seen the creature, one has lost it.
                    else if (e.name == "front 2") e.HasTarget();
                    else if (e.name == "front 4") { e.HasTarget(); e.NoTarget(); }
            }
            if (playTime > nextShot)
            {
                nextShot = playTime + 0.35f;
                var b = hub.GetBulllet();
                float x = -7f + (playTime * 3f % 14f);
                b?.Shoot(new Vector3(x, 1f, 3.5f), new Vector3(x + 4f, 1f, 3.5f), null);
            }
        }
    }
}
