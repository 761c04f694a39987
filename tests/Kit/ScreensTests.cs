/*
 * Checks the settings switches, the canvas layers, the end bar and the developer object, mostly on
 * small hand-built objects and once in a booted game. The tests work through static state:
 * DesignPresets picks the version, Values holds the options and Storage decides where the save
 * file goes. The constructor therefore points Storage at a temporary folder before a test body
 * runs, and builders apply a preset before they create the objects that read it.
 */
using System.Numerics;
using Platform;
using StandardAssets;
using Xunit;
using V = StandardAssets.Version;

namespace Tests.Kit;

public sealed class ScreensTests : KitFixture
{
    readonly string dir = TempFolders.Make("kit-settings");

    public ScreensTests() => Storage.SetDataPath(dir);

    /// <summary>
    /// Builds a settings panel by hand for one version. The object stays inactive until its Version
    /// record is filled in and stored in that version's field, so the script first becomes active
    /// with its buttons in place. Options 0 and 1 are wired to the sound and haptic buttons.
    /// </summary>
    static SettingsScript Settings(V v)
    {
        DesignPresets.Apply(v);
        var c = NewCanvas();
        var go = new GameObject("Settings", c.transform);
        go.SetActive(false);
        RectTransform.Of(go).Stretch();
        var s = go.AddComponent<SettingsScript>();
        var rec = new SettingsScript.Version { settings = new GameObject("Panel", go.transform) };
        rec.soundButton = KitFactory.Button(rec.settings.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 100), new KitFactory.ButtonSpec { text = "Sound", onClick = () => s.ChangeOption(0) });
        rec.hapticButton = KitFactory.Button(rec.settings.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -100), new KitFactory.ButtonSpec { text = "Haptic", onClick = () => s.ChangeOption(1) });
        // Koala is the default branch, so a version without its own case lands in that field.
        switch (v) { case V.Amur: s.Amur = rec; break; case V.Cat: s.Cat = rec; break; case V.Viper: s.Viper = rec; break; default: s.Koala = rec; break; }
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void Every_press_saves_and_recolours_the_switches_survive_a_restart()
    {
        var s = Settings(V.Koala);
        var sound = s.Koala.soundButton!.button;
        Assert.Equal(UIColors.green, sound.uiColor);
        // The canvas centre is (360, 640) and the sound button sits 100 above it, so this tap goes
        // through the real button and its onClick rather than calling ChangeOption directly.
        Tap(new Vector2(360, 740));
        Assert.False(Values.soundOn);
        Assert.Equal(UIColors.red, sound.uiColor);
        Near(StandardAssets.Resources.GetColors(UIColors.red)[2], sound.front![1]!.color);
        Assert.Equal("SOUND", sound.buttonText!.text); // Koala keeps its texts
        Assert.True(File.Exists(SA.Hide.SaveDataPath));

        s.ChangeOption(1);
        Assert.False(Values.hapticOn);
        // The privacy page saves and refreshes too.
        File.Delete(SA.Hide.SaveDataPath);
        // The save file was deleted just above, so finding it again proves that option 2 wrote it.
        s.ChangeOption(2);
        Assert.True(File.Exists(SA.Hide.SaveDataPath));
        // No switch has this number; the call only has to return without throwing, and the values
        // checked below must still be the saved ones.
        s.ChangeOption(7);

        // The reset turns sound back on in memory, so the false values read after Load can only
        // have come from the file.
        Values.ResetAll();
        Assert.True(Values.soundOn);
        SA.Hide.Load();
        Assert.False(Values.soundOn);
        Assert.False(Values.hapticOn);
    }

    [Fact]
    public void Amur_says_on_or_off_on_its_switches()
    {
        // Only the sound switch is pressed, so the haptic label must still read ON at the end;
        // this catches a refresh that writes one state to both.
        var s = Settings(V.Amur);
        Assert.Equal("ON", s.Amur.soundButton!.button.buttonText!.text);
        s.ChangeOption(0);
        Assert.Equal("OFF", s.Amur.soundButton.button.buttonText!.text);
        Assert.Equal("ON", s.Amur.hapticButton!.button.buttonText!.text);
    }

    [Theory]
    [InlineData(V.Koala)]
    [InlineData(V.Cat)]
    [InlineData(V.Viper)]
    public void A_switch_that_is_off_strikes_its_icon_through_not_only_turns_red(V v)
    {
        // The preset is static and outlives the test, so Koala is restored even when an assertion
        // throws.
        try
        {
            Tests.Game.GameFixture.Boot(beforeStart: () => DesignPresets.Apply(v));
            StaticObjects.scr!.OpenSettings();
            Engine.Step(1f / 60f);
            var s = Engine.FindFirst<SettingsScript>()!;
            var rec = v switch { V.Cat => s.Cat, V.Viper => s.Viper, _ => s.Koala };
            var slash = rec.soundButton!.GetComponent<SwitchMark>()!.offMark!;
            Assert.False(slash.activeInHierarchy);
            // Pressed twice: the first press must show the sound slash and leave the haptic one
            // hidden, the second must hide it again.
            s.ChangeOption(0);
            Assert.True(slash.activeInHierarchy);
            Assert.False(rec.hapticButton!.GetComponent<SwitchMark>()!.offMark!.activeInHierarchy);
            s.ChangeOption(0);
            Assert.False(slash.activeInHierarchy);
        }
        finally { DesignPresets.Apply(V.Koala); }
    }

    /// <summary>
    /// The match depends on width over height: 1080x2340 is about 0.46 and 1080x1920 about 0.56,
    /// both giving 0, while 1536x2048 is 0.75 and gives 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(1080, 1920, 0f)]
    public void LayersMatchTheWidth_OnTallScreens(int w, int h, float match) =>
        Assert.Equal(match, CanvasSetup.MatchFor((float)w / h));

    [Fact]
    public void Registry_and_switcher_show_each_screens_layers()
    {
        // The layer type is set on the component right after it is added, and the object is
        // returned so that its activeSelf can be read later.
        GameObject Layer(CanvasType t) { var g = new GameObject(t.ToString()); g.AddComponent<CanvasSetup>().canvasType = t; return g; }
        var game = Layer(CanvasType.Game); var menu = Layer(CanvasType.Menu); var settings = Layer(CanvasType.Settings);
        var level = Layer(CanvasType.Level); var coins = Layer(CanvasType.Coins); var none = Layer(CanvasType.None);
        var reg = new GameObject("Registry");
        reg.SetActive(false);
        var cc = reg.AddComponent<CanvasChecker>();
        // The registry is inactive while its list is filled, so it wakes with the layers known.
        // The null entry must be tolerated, and as no shop layer is listed, shop stays null.
        cc.c = new GameObject?[] { game, menu, settings, level, coins, none, null };
        reg.SetActive(true);
        Assert.Null(cc.shop);
        var so = new GameObject("Switch").AddComponent<StaticObjects>();
        so.OpenSettings();
        // The tuples read game, menu, settings, level, coins. Settings hides the other four, while
        // menu and game both keep level and coins showing.
        Assert.Equal((false, false, true, false, false), (game.activeSelf, menu.activeSelf, settings.activeSelf, level.activeSelf, coins.activeSelf));
        so.OpenMenu();
        Assert.Equal((false, true, false, true, true), (game.activeSelf, menu.activeSelf, settings.activeSelf, level.activeSelf, coins.activeSelf));
        so.OpenGame();
        Assert.Equal((true, false, false, true, true), (game.activeSelf, menu.activeSelf, settings.activeSelf, level.activeSelf, coins.activeSelf));
        // A layer of type None belongs to no screen, so three switches must have left it active.
        Assert.True(none.activeSelf);
    }

    [Fact]
    public void End_bar_takes_the_outcomes_words_and_colour()
    {
        DesignPresets.Apply(V.Cat);
        var c = NewCanvas();
        var bar = KitFactory.EndBar(c.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, EndOutcome.Bonus);
        Step();
        Assert.Equal("BONUS LEVEL FAILED", bar.endBarText![0]!.text);
        Assert.True(bar.round!.activeSelf);
        Assert.False(bar.without!.activeSelf);
        // The Bonus outcome shows the round look, so that is the one to be gold; the plain bar's
        // look must keep its blue.
        var look = bar.round.GetComponent<SetColor>()!;
        Assert.Equal(UIColors.gold, look.color);
        Near(StandardAssets.Resources.GetColors(UIColors.gold)[2], look.front![0]!.color);
        // The hidden looks are left alone.
        Assert.Equal(UIColors.blue, bar.bar!.GetComponent<SetColor>()!.color);
    }

    [Fact]
    public void Developer_only_keeps_one_live_instance()
    {
        // The first instance claims the static scr; the second finds it taken and ends up
        // disabled, without replacing it.
        var a = new GameObject("A").AddComponent<DeveloperOnly>();
        var b = new GameObject("B").AddComponent<DeveloperOnly>();
        Assert.Same(a, DeveloperOnly.scr);
        Assert.False(b.enabled);
    }
}
