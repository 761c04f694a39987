using Platform;

namespace StandardAssets;

/// <summary>
/// The developer's keys, present as one instance and polled only when <see cref="keysOn"/> (a
/// designer's run): F starts play, G wins and H loses at once, J reloads the scene, X lights the
/// next stage point, Y builds three. <see cref="CheckInterface"/> hides every image and text when
/// the build switches the interface off.
/// </summary>
public sealed class DeveloperOnly : Component
{
    // Name kept as spelled: other parts and data files use it exactly.
    public static DeveloperOnly? scr;

    /// <summary>The developer keys are polled every frame (off in a player's run).</summary>
    public static bool keysOn;

    static DeveloperOnly() => Engine.RegisterReset(static () => { scr = null; keysOn = false; });

    protected override void Awake()
    {
        if (scr != null && !scr.isDestroyed && scr != this) { enabled = false; return; }
        scr = this;
    }

    protected override void OnDestroy() { if (scr == this) scr = null; }

    protected override void Update()
    {
        if (keysOn && scr == this) CheckKeys();
    }

    /// <summary>The key handler.</summary>
    public void CheckKeys()
    {
        if (Input.GetKeyDown(Key.F)) SA.StartGame();
        if (Input.GetKeyDown(Key.G)) SA.End(true);
        if (Input.GetKeyDown(Key.H)) SA.End(false);
        if (Input.GetKeyDown(Key.J)) SceneManager.LoadScene(SceneManager.activeSceneIndex);
        if (Input.GetKeyDown(Key.X)) { SA.ActivateNextStage(); Log.Info("X"); }
        if (Input.GetKeyDown(Key.Y)) { SA.Stages(3); Log.Info("Y"); }
    }

    static readonly List<Graphic> graphics = new();

    /// <summary>With the interface switched off in the build, every image and text of the scene is disabled.</summary>
    public static void CheckInterface(GameObject root)
    {
        if (Config.Developer.uiActive) return;
        graphics.Clear();
        root.GetComponentsInChildren(true, graphics);
        for (int i = 0; i < graphics.Count; i++) if (graphics[i] is Image or Text) graphics[i].enabled = false;
        graphics.Clear();
    }
}
