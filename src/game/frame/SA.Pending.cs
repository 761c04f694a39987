using Platform;

namespace StandardAssets;

// Stand-ins for the analytics services, the haptics check and the privacy dialog; each is
// replaced by the real one when it arrives.
public static partial class SA
{
    public static partial class Hide
    {
        public static void IsHapticAvailable() { }

        /// <summary>Holds the loading gate while a privacy dialog is open; no dialog is required yet.</summary>
        public static void ShowPrivacyPolicy() { }
    }

    public static void SendEvents(EventType eventType, int level = 0) { }
}
