/*
 * Boots the real game scene and plays through its screens with simulated pointer and key input. A
 * test starts from GameFixture.Boot, which leaves the menu up, or BootAndPlay, which is already in
 * play; it then sends input, steps the engine and reads which screen objects are active. Engine,
 * Input, Time and the scr references are static and shared with the game, so the order of input,
 * step and assert is what gives each check its meaning.
 */
using System.Numerics;
using Platform;
using StandardAssets;
using Tests.Game;
using Xunit;

namespace Tests.Kit;

/// <summary>The game scene's screens as a player meets them: the menu, the settings, the first tap, the pause.</summary>
public sealed class GameScreensTests
{
    static Vector2 Centre(GameObject go) => go.GetComponent<RectTransform>()!.GetScreenRect().center;

    /// <summary>
    /// Press and release get a frame of their own, so that the game's per-frame input code can see
    /// the pointer go down and then up.
    /// </summary>
    static void Tap(Vector2 p)
    {
        Input.SetPointer(true, p); Engine.Step(GameFixture.Frame);
        Input.SetPointer(false, p); Engine.Step(GameFixture.Frame);
    }

    /// <summary>
    /// Like Tap, holds the key down for one frame and releases it in the next.
    /// </summary>
    static void Key(Platform.Key k)
    {
        Input.SetKey(k, true); Engine.Step(GameFixture.Frame);
        Input.SetKey(k, false); Engine.Step(GameFixture.Frame);
    }

    [Fact]
    public void The_menus_button_opens_settings_without_starting_play_taps_on_them_start_nothing_Esc_closes_them_a_tap_elsewhere_starts()
    {
        var hub = GameFixture.Boot();
        // Input is sent once the player can move and its agent is on; the wait is bounded by 600
        // so that a scene that does not get ready cannot hang the test.
        Engine.RunUntil(() => hub.player.canMove && hub.player.agent.enabled, 600);
        var screens = CanvasChecker.scr!;
        Assert.True(screens.menu!.activeInHierarchy);
        Assert.False(screens.game!.activeInHierarchy);

        // Takes the first ButtonScript under the menu as the settings button, so the order of the
        // menu's buttons matters here.
        var settingsButton = screens.menu.GetComponentsInChildren<ButtonScript>()[0].gameObject;
        Assert.True(settingsButton.activeInHierarchy);
        Tap(Centre(settingsButton));
        // The same tap could also count as the first tap that starts play, so the test checks that
        // the button swallowed it. The level label gives way while the settings are open.
        Assert.False(hub.isGameStarted);
        Assert.True(screens.settings!.activeInHierarchy);
        Assert.False(screens.level!.activeInHierarchy);

        // Taps on the settings panel's body and beside it start nothing; the settings stay open.
        Tap(new Vector2(Screen.width * 0.3f, Screen.height * 0.67f));
        Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.9f));
        Assert.False(hub.isGameStarted);
        Assert.True(screens.settings.activeInHierarchy);

        // Closing must restore the menu and the level label together and still leave the game
        // unstarted.
        Key(Platform.Key.Escape);
        Assert.False(screens.settings.activeInHierarchy);
        Assert.True(screens.menu.activeInHierarchy);
        Assert.True(screens.level.activeInHierarchy);
        Assert.False(hub.isGameStarted);

        // Space closes the settings again without starting play; on the menu it starts play.
        Tap(Centre(settingsButton));
        Assert.True(screens.settings.activeInHierarchy);
        Key(Platform.Key.Space);
        Assert.True(screens.menu.activeInHierarchy);
        Assert.False(hub.isGameStarted);

        // A point on the open menu, away from the settings button: here a tap does start play and
        // swaps the menu for the game screen.
        Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.45f));
        Assert.True(hub.isGameStarted);
        Assert.True(screens.game.activeInHierarchy);
        Assert.False(screens.menu.activeInHierarchy);
    }

    [Fact]
    public void Esc_during_play_pauses_and_stops_game_time_Esc_again_resumes()
    {
        var hub = GameFixture.BootAndPlay();
        var pause = PauseMenu.scr!;
        Key(Platform.Key.Escape);
        Assert.True(pause.isPaused);
        Assert.True(pause.overlay!.activeInHierarchy);
        // A time scale of zero is what freezes play: the engine is stepped once more and Time.time
        // must not move.
        Assert.Equal(0f, Time.timeScale);
        float before = Time.time;
        Engine.Step(GameFixture.Frame);
        Assert.Equal(before, Time.time);

        Key(Platform.Key.Escape);
        Assert.False(pause.isPaused);
        // Resuming has to put the scale back to 1, or the game would stay frozen with the pause
        // gone.
        Assert.Equal(1f, Time.timeScale);

        // Losing the window's focus pauses too.
        Application.SetFocus(false);
        Assert.True(pause.isPaused);
        Application.SetFocus(true);
        // Resumes by a direct call, then checks that pausing did not end the game in progress.
        pause.Resume();
        Assert.True(hub.isGameStarted);
    }

    [Fact]
    public void The_developer_keys_work_only_when_switched_on()
    {
        var hub = GameFixture.Boot();
        Engine.RunUntil(() => hub.player.canMove && hub.player.agent.enabled, 600);
        // With the switch off, F must leave the menu as it is; the same key starts play once
        // keysOn is true.
        Key(Platform.Key.F);
        Assert.False(hub.isGameStarted);

        DeveloperOnly.keysOn = true;
        Key(Platform.Key.F);
        Assert.True(hub.isGameStarted);
        Assert.True(SA.IsGame());
        Key(Platform.Key.H);
        // H ends play, and levelCompleted stays false, so ending this way does not count as a win.
        Assert.False(SA.IsGame());
        Assert.False(Values.levelCompleted);
    }

    [Fact]
    public void The_key_plate_fits_its_count_and_the_health_bar_and_the_guards_signs_leave_with_play()
    {
        var hub = GameFixture.BootAndPlay();
        var plate = hub.keyObject.GetComponent<RectTransform>()!;
        // The text is set directly to compare two layouts of the plate; a step follows each change
        // so the layout can catch up before the width is read.
        hub.keyText.text = "";          // one key: no count is shown
        hub.keyObject.SetActive(true);
        Engine.Step(GameFixture.Frame);
        float alone = plate.rect.width;
        hub.keyText.text = "2";
        Engine.Step(GameFixture.Frame);
        // The count must widen the plate by more than 40 units: from a width of 100, 141 passes
        // and 140 fails.
        Assert.True(plate.rect.width > alone + 40, $"{alone} then {plate.rect.width}");

        // Shows the bar first, so that its absence after the end of play proves something.
        hub.UpdateHealthBar();
        Assert.True(hub.healthBar.activeSelf);
        // A guard's "?" as a guard holds it while searching.
        var sign = hub.enemyTexts[0];
        sign.text = "?";
        sign.gameObject.SetActive(true);
        Assert.True(sign.gameObject.activeInHierarchy);
        // Ends the level as lost and lets the engine run on before looking, since the lose panel
        // and the clearing of the bar and signs are checked after that run.
        SA.End(false, 0);
        Engine.Run(3, GameFixture.Frame);
        Assert.True(GameScript.scr!.currentVersion!.losePanel!.activeInHierarchy);
        Assert.False(hub.healthBar.activeSelf);
        Assert.False(sign.gameObject.activeInHierarchy);
    }
}
