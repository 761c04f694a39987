/*
 * Lets the game play itself across a simulated restart: StartProcess resets the engine, sets the
 * data folder and boots with autoplay, and the test follows progress through the lines autoplay
 * prints. Only the data folder links the two runs, so the second one carrying on at level 3 proves
 * that the level was saved.
 */
using Game.Setup;
using Platform;
using StandardAssets;
using Tests.Game;
using Xunit;

namespace Tests.Frame;

public class AutoplayRestartTests
{
    static void StartProcess(string dataDir)
    {
        Engine.Reset(); // a new process: every static back to its start value
        Assert.Equal(0, Values.currentLevel);
        Storage.SetDataPath(dataDir);
        GameBoot.Start(new GameOptions { contentDir = GameFixture.ContentDir, autoplay = true });
    }

    [Fact]
    public void A_restarted_process_continues_at_the_saved_level()
    {
        var dir = TempFolders.Make("restart");
        var lines = new StringWriter();
        // The console is shared by the whole test process, so the old writer is put back in the
        // finally block even when a check fails.
        var stdout = Console.Out;
        Console.SetOut(lines);
        try
        {
            StartProcess(dir);
            // Two levels won, through their panels' continue buttons, into the third.
            Assert.True(Engine.RunUntil(() => Values.currentLevel == 2 && GlobalSettings.scr != null && GlobalSettings.scr.isGameStarted, 60 * 120));
            Assert.Equal("autoplay: level 1 won\nautoplay: level 2 won\n", lines.ToString().ReplaceLineEndings("\n"));

            lines.GetStringBuilder().Clear();
            StartProcess(dir);
            // Counted from 0, so 2 is the level autoplay prints as 3.
            Assert.Equal(2, Values.currentLevel); // loaded at start-up
            Assert.True(Engine.RunUntil(() => lines.ToString().Length > 0, 60 * 120));
            Assert.Equal("autoplay: level 3 won\n", lines.ToString().ReplaceLineEndings("\n"));
        }
        finally
        {
            Console.SetOut(stdout);
            TempFolders.TryDelete(dir);
        }
    }
}
