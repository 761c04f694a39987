using System.Numerics;
using Platform;

namespace Game.Editor;

/// <summary>
/// What the editor keeps while a play-test runs the level in the game scene: the document with
/// its undo steps, where the camera looked and what was selected, so Esc comes back to the same view.
/// </summary>
public static class EditorSession
{
    public static string? path;
    public static string contentDir = "";
    public static LevelDocument? document;
    public static Vector3 focus;
    public static float distance = 24f;
    public static bool angled;
    public static readonly List<int> selection = new();
    /// <summary>The game scene is playing the edited level; Esc returns to the editor.</summary>
    public static bool playTesting;
    /// <summary>The editor scene is opening again after a play-test.</summary>
    public static bool backFromPlay;
    /// <summary>The file's time when it was opened or last saved, to notice changes made elsewhere.</summary>
    public static DateTime fileStamp;

    static EditorSession() => Engine.RegisterReset(static () =>
    {
        path = null;
        contentDir = "";
        document = null;
        focus = default;
        distance = 24f;
        angled = false;
        selection.Clear();
        playTesting = false;
        backFromPlay = false;
        fileStamp = default;
    });
}
