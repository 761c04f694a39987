namespace Platform;

/// <summary>The haptics service: the device the backend installs, or none (nothing is felt).</summary>
public static class Haptics
{
    public static IHapticDevice? device;

    /// <summary>Pulses handed to the device this run (tests read it).</summary>
    public static int played { get; private set; }

    // The host installs its device again after a reset.
    static Haptics() => Engine.RegisterReset(static () => { played = 0; device = null; });

    public static bool isAvailable => device?.isAvailable ?? false;

    public static void Play(HapticImpact impact)
    {
        played++;
        device?.Play(impact);
    }
}
