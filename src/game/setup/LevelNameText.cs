using Platform;

namespace Game.Setup;

/// <summary>The spawned level's name, under its number until play starts.</summary>
public sealed class LevelNameText : Component
{
    // The hub spawns the level before its first frame; take the name once it is there.
    protected override void Update()
    {
        var t = gameObject.GetComponent<Text>();
        if (t == null || GlobalSettings.scr?.levelController.spawned is not { } level) return;
        t.text = level.name.ToUpperInvariant();
        enabled = false;
    }
}
