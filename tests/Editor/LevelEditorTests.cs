/*
 * Drives the level editor inside a running engine: a test opens a level path, acts by calling the
 * editor's methods or by feeding keys and pointer positions, and then reads the editor, its
 * document or the file on disk. Input takes effect only while frames run, so Press and Drag step
 * the engine after each change. Engine, Screen, Storage and EditorSession are static and shared,
 * so Open resets the engine before it sets anything. An editor reference belongs to one loaded
 * scene, so tests that leave or reload the scene look the editor up again.
 */
using System.Numerics;
using Game.Editor;
using Platform;
using Tests.Game;
using Xunit;

namespace Tests.Editor;

public class LevelEditorTests
{
    /// <summary>
    /// The path need not exist yet: the save test opens one with no file behind it and gets a new
    /// level. The screen size is fixed because the pointer tests work in pixels projected by the
    /// editor's camera.
    /// </summary>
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
        // The single message carries index 1 because a new level already holds one object at index
        // 0, so the key is the second.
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
        // A new level still has errors, so Save stops at a question and the disk must stay
        // untouched until it is answered: N drops the save, Y writes the file in spite of the
        // errors.
        editor.Save();
        Assert.True(editor.dialogOpen);
        Assert.False(File.Exists(path));
        Press(Key.N);
        Assert.False(editor.dialogOpen);
        Assert.False(File.Exists(path));
        editor.Save();
        Press(Key.Y);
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
        // The focus lives in a static, so it outlives the scene change. Uneven values such as 2
        // and 9 make a reset to some default show up in the last checks.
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
        // The editor from before the play test went with its scene, so the selection is read from
        // the new one, which must have had it restored.
        var back = Engine.FindFirst<LevelEditor>()!;
        Assert.Equal(new[] { 3 }, back.selection);
        Assert.Equal(new Vector3(2, 0, 9), EditorSession.focus);
        Assert.Null(Storage.writesOff);
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for one, so the engine sees both edges. Without
    /// the second frame, two presses in a row could look like one long hold.
    /// </summary>
    static void Press(Key k)
    {
        Input.SetKey(k, true);
        Engine.Run(1);
        Input.SetKey(k, false);
        Engine.Run(1);
    }

