namespace Platform;

/// <summary>Something that plays short impact pulses (on the desktop, a gamepad's rumble).</summary>
public interface IHapticDevice
{
    /// <summary>Whether a pulse can be felt now.</summary>
    bool isAvailable { get; }
    void Play(HapticImpact impact);
}
