using System.Text;
using Game.Setup;
using Platform;

namespace App.DevScenes;

/// <summary>
/// A developer scene's level file: written the safe way into a fresh private folder (a fixed
/// name in the shared temporary folder could be planted by anyone), read once as the game
/// starts, and removed at once, so nothing is left behind.
/// </summary>
static class DevLevel
{
    public static void Play(string name, string json)
    {
        string folder = Storage.MakePrivateFolder("shapeshift-" + name + "-");
        try
        {
            string file = Path.Combine(folder, name + ".json");
            Storage.SafeWrite(file, Encoding.UTF8.GetBytes(json), $"the {name} level");
            GameBoot.Start(new GameOptions { levelFile = file, contentDir = GameBoot.FindContentDir(), contentAtOnce = true });
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (Exception e) when (Storage.IsFileError(e)) { Log.Warning($"Could not remove the folder '{folder}': {e.Message}"); }
        }
    }
}