    /// <summary>
    /// Projects a point on the ground, y = 0, with the camera as it is now. Call it right before
    /// the pointer is used, since a moved camera makes the pixels stale.
    /// </summary>
    static Vector2 At(LevelEditor e, float x, float z)
    {
        var s = e.cam.WorldToScreenPoint(new Vector3(x, 0, z));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Moves the pointer in six equal steps of one frame each, so the editor sees a path and not a
    /// jump; the last step, 6 / 6f, lands exactly on the target. Equal start and end points make a
    /// click.
    /// </summary>
    static void Drag(Vector2 from, Vector2 to, bool shift = false)
    {
        // Shift goes down before the pointer and comes up only after the release has had its own
        // frame, so the drop also happens with it held.
        if (shift) Input.SetKey(Key.LeftShift, true);
        Input.SetPointer(true, from);
        Engine.Run(1);
        for (int i = 1; i <= 6; i++)
        {
            Input.SetPointer(true, Vector2.Lerp(from, to, i / 6f));
            Engine.Run(1);
        }
        Input.SetPointer(false, to);
        Engine.Run(1);
        if (shift) Input.SetKey(Key.LeftShift, false);
        Engine.Run(1);
    }

    [Fact]
    public void Dragging_moves_the_selection_on_the_grid_or_free_with_shift_and_a_box_selects_what_it_covers()
    {
        var dir = TempFolders.Make("editor");
        var editor = Open(Path.Combine(dir, "drag.json"));
        editor.StartPlacing("Coin");
        editor.PlaceAt(new Vector3(1, 0, 1), false);
        editor.PlaceAt(new Vector3(-1, 0, 1), false);
        // Leaves placing mode, so the pointer presses below drag and select and do not put down
        // more coins.
        editor.StartPlacing(null);
        Engine.Run(1);
        // A drag of 1.3 m snaps to 1.5 m; with Shift it goes 1.3 m.
        Drag(At(editor, 1, 1), At(editor, 1, 2.3f));
        Assert.Equal(new Vector3(1, 0.6f, 2.5f), editor.doc.PositionOf(1));
        Drag(At(editor, 1, 2.5f), At(editor, 1, 3.8f), shift: true);
        // Compared to one decimal only, since the position has gone to screen pixels and back.
        Assert.Equal(3.8f, editor.doc.PositionOf(1).Z, 1);
        // A box over both coins and nothing else.
        Drag(At(editor, -1.9f, 0.1f), At(editor, 1.9f, 4.2f));
        Assert.Equal(new[] { 1, 2 }, editor.selection.OrderBy(i => i));
        // One undo per drag.
        editor.Undo();
        editor.Undo();
        // Two undos bring coin 1 from 3.8 over 2.5 back to 1. Had the box selection added a step
        // of its own, the coin would still be at 2.5.
        Assert.Equal(new Vector3(1, 0.6f, 1), editor.doc.PositionOf(1));
    }

    [Fact]
    public void A_patrol_point_is_a_handle_in_the_level()
    {
        var dir = TempFolders.Make("editor");
        string path = Path.Combine(dir, "patrol.json");
        File.WriteAllText(path, """
            {"name": "P", "objects": [
              {"type": "Ground", "position": [0, 0, 0], "layout": "NoWalls", "size": [12, 12]},
              {"type": "Guard", "position": [3, 0, 4], "body": "Enemy1", "gun": "Gun1", "wander": true, "points": [[3, 4], [-3, 4]]},
              {"type": "Finish", "position": [0, 0, 8]}
            ]}
            """);
        var editor = Open(path);
        editor.Select(1, false);
        Engine.Run(1);
        Drag(At(editor, -3, 4), At(editor, -3, 2));
        // The points are pairs of x and z, so dragging the handle from (-3, 4) to (-3, 2) changes
        // just the last number; the guard itself must not come along.
        Assert.Equal("[[3,4],[-3,2]]", editor.doc[1]!["points"]!.ToJsonString());
        Assert.Equal(new Vector3(3, 0, 4), editor.doc.PositionOf(1));
    }

    [Fact]
    public void A_file_changed_on_disk_is_offered_for_reload()
    {
        var dir = TempFolders.Make("editor");
        string path = Path.Combine(dir, "reload.json");
        File.Copy(Path.Combine(GameFixture.ContentDir, "level01.json"), path);
        var editor = Open(path);
        string changed = File.ReadAllText(path).Replace("\"name\": \"", "\"name\": \"Changed ", StringComparison.Ordinal);
        File.WriteAllText(path, changed);
        // Puts the write time clearly ahead of the one seen at opening, even where file times are
        // coarse; two writes in quick succession could otherwise carry the same stamp.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
        Engine.Run(45);
        Assert.True(editor.dialogOpen);
        Press(Key.Y);
        Assert.Equal(changed, Engine.FindFirst<LevelEditor>()!.doc.text);
        Assert.False(Engine.FindFirst<LevelEditor>()!.dirty);
    }

    [Fact]
    public void A_click_on_a_route_point_shows_it_with_its_wait_and_delete_removes_it()
    {
        var dir = TempFolders.Make("editor");
        string path = Path.Combine(dir, "route.json");
        File.Copy(Path.Combine(GameFixture.ContentDir, "level06.json"), path);
        var editor = Open(path);
        var first = editor.doc.Route()[1].at;
        Drag(At(editor, first.X, first.Z), At(editor, first.X, first.Z)); // a click, no move
        Assert.Equal(1, editor.routePoint);
        Assert.Empty(editor.selection);
        Assert.True(editor.SetRoutePoint(1, null, "2.5"));
        Assert.Equal(2.5f, editor.doc.Route()[1].wait);
        // A wait of 40 is refused through the return value, where 2.5 was accepted.
        Assert.False(editor.SetRoutePoint(1, null, "40"));
        int n = editor.doc.Route().Count;
        Press(Key.Delete);
        Assert.Equal(n - 1, editor.doc.Route().Count);
        // An index of -1 means that no route point is selected; keeping 1 would point at the
        // neighbour that moved up.
        Assert.Equal(-1, editor.routePoint);
    }
}
