using Platform;

namespace StandardAssets;

/// <summary>
/// The game's sound effects, made in code once per process and played through the audio
/// service. Nothing plays while <see cref="Values.soundOn"/> is off, and switching it off
/// silences what is playing at the next frame start.
/// </summary>
public static class Sounds
{
    static readonly int[] clips = new int[Enum.GetValues<SoundKind>().Length];
    static bool made;
    static bool wasOn = true;
    static readonly Action frameStart = FrameStart;
    static bool hooked;

    // A fresh world clears the frame-start hook (the next sound puts it back) and forgets the
    // last frame's switch, so a switch left off by the previous world cannot hide the next change.
    static Sounds() => Engine.RegisterReset(static () => { hooked = false; wasOn = true; });

    /// <summary>Makes every effect (once) and hands them to the audio device.</summary>
    public static void Init()
    {
        EnsureHooked();
        if (made) return;
        made = true;
        for (int i = 0; i < clips.Length; i++) clips[i] = Audio.Load(SoundSynth.Make((SoundKind)i), SoundSynth.SampleRate);
    }

    public static void Play(SoundKind kind, float volume = 1f)
    {
        if (!Values.soundOn) return;
        if (!made) Init();
        EnsureHooked();
        Audio.Play(clips[(int)kind], volume);
    }

    /// <summary>The audio clip number of an effect (tests).</summary>
    public static int ClipOf(SoundKind kind) { if (!made) Init(); return clips[(int)kind]; }

    static void EnsureHooked()
    {
        if (hooked) return;
        hooked = true;
        Engine.onFrameStart += frameStart;
    }

    static void FrameStart()
    {
        bool on = Values.soundOn;
        if (wasOn && !on) Audio.StopAll();
        wasOn = on;
    }
}
