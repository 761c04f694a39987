/*
 * Drives LevelWatcher.Reload by hand on a temporary level file instead of waiting for a file
 * change. A save that fails validation returns false and leaves the running hub and level object
 * in place, while a valid one returns true and brings up a new hub with the edited level.
 */
using Game.Setup;
using Platform;
using Xunit;

namespace Tests.Game;

public class LevelWatchTests
{
    [Fact]
    public void A_broken_save_keeps_the_last_good_level_and_a_good_one_restarts_it()
    {
        var file = Path.Combine(TempFolders.Make("watch"), "watched.json");
        string good = File.ReadAllText(Path.Combine(GameFixture.ContentDir, "level06.json")).Replace("\"schema/level.schema.json\"", "\"x\"");
        File.WriteAllText(file, good);
        var hub = GameFixture.Boot(levelFile: file);
        var watcher = new GameObject("LevelWatcher").AddComponent<LevelWatcher>();
        watcher.content = GameBoot.content!;
        Engine.Run(2);
        var level = hub.levelController.spawnedObject;

        // 99 is outside the allowed 0.5 to 64, so the save parses but fails the check.
        File.WriteAllText(file, good.Replace("\"length\": 12", "\"length\": 99"));
        Assert.False(watcher.Reload(file));
        Engine.Run(2);
        Assert.Same(hub, GlobalSettings.scr);
        Assert.False(hub.isDestroyed);
        Assert.Same(level, hub.levelController.spawnedObject);
        Assert.True(Log.Contains("field 'length' must be in 0.5..64"));
        Assert.Contains("objects[24] (Wall)", watcher.shownMessage);

        File.WriteAllText(file, good.Replace("\"name\": \"Wings\"", "\"name\": \"Wings again\""));
        Assert.True(watcher.Reload(file));
        // The restart replaces the hub, so this waits past a null scr, the old hub and a new hub
        // without its level.
        Assert.True(Engine.RunUntil(() => GlobalSettings.scr != null && GlobalSettings.scr != hub && GlobalSettings.scr.levelController.spawned != null, 300));
        Assert.Equal("Wings again", GlobalSettings.scr.levelController.spawned!.name);
    }
}
