using Game.Setup;
using Platform;

namespace Game.Editor;

// Tab: the level as it stands, played from the start through the game's own level path.
public sealed partial class LevelEditor
{
    public void PlayTest()
    {
        int errors = messages.Count(m => m.isError && !m.text.Contains("route", StringComparison.Ordinal));
        if (errors > 0) { SetStatus($"Not played: the level has {errors} error{(errors == 1 ? "" : "s")} the game would refuse it for."); return; }
        string folder;
        try { folder = Storage.MakePrivateFolder("shapeshift-playtest-"); }
        catch (Exception e) when (Storage.IsFileError(e)) { SetStatus("Not played: no temporary folder for the level (" + e.Message + ")."); return; }
        string file = Path.Combine(folder, Path.GetFileName(path));
        try { File.WriteAllText(file, doc.text); }
        catch (Exception e) when (Storage.IsFileError(e)) { SetStatus("Not played: " + e.Message); return; }
        SetStatus("Play-test: Esc comes back to the editor.");
        EditorSession.playTesting = true;
        // The player's saved progress is not the play-test's to change.
        Storage.writesOff = "a play-test from the editor";
        GameBoot.Start(new GameOptions { levelFile = file, contentDir = EditorSession.contentDir, contentAtOnce = true });
        if (GameBoot.quitRequested)
        {
            // The level was refused after all: stay in the editor and say why.
            GameBoot.quitRequested = false;
            EditorScene.Return();
            SetStatus("Not played: the game refused the level (see the log).");
        }
    }
}
