namespace Platform;

/// <summary>Plays short sounds made in code. The backend's device, or none (silence).</summary>
public interface IAudioDevice
{
    /// <summary>False when there is no sound output; every call is then harmless.</summary>
    bool isAvailable { get; }
    /// <summary>Takes mono samples in -1..1 at <paramref name="sampleRate"/>; returns the clip's number.</summary>
    int Load(ReadOnlySpan<float> samples, int sampleRate);
    void Play(int clip, float volume);
    void StopAll();
}
