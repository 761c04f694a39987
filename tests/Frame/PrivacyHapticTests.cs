/*
 * Checks through whole start-ups that the privacy dialog, when switched on, holds back the game
 * scene until it is accepted, and that haptic pulses reach a device only when one is connected,
 * the switch is on and the minimum gap has passed. Start resets the engine, installs a recording
 * URL opener and the pad, then boots the game on the test's own folder. Calling it twice in one
 * test stands for a restart, with the saved data as the link between the two runs. The tests step
 * frames by hand between an action and its check.
 */
using System.Numerics;
using Game.Setup;
using Platform;
using StandardAssets;
using Tests.Game;
using Xunit;

namespace Tests.Frame;

/// <summary>The privacy dialog at start-up and the haptic gate.</summary>
public sealed class PrivacyHapticTests : IDisposable
{
    const float Frame = 1f / 60f;
    /// <summary>
    /// xUnit builds a new instance for each test, so the folder and the list of opened addresses
    /// start empty each time, while two calls of Start inside one test share them.
    /// </summary>
    readonly string data = TempFolders.Make("privacy");
    readonly List<string> opened = new();

    public void Dispose() => TempFolders.TryDelete(data);

    /// <summary>
    /// A process start on the same data folder, with <paramref name="pad"/> installed as the host would;
    /// <paramref name="build"/> sets what the build or the command line would.
    /// </summary>
    void Start(Action? build = null, bool autoplay = false, IHapticDevice? pad = null)
    {
        // The reset goes first so that it cannot undo the hooks set below it. The build action has
        // to run before the boot, so that a switch such as showPrivacyPolicy or the platform is in
        // place when start-up reads it.
        Engine.Reset();
        Device.urlOpener = u => { opened.Add(u); return true; };
        Haptics.device = pad;
        build?.Invoke();
        Storage.SetDataPath(data);
        GameBoot.Start(new GameOptions { contentDir = GameFixture.ContentDir, autoplay = autoplay });
    }

    static void ShowDialog() => Config.MarketingSettings.showPrivacyPolicy = true;

    static bool InGame => SceneManager.activeSceneIndex == GameScene.BuildIndex;

    static void Click(Vector2 screen)
    {
        // The tap is only queued as input here; the two frames give the dialog time to react
        // before the caller looks at the result.
        Input.Tap(screen);
        Engine.Run(2);
    }

    /// <summary>
    /// Fails unless a dialog is open now. Callers keep the returned object and compare by identity,
    /// which tells a fresh dialog from the same one still standing.
    /// </summary>
    static AlertDialog Dialog()
    {
        var d = AlertDialog.current;
        Assert.NotNull(d);
        Assert.True(d!.isOpen);
        return d;
    }

    [Fact]
    public void The_dialog_comes_back_until_OK_opens_the_gate_and_never_shows_after_a_restart()
    {
        Start(ShowDialog);
        Engine.Run(120);
        var first = Dialog();
        Assert.Equal("Important", first.title);
        Assert.Equal("By choosing OK, I agree with the Terms of Use.", first.message);
        Assert.Equal("OK", first.positiveLabel);
        Assert.Equal("Terms of Use", first.neutralLabel);
        Assert.False(InGame);

        // The back key closes it; a fresh one comes at once and the gate still holds.
        Input.SetKey(Key.Escape, true); Engine.Step(Frame); Input.SetKey(Key.Escape, false); Engine.Step(Frame);
        var second = Dialog();
        Assert.NotSame(first, second);

        // A click outside the panel, on the backdrop, is a dismissal too.
        Click(new Vector2(360, 1200));
        var third = Dialog();
        Assert.NotSame(second, third);

        // The terms: the page opens, the dialog comes back.
        Click(AlertDialog.ScreenCentre(third.neutralButton!));
        // Compares the whole list, so it also proves that the back key and the backdrop click
        // before it opened no page.
        Assert.Equal(new[] { "https://example.com/privacy" }, opened);
        var fourth = Dialog();
        Assert.NotSame(third, fourth);

        // A click on the panel itself changes nothing.
        Click(AlertDialog.ScreenCentre(fourth.panel) + new Vector2(0, 60));
        Assert.Same(fourth, Dialog());
        // Another 120 frames without an answer: the gate must not give way through waiting alone.
        Engine.Run(120);
        Assert.False(InGame);
        Assert.False(Values.privacyPolicyAccepted);

        Click(AlertDialog.ScreenCentre(fourth.positiveButton!));
        Assert.Null(AlertDialog.current);
        Assert.True(Values.privacyPolicyAccepted);
        Assert.True(Engine.RunUntil(() => InGame, 60));
        Assert.Null(AlertDialog.current);

        // A restart: the acceptance was saved, so no dialog and no wait.
        Start(ShowDialog);
        Engine.Step(Frame);
        Assert.True(Values.privacyPolicyAccepted);
        Assert.True(Engine.RunUntil(() => InGame, 120));
        Assert.Null(AlertDialog.current);
    }

