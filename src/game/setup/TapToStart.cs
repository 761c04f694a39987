using System.Numerics;
using Platform;
using StandardAssets;
using static GlobalSettings;

namespace Game.Setup;

/// <summary>The first tap (or Space/Enter, or steering keys) starts play.</summary>
public sealed class TapToStart : Component
{
    public GameObject? prompt;
    /// <summary>Shows the spawned level's name under the level number until play starts.</summary>
    public Text? levelName;

    protected override void Start()
    {
        if (levelName != null && GlobalSettings.scr?.levelController.spawned is { } level) levelName.text = level.name;
    }

    protected override void Update()
    {
        var hub = GlobalSettings.scr;
        if (hub == null || hub.isGameStarted) return;
        bool tap = Input.pointerDown && !EventSystem.IsPointerOverUI();
        bool key = Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter);
        if (!tap && !key) return;
        prompt?.SetActive(false);
        levelName?.gameObject.SetActive(false);
        SA.StartGame();
    }
}
