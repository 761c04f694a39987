using System.Numerics;
using Game.Modeling;
using Game.Setup;
using Platform;

namespace Game.Editor;

/// <summary>
/// The editor's scene, and the way to it and back from a play-test. The level being edited lives in
/// <see cref="EditorSession"/>, so leaving for the game scene and coming back loses nothing.
/// </summary>
public static class EditorScene
{
    public const int BuildIndex = 7;

    /// <summary>Opens <paramref name="path"/> (a new level when it does not exist yet) in the editor.</summary>
    public static bool Open(string path, string contentDir, out string? problem)
    {
        problem = null;
        EditorSession.path = Path.GetFullPath(path);
        EditorSession.contentDir = contentDir;
        if (File.Exists(path))
        {
            try
            {
                EditorSession.document = new LevelDocument(File.ReadAllText(path));
                EditorSession.fileStamp = LevelEditor.Stamp(path);
            }
            catch (Exception e) when (e is Content.ContentException or IOException or UnauthorizedAccessException)
            {
                problem = $"{path} cannot be opened: {e.Message}";
                return false;
            }
        }
        else if (Directory.Exists(path)) { problem = $"{path} is a folder, not a level file."; return false; }
        else EditorSession.document = LevelDocument.New(Path.GetFileNameWithoutExtension(path));
        Register();
        SceneManager.LoadSceneNow(BuildIndex);
        return true;
    }

    static void Register()
    {
        if (SceneManager.IsRegistered(BuildIndex)) return;
        SceneManager.Register(new SceneDefinition { buildIndex = BuildIndex, name = "Editor", build = (_, _) => Build() });
        // A play-test's game scene gets the way back.
        SceneManager.sceneLoaded += s =>
        {
            if (EditorSession.playTesting && s.buildIndex == GameScene.BuildIndex)
                new GameObject("Back to the editor").AddComponent<EditorReturn>();
        };
    }

    /// <summary>Back from a play-test, with the camera and the selection as they were.</summary>
    public static void Return()
    {
        EditorSession.playTesting = false;
        EditorSession.backFromPlay = true;
        Storage.writesOff = null;
        Time.timeScale = 1f;
        SceneManager.LoadScene(BuildIndex);
    }

    static void Build()
    {
        GameLayers.Define();
        Time.timeScale = 1f;
        var sun = new GameObject("Sun");
        sun.transform.rotation = MathX.Euler(64f, -28f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.88f, 1f);
        light.shadows = LightShadows.Soft;
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = LevelThemes.MeadowSky;
        var editorGo = new GameObject("Level editor");
        var editor = editorGo.AddComponent<LevelEditor>();
        editor.doc = EditorSession.document ?? LevelDocument.New("New level");
        EditorSession.document = editor.doc;
        editor.path = EditorSession.path ?? "level.json";
        editor.cam = cam;
    }
}
