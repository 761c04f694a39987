using Platform;

namespace Game.Editor;

/// <summary>In a play-test's game scene: Esc goes back to the editor.</summary>
public sealed class EditorReturn : Component
{
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Tab)) EditorScene.Return();
    }
}
