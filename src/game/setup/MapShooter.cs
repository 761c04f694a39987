using System.Globalization;
using System.Numerics;
using Game.Content;
using Game.Content.Planning;
using Platform;
using StandardAssets;

namespace Game.Setup;

/// <summary>
/// The level check's pictures: each level from above, its route drawn on it (the planned one, or
/// the file's own) and the form the creature takes at each gate written beside the gate; one PNG
/// per level into a folder, then the next level. Lives across scene changes.
/// </summary>
public sealed class MapShooter : Component
{
    /// <summary>The picture the window should save after this frame; it takes it and clears it.</summary>
    public static string? pendingCapture;

    /// <summary>Frames the level stands before its picture: the pieces have settled and the labels found their places.</summary>
    public const int SettleFrames = 20;

    string folder = "";
    int levelCount;
    int shot;
    GlobalSettings? hub;
    int framesInLevel;
    bool staged, captured;

    static MapShooter() => Engine.RegisterReset(static () => pendingCapture = null);

    public static MapShooter Create(string folder, int levelCount)
    {
        var go = new GameObject("MapShooter");
        var m = go.AddComponent<MapShooter>();
        m.folder = folder;
        m.levelCount = levelCount;
        GameObject.DontDestroyOnLoad(go);
        Directory.CreateDirectory(folder);
        return m;
    }

    /// <summary>The number of levels to picture, once the content has been read.</summary>
    public void SetLevelCount(int count) => levelCount = count;

    protected override void Update()
    {
        if (SceneManager.activeSceneIndex != GameScene.BuildIndex) return;
        var h = GlobalSettings.scr;
        if (h == null || h.isDestroyed || h.levelController.spawned == null) return;
        if (h != hub) { hub = h; framesInLevel = 0; staged = captured = false; }
        framesInLevel++;
        if (!staged && framesInLevel >= SettleFrames) { Stage(h); staged = true; return; }
        if (staged && !captured)
        {
            pendingCapture = Path.Combine(folder, PictureName(h));
            captured = true;
            return;
        }
        if (captured && pendingCapture == null)
        {
            shot++;
            if (shot >= levelCount) { GameBoot.quitRequested = true; return; }
            Values.currentLevel = shot;
            SceneManager.LoadScene(GameScene.BuildIndex);
        }
    }

    string PictureName(GlobalSettings h)
    {
        string file = h.levelController.spawned is LevelTemplate t ? Path.GetFileNameWithoutExtension(t.file) : $"level{shot + 1:00}";
        return file + ".png";
    }

    /// <summary>The camera straight down over the whole level, the interface away, the route and the forms drawn.</summary>
    void Stage(GlobalSettings h)
    {
        if (h.levelController.spawned is not LevelTemplate t) return;
        foreach (var c in Engine.FindAll<Canvas>())
            if (c.gameObject.name != "WorldLabels") c.gameObject.SetActive(false);
        h.mainCamera.enabled = false;
        var cam = Camera.main;
        if (cam == null) return;
        var (min, max) = Bounds(t.data);
        var centre = (min + max) / 2;
        cam.orthographic = true;
        float aspect = Screen.width / (float)Math.Max(1, Screen.height);
        cam.orthographicSize = MathF.Max((max.Y - min.Y) / 2, (max.X - min.X) / 2 / aspect) + 1.5f;
        cam.transform.SetPositionAndRotation(new Vector3(centre.X, 60f, centre.Y), MathX.Euler(90, 0, 0));
        cam.farClipPlane = 200f;

        var route = t.RoutePoints;
        var lineGo = new GameObject("Map route");
        var line = lineGo.AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.startWidth = line.endWidth = 0.18f;
        var colour = t.data.route.Count > 0 ? new Color(0.2f, 0.55f, 1f, 1f) : new Color(1f, 0.35f, 0.1f, 1f);
        line.startColor = line.endColor = colour;
        line.sharedMaterial = Game.Modeling.Palette.Get("laserBeam");
        line.positionCount = route.Count + 1;
        line.SetPosition(0, new Vector3(0, 2.6f, 0));
        for (int i = 0; i < route.Count; i++) line.SetPosition(i + 1, new Vector3(route[i][0], 2.6f, route[i][1]));
        // Each waiting point a dot; each gate the form it gives.
        for (int i = 0; i < route.Count; i++)
            if (route[i].Length > 2) Label(new Vector3(route[i][0], 2.6f, route[i][1]), "wait", new Color(1f, 0.9f, 0.3f, 1f));
        if (t.data.plan is { winnable: true } plan)
            foreach (var step in plan.steps)
                if (step.kind == PlanStepKind.Gate) Label(new Vector3(step.at.X, 2.6f, step.at.Y), step.form.ToString(), Color.white);
        Label(new Vector3(centre.X, 2.6f, max.Y + 0.6f), $"{t.name}: {(t.data.route.Count > 0 ? "written" : "planned")} route", Color.white, 600);
    }

    static void Label(Vector3 at, string text, Color colour, float width = 260)
    {
        var anchor = new GameObject("Map label " + text);
        anchor.transform.position = at;
        var label = GameUi.WorldLabel(anchor.transform, 30, width, 50);
        label.text = text;
        label.color = colour;
    }

    static (Vector2 min, Vector2 max) Bounds(LevelData level)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var o in level.objects)
        {
            if (o is not Game.Content.Pieces.GroundPiece g) continue;
            var (a, b, c, d) = new Footprint(g.position[0], g.position[2], g.sizeX / 2, g.sizeZ / 2, g.yaw).Bounds;
            min = Vector2.Min(min, new Vector2(a, b));
            max = Vector2.Max(max, new Vector2(c, d));
        }
        if (min.X > max.X) return (new Vector2(-5), new Vector2(5));
        max.Y += 3f; // the elevator stands past the last tile
        return (min, max);
    }
}
