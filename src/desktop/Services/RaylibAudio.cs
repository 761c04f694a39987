using Platform;
using Raylib_cs;

namespace Desktop.Services;

/// <summary>
/// Sound through raylib's audio device. Each clip gets a few voices so quick repeats overlap
/// instead of cutting each other off. Without a usable device everything is silent, and that is
/// said once in the log.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    const int Voices = 3;

    readonly List<Sound[]> sounds = new();
    readonly List<int> nextVoice = new();
    bool opened;

    public bool isAvailable { get; private set; }

    /// <summary>Opens the default output device; false (logged once) when there is none.</summary>
    public bool Open()
    {
        if (opened) return isAvailable;
        opened = true;
        if (!OutputLikely(out string why))
        {
            Log.Warning($"Audio: no sound output device ({why}); the game runs silently.");
            return false;
        }
        try
        {
            Raylib.InitAudioDevice();
            isAvailable = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            isAvailable = false;
        }
        if (isAvailable) Log.Info("Audio: sound output opened.");
        else Log.Warning("Audio: no sound output device; the game runs silently.");
        return isAvailable;
    }

    /// <summary>
    /// On Linux, whether a sound server or a sound card is there at all: without one the audio
    /// library only fills the terminal with its failed attempts before giving up.
    /// </summary>
    static bool OutputLikely(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Any()) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        why = "no sound server and no sound card";
        return false;
    }

    public int Load(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (!isAvailable || samples.Length == 0) return -1;
        // 16-bit mono; raylib copies the data into its own buffer.
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767);
        Sound first;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = p };
            first = Raylib.LoadSoundFromWave(wave);
        }
        var voices = new Sound[Voices];
        voices[0] = first;
        for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(first);
        sounds.Add(voices);
        nextVoice.Add(0);
        return sounds.Count - 1;
    }

    public void Play(int clip, float volume)
    {
        if (!isAvailable || (uint)clip >= (uint)sounds.Count) return;
        var voices = sounds[clip];
        int v = nextVoice[clip];
        nextVoice[clip] = (v + 1) % Voices;
        Raylib.SetSoundVolume(voices[v], Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voices[v]);
    }

    public void StopAll()
    {
        if (!isAvailable) return;
        foreach (var voices in sounds)
            foreach (var s in voices) Raylib.StopSound(s);
    }

    public void Dispose()
    {
        if (!isAvailable) return;
        foreach (var voices in sounds)
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        sounds.Clear();
        Raylib.CloseAudioDevice();
        isAvailable = false;
    }
}