    [Fact]
    public void The_bot_accepts_the_dialog_through_its_button()
    {
        Start(ShowDialog, autoplay: true);
        // The dialog is still up after 20 frames, so the bot really meets it. The empty list at
        // the end shows that it pressed OK and not the terms button.
        Engine.Run(20);
        Assert.NotNull(AlertDialog.current);
        Assert.True(Engine.RunUntil(() => InGame, 240));
        Assert.True(Values.privacyPolicyAccepted);
        Assert.Empty(opened);
    }

    [Fact]
    public void Off_by_default_and_a_privacy_address_that_is_no_web_page_is_not_opened()
    {
        Start();
        Engine.Step(Frame);
        Assert.Null(AlertDialog.current);
        Assert.True(Engine.RunUntil(() => InGame, 120));
        // Entering the game without a dialog does not count as consent, so the flag stays false.
        Assert.False(Values.privacyPolicyAccepted);

        // The recording opener from Start is still installed, so an address that got through would
        // show up in the list.
        Config.MarketingSettings.privacyPolicyURL = "file:///etc/passwd";
        SA.Hide.OpenPrivacyPolicy();
        Assert.Empty(opened);
        Assert.Contains(Log.recent, l => l.StartsWith("[warning] Refused to open"));
    }

    [Fact]
    public void A_page_no_browser_opens_leaves_a_note_with_its_address_over_the_dialog_for_a_few_seconds()
    {
        Start(ShowDialog);
        // Has to follow Start, which installs the recording opener.
        Device.urlOpener = _ => false; // no browser on this desktop
        Engine.Step(Frame);
        Assert.NotNull(AlertDialog.current);
        SA.Hide.OpenPrivacyPolicy();
        var note = LinkNote.scr!;
        Assert.True(note.shown);
        Assert.Contains(Config.MarketingSettings.privacyPolicyURL, note.text!.text, StringComparison.Ordinal);
        Assert.True(note.GetComponent<Canvas>()!.sortingOrder > AlertDialog.SortingOrder);
        // The note's full time in frames at 60 a second, plus two to spare.
        Engine.Run((int)(LinkNote.ShowSeconds * 60) + 2);
        Assert.False(note.shown);

        Device.urlOpener = u => { opened.Add(u); return true; };
        SA.Hide.OpenPrivacyPolicy();
        Assert.False(note.shown);
        // The failing opener recorded nothing, so the one entry comes from the second call.
        Assert.Single(opened);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(400, 1280)]
    [InlineData(1280, 720)]
    public void The_dialog_panel_and_its_buttons_stay_on_screen(int width, int height)
    {
        Engine.Reset();
        Screen.SetSize(width, height);
        // The same width is asked for on each screen, which makes the 400 wide row the tight one.
        AlertDialog.style = new AlertDialogStyle { panelWidth = 640f };
        var d = new AlertDialog.Builder("Important", "By choosing OK, I agree with the Terms of Use.")
            .SetPositiveButton("OK", null).SetNeutralButton("Terms of Use", null).Show();
        Engine.Step(Frame);
        foreach (var part in new[] { d.panel, d.positiveButton!, d.neutralButton! })
        {
            var r = part.GetScreenRect();
            Assert.InRange(r.xMin, 0f, width);
            Assert.InRange(r.xMax, 0f, width);
        }
        // The style is static, so the default is put back for later dialogs.
        AlertDialog.style = new AlertDialogStyle();
    }

