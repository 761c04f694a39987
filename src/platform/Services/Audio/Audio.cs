namespace Platform;

/// <summary>The audio service: clips are loaded once and played by number.</summary>
public static class Audio
{
    static IAudioDevice? _device;
    static readonly List<float[]> clips = new();
    static readonly List<int> rates = new();
    static readonly List<int> deviceIds = new();

    /// <summary>Clips played this run, by clip number (tests read it); room for all it keeps, so a play never allocates.</summary>
    public static readonly List<int> playedLog = new(256);

    // The clips stay (they are made once); the host installs its device again after a reset.
    static Audio() => Engine.RegisterReset(static () => { playedLog.Clear(); device = null; });

    /// <summary>The backend's device; clips loaded before it came are handed to it.</summary>
    public static IAudioDevice? device
    {
        get => _device;
        set
        {
            _device = value;
            deviceIds.Clear();
            for (int i = 0; i < clips.Count; i++) deviceIds.Add(value != null && value.isAvailable ? value.Load(clips[i], rates[i]) : -1);
        }
    }

    public static bool isAvailable => _device?.isAvailable ?? false;

    /// <summary>Keeps a clip and hands it to the device; returns its number.</summary>
    public static int Load(float[] samples, int sampleRate)
    {
        clips.Add(samples);
        rates.Add(sampleRate);
        deviceIds.Add(_device != null && _device.isAvailable ? _device.Load(samples, sampleRate) : -1);
        return clips.Count - 1;
    }

    public static int clipCount => clips.Count;
    public static float[] Samples(int clip) => clips[clip];

    public static void Play(int clip, float volume = 1f)
    {
        if ((uint)clip >= (uint)clips.Count) return;
        if (playedLog.Count < 256) playedLog.Add(clip);
        int id = deviceIds[clip];
        if (id >= 0) _device!.Play(id, volume);
    }

    public static void StopAll() => _device?.StopAll();

    /// <summary>Forgets every clip (a fresh set is made next time).</summary>
    public static void Clear()
    {
        clips.Clear(); rates.Clear(); deviceIds.Clear();
    }
}
