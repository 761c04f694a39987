/*
 * Shows one of four layouts of the settings screen, chosen by Config.DesignSettings.version, and
 * keeps its two switches in step with Values. OnEnable activates the chosen layout and calls
 * Refresh, which repaints both switches. A press enters through ChangeOption, which flips the flag
 * in Values, saves the record and refreshes, so the buttons only mirror Values.
 */
using Platform;

namespace StandardAssets;

/// <summary>The settings screen: sound and haptics switches coloured by their state, the privacy page; every press is saved.</summary>
public sealed class SettingsScript : Component
{
    public sealed class Version
    {
        public GameObject? settings;
        public ButtonScript? soundButton, hapticButton;
    }

    public enum Option { Sound = 0, Haptic = 1, PrivacyPolicy = 2 }

    public Version Amur = new(), Cat = new(), Koala = new(), Viper = new();
    /// <summary>Opens the privacy page (the privacy dialog's link opener).</summary>
    public Action? openPrivacyPage;

    protected override void OnEnable()
    {
        // All four are hidden first, so whichever layout was left active, only the current one
        // remains.
        Koala.settings?.SetActive(false);
        Amur.settings?.SetActive(false);
        Cat.settings?.SetActive(false);
        Viper.settings?.SetActive(false);
        Current()?.settings?.SetActive(true);
        Refresh();
    }

    /// <summary>
    /// An unlisted version gives null: OnEnable then shows no layout and Refresh returns early. The
    /// enum needs its namespace here because the nested Version class hides it.
    /// </summary>
    Version? Current() => Config.DesignSettings.version switch
    {
        StandardAssets.Version.Amur => Amur,
        StandardAssets.Version.Koala => Koala,
        StandardAssets.Version.Cat => Cat,
        StandardAssets.Version.Viper => Viper,
        _ => null,
    };

    public void Refresh()
    {
        var v = Current();
        if (v == null) return;
        bool amur = Config.DesignSettings.version == StandardAssets.Version.Amur;
        Switch(v.soundButton, Values.soundOn, amur);
        Switch(v.hapticButton, Values.hapticOn, amur);
    }

    static void Switch(ButtonScript? b, bool on, bool withText)
    {
        if (b == null) return;
        b.button.uiColor = on ? UIColors.green : UIColors.red;
        if (withText) b.button.text = on ? "ON" : "OFF";
        b.button.Init();
        b.GetComponent<SwitchMark>()?.Show(on);
    }

    /// <summary>
    /// Takes the number of an Option; any other number flips nothing, yet still saves and
    /// refreshes.
    /// </summary>
    public void ChangeOption(int optionIndex)
    {
        switch (optionIndex)
        {
            case (int)Option.PrivacyPolicy: OpenPrivacy(); break;
            case (int)Option.Haptic: Values.hapticOn = !Values.hapticOn; break;
            case (int)Option.Sound: Values.soundOn = !Values.soundOn; break;
        }
        SA.Hide.Save();
        Refresh();
    }

    void OpenPrivacy()
    {
        if (openPrivacyPage != null) openPrivacyPage();
        else Log.Info($"Privacy page: {Config.MarketingSettings.privacyPolicyURL}");
    }
}
