using Platform;

namespace StandardAssets;

public static partial class SA
{
    /// <summary>
    /// One pulse if the device can play it, the player's switch is on and the last pulse is at
    /// least the haptic gap ago; pulses closer together are dropped, not queued.
    /// </summary>
    public static void PlayHaptic(HapticKind kind)
    {
        hapticRequests++;
        if (!Values.hapticAvailable || !Values.hapticOn || !Initialize.hapticReady) return;
        Haptics.Play(kind == HapticKind.MediumImpact ? HapticImpact.Medium : HapticImpact.Light);
        Initialize.hapticReady = false;
    }

    public static partial class Hide
    {
        /// <summary>
        /// The start-up haptics check. Android: one plain vibration, haptics available, a light
        /// pulse. The desktop: available when a gamepad that rumbles is connected, then the same
        /// light pulse. The iPhone and anything else: nothing.
        /// </summary>
        public static void IsHapticAvailable()
        {
            switch (Device.platform)
            {
                case RuntimePlatform.Android:
                    Device.Vibrate();
                    Values.hapticAvailable = true;
                    PlayHaptic(HapticKind.LightImpact);
                    break;
                case RuntimePlatform.Desktop:
                    if (!Haptics.isAvailable) { Log.Info("Haptics: no gamepad connected; no pulses this run."); break; }
                    Values.hapticAvailable = true;
                    PlayHaptic(HapticKind.LightImpact);
                    break;
            }
        }

        /// <summary>The store-review request: nothing in this game.</summary>
        // Name kept as spelled: other parts and data files use it exactly.
        public static void ShowStoreReview() { }

        /// <summary>The local reminders: nothing in this game.</summary>
        // Name kept as spelled: other parts and data files use it exactly.
        public static void LocalNotification() { }
    }
}
