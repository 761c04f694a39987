/*
 * Drives the real game flow once per design version and window size, and runs ScreenAudit.Check at
 * each stop. Findings go into one list that is asserted only after the last screen, so a single
 * run reports the faults of the whole walk. The order of steps matters: the dialog must be
 * answered before the game scene loads, and the win must be followed by a scene reload before a
 * level can be lost. Text.measurer is static, so the constructor swaps it and Dispose puts it
 * back.
 */
using Game.Setup;
using Platform;
using StandardAssets;
using Tests.Game;
using Xunit;
using Xunit.Abstractions;
using SVersion = StandardAssets.Version;

namespace Tests.Kit;

/// <summary>
/// Every screen a player meets (privacy dialog, loading, menu, settings, game, pause, win, lose)
/// in each design version at four window sizes: nothing leaves the screen, nothing overlaps what
/// it must not, and every text reads against what is behind it.
/// </summary>
public sealed class ScreenLayoutTests : IDisposable
{
    readonly ITestOutputHelper output;
    /// <summary>
    /// The field initialiser runs before the constructor body, so this holds the measurer from
    /// before the swap, null included.
    /// </summary>
    readonly ITextMeasurer? before = Text.measurer;

    public ScreenLayoutTests(ITestOutputHelper output)
    {
        this.output = output;
        Text.measurer = new FontFileMeasurer();
    }

    public void Dispose()
    {
        // The font measurer is the backend's, installed by hand here; the rest goes with the next Engine.Reset.
        Text.measurer = before;
    }

    public static TheoryData<SVersion, int, int> Cases()
    {
        // Four versions by four window sizes make 16 cases, from a tall 480x1000 to a wide
        // 1920x1080.
        var d = new TheoryData<SVersion, int, int>();
        foreach (var v in new[] { SVersion.Amur, SVersion.Koala, SVersion.Cat, SVersion.Viper })
            foreach (var (w, h) in new[] { (720, 1280), (480, 1000), (1000, 800), (1920, 1080) })
                d.Add(v, w, h);
        return d;
    }

    static void Settle(int frames = 90) => Engine.Run(frames, GameFixture.Frame);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_screen_lays_out_and_reads(SVersion version, int width, int height)
    {
        var problems = new List<string>();
        string at = $"{version} {width}x{height}";

        // With untilGameScene false the boot returns before the game scene, which leaves the
        // privacy dialog to be audited and answered below.
        GameFixture.Boot(width: width, height: height, beforeStart: () =>
        {
            DesignPresets.Apply(version);
            Config.MarketingSettings.showPrivacyPolicy = true;
        }, untilGameScene: false);
        Settle(40);
        Assert.NotNull(AlertDialog.current);
        problems.AddRange(ScreenAudit.Check($"{at} privacy dialog"));
        AlertDialog.current!.Press(true);
        Settle(8);
        problems.AddRange(ScreenAudit.Check($"{at} loading"));
        Assert.True(GameBoot.RunUntilGameScene());

        var hub = GlobalSettings.scr;
        Engine.RunUntil(() => hub.player.canMove && hub.player.agent.enabled, 600);
        Settle();
        problems.AddRange(ScreenAudit.Check($"{at} menu"));

        StaticObjects.scr!.OpenSettings();
        Settle();
        problems.AddRange(ScreenAudit.Check($"{at} settings"));
        StaticObjects.scr.OpenMenu();
        Settle(5);

        SA.StartGame();
        Settle();
        problems.AddRange(ScreenAudit.Check($"{at} game"));
        PauseMenu.scr!.Open();
        Settle();
        problems.AddRange(ScreenAudit.Check($"{at} pause"));
        PauseMenu.scr.Resume();

        SA.End(true, 0);
        Settle(120);
        problems.AddRange(ScreenAudit.Check($"{at} win"));
        // The old hub is kept so that the wait can tell the reloaded scene's instance from the one
        // being replaced.
        var old = GlobalSettings.scr;
        SA.LoadScene();
        Assert.True(Engine.RunUntil(() => GlobalSettings.scr != old && GlobalSettings.scr != null, 300));
        Settle(2);
        // Read again after the reload, because the earlier reference belongs to the scene that
        // ended with the win.
        hub = GlobalSettings.scr;
        Engine.RunUntil(() => hub.player.canMove && hub.player.agent.enabled, 600);
        SA.StartGame();
        Settle(5);
        SA.End(false, 0);
        Settle(120);
        problems.AddRange(ScreenAudit.Check($"{at} lose"));

        foreach (var p in problems) output.WriteLine(p);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
