using Platform;

namespace StandardAssets;

public static partial class SA
{
    public static partial class Hide
    {
        /// <summary>
        /// Shows the privacy dialog when the build asks for it and it has not been accepted. While
        /// it is open it holds the loading gate; it keeps coming back until OK is pressed.
        /// </summary>
        public static void ShowPrivacyPolicy()
        {
            if (!Config.MarketingSettings.showPrivacyPolicy || Values.privacyPolicyAccepted) return;
            LoadScript.maxOperation += 1;
            AlertDialog.style = DialogStyle.Current();
            AlertDialog.buttonPressed = static () => Sounds.Play(SoundKind.Button);
            new AlertDialog.Builder(Config.MarketingSettings.privacyPolicyTitle, Config.MarketingSettings.privacyPolicyContent)
                .SetPositiveButton(Config.MarketingSettings.privacyPolicyPositive, PrivacyAccepted)
                .SetNeutralButton(Config.MarketingSettings.privacyPolicyNeutral, OpenPrivacyPolicy)
                .SetOnDismiss(PrivacyDismissed)
                .Show();
            Log.Info("Privacy dialog: waiting for OK.");
        }

        static void PrivacyAccepted()
        {
            LoadScript.maxOperation -= 1;
            Values.privacyPolicyAccepted = true;
            Save();
        }

        // Closed by any means, after a button too: the hold ends and, unless accepted, a fresh dialog comes.
        static void PrivacyDismissed()
        {
            LoadScript.maxOperation -= 1;
            ShowPrivacyPolicy();
        }

        /// <summary>The privacy page in the browser (http and https addresses only); without one, a note on the screen gives its address.</summary>
        public static void OpenPrivacyPolicy()
        {
            string url = Config.MarketingSettings.privacyPolicyURL;
            if (!Device.OpenURL(url)) LinkNote.Show(url);
        }

        public static bool CheckPrivacyPolicy() => Values.privacyPolicyAccepted;
    }
}