    /// <summary>
    /// Records whatever it is told to play, even while connected is false. An empty list therefore
    /// proves that the caller held the pulse back, not the pad.
    /// </summary>
    sealed class Pad : IHapticDevice
    {
        public bool connected = true;
        public readonly List<HapticImpact> pulses = new();
        public bool isAvailable => connected;
        public void Play(HapticImpact impact) => pulses.Add(impact);
    }

    [Fact]
    public void Pulses_closer_than_the_gap_are_dropped_and_start_up_plays_one_when_a_pad_is_there()
    {
        var pad = new Pad();
        Start(pad: pad);
        Engine.Step(Frame);
        Assert.True(Values.hapticAvailable);
        Assert.Equal(new[] { HapticImpact.Light }, pad.pulses); // the start-up pulse
        // Lets the gap after the start-up pulse run out. Of the next two calls in the same frame
        // only the first plays, which gives 1 + 1 = 2 pulses.
        Engine.Run(5);

        SA.PlayHaptic(HapticKind.LightImpact);
        SA.PlayHaptic(HapticKind.LightImpact);
        Assert.Equal(2, pad.pulses.Count);
        Engine.Step(Frame); Engine.Step(Frame);   // 0.033 s: still inside the gap
        SA.PlayHaptic(HapticKind.MediumImpact);
        Assert.Equal(2, pad.pulses.Count);
        Engine.Step(Frame);                        // 0.05 s: ready again
        // The call dropped at 0.033 s did not restart the gap: it is counted from the last pulse
        // that played, or this one would be dropped as well.
        SA.PlayHaptic(HapticKind.MediumImpact);
        Assert.Equal(HapticImpact.Medium, pad.pulses[^1]);
        Assert.Equal(3, pad.pulses.Count);
    }

    [Fact]
    public void Haptics_are_unavailable_without_a_pad_and_off_survives_a_restart()
    {
        var pad = new Pad { connected = false };
        Start(pad: pad);
        Engine.Step(Frame);
        Assert.False(Values.hapticAvailable);
        SA.PlayHaptic(HapticKind.LightImpact);
        Assert.Empty(pad.pulses);

        pad.connected = true;
        Values.hapticOn = false; // the settings switch, kept by its save
        SA.Hide.Save();
        Start(pad: pad);
        Engine.Step(Frame);
        Assert.False(Values.hapticOn);
        Assert.True(Values.hapticAvailable);
        // Rules out the gap as the reason for silence. The list stays empty from the start, so the
        // switch stops the start-up pulse too.
        Engine.Run(5);
        SA.PlayHaptic(HapticKind.LightImpact);
        Assert.Empty(pad.pulses);
    }

    [Fact]
    public void On_Android_every_start_vibrates_even_with_haptics_off()
    {
        var pad = new Pad();
        // Writes a save with haptics off first, so that the start below loads it. The vibration is
        // counted on Device and does not pass through the pad.
        Engine.Reset();
        Storage.SetDataPath(data);
        Values.hapticOn = false;
        SA.Hide.Save();
        Start(static () => Device.platform = RuntimePlatform.Android, pad: pad);
        Engine.Step(Frame);
        Assert.Equal(1, Device.vibrations);
        Assert.Empty(pad.pulses);
    }
}
