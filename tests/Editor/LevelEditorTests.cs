using System.Numerics;
using Game.Editor;
using Platform;
using Tests.Game;
using Xunit;

namespace Tests.Editor;

public class LevelEditorTests
{
    static LevelEditor Open(string path)
    {
        Engine.Reset();
        Screen.SetSize(1280, 800);
        Storage.SetDataPath(TempFolders.Make("editor-data"));
        Assert.True(EditorScene.Open(path, GameFixture.ContentDir, out var problem), problem);
        Engine.Run(3);
        return Engine.FindFirst<LevelEditor>()!;
    }

    [Fact]
    public void A_broken_edit_shows_its_message_beside_the_object_and_undo_takes_it_away()
    {
        var dir = TempFolders.Make("editor");
        var editor = Open(Path.Combine(dir, "broken.json"));
        editor.StartPlacing("Key");
        editor.PlaceAt(new Vector3(20, 0, 20), false); // off the floor
        Engine.Run(2);
        var label = Assert.Single(editor.objectMessages);
        Assert.Equal(1, label.index);
        Assert.Contains("floor", label.text);
        Assert.Equal(LevelEditor.ErrorColour, label.colour);
        // Beside the key on the screen, not somewhere else.
        var key = editor.cam.WorldToScreenPoint(new Vector3(20, 0.6f, 20));
        Assert.True(Vector2.Distance(label.screen, new Vector2(key.X, key.Y)) < 60, $"{label.screen} vs {key}");
        editor.Undo();
        Engine.Run(1);
        Assert.Empty(editor.objectMessages);
    }

    [Fact]
    public void Saving_a_level_with_errors_asks_first_and_a_clean_level_is_written_in_the_shipped_layout()
    {
        var dir = TempFolders.Make("editor");
        string path = Path.Combine(dir, "save.json");
        var editor = Open(path);
        editor.Save();
        Assert.True(editor.dialogOpen);
        Assert.False(File.Exists(path));
        Input.SetKey(Key.N, true);
        Engine.Run(1);
        Input.SetKey(Key.N, false);
        Engine.Run(1);
        Assert.False(editor.dialogOpen);
        Assert.False(File.Exists(path));
        editor.Save();
        Input.SetKey(Key.Y, true);
        Engine.Run(1);
        Input.SetKey(Key.Y, false);
        Engine.Run(1);
        Assert.True(File.Exists(path));
        Assert.Equal(editor.doc.text, File.ReadAllText(path));
        Assert.False(editor.dirty);
    }

    [Fact]
    public void A_play_test_runs_the_level_in_the_game_and_esc_comes_back_to_the_same_view()
    {
        var dir = TempFolders.Make("editor");
        string path = Path.Combine(dir, "level06.json");
        File.Copy(Path.Combine(GameFixture.ContentDir, "level06.json"), path);
        var editor = Open(path);
        editor.Select(3, false);
        EditorSession.focus = new Vector3(2, 0, 9);
        editor.PlayTest();
        Assert.True(global::Game.Setup.GameBoot.RunUntilGameScene());
        Engine.Run(5);
        Assert.Equal(global::Game.Setup.GameScene.BuildIndex, SceneManager.activeSceneIndex);
        Input.SetKey(Key.Escape, true);
        Engine.Run(1);
        Input.SetKey(Key.Escape, false);
        Assert.True(Engine.RunUntil(() => SceneManager.activeSceneIndex == EditorScene.BuildIndex, 60));
        Engine.Run(2);
        var back = Engine.FindFirst<LevelEditor>()!;
        Assert.Equal(new[] { 3 }, back.selection);
        Assert.Equal(new Vector3(2, 0, 9), EditorSession.focus);
        Assert.Null(Storage.writesOff);
    }
}
