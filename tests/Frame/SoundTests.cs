/*
 * Checks the generated sound effects as raw samples, and the sound switch through a device that
 * records what it is asked to do. The constructor resets the engine and then installs the speaker,
 * so each test starts from zero loads, plays and stops. Tests that play a sound call Sounds.Init
 * first, then compare the speaker's counts or Audio.playedLog with what was asked for.
 */
using Platform;
using StandardAssets;
using Xunit;

namespace Tests.Frame;

public sealed class SoundTests
{
    sealed class Speaker : IAudioDevice
    {
        public readonly List<int> played = new();
        public int loaded, stops;
        public bool isAvailable => true;
        /// <summary>
        /// The post-increment hands out clip numbers 0, 1, 2 and so on, so loaded is both the next
        /// number and the count of clips.
        /// </summary>
        public int Load(ReadOnlySpan<float> samples, int sampleRate) => loaded++;
        public void Play(int clip, float volume) => played.Add(clip);
        public void StopAll() => stops++;
    }

    readonly Speaker speaker = new();

    public SoundTests()
    {
        Engine.Reset();
        Audio.device = speaker;
    }

    [Fact]
    public void Every_effect_is_short_soft_edged_and_within_range()
    {
        foreach (var kind in Enum.GetValues<SoundKind>())
        {
            var s = SoundSynth.Make(kind);
            float seconds = (float)s.Length / SoundSynth.SampleRate;
            Assert.InRange(seconds, 0.03f, 1.5f);
            Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 0.71f, $"{kind}: {v}"));
            Assert.True(s.Max(MathF.Abs) > 0.5f, $"{kind} is nearly silent");
            // No click at either end.
            Assert.True(MathF.Abs(s[0]) < 0.05f && MathF.Abs(s[^1]) < 0.05f, $"{kind} starts or ends with a click");
        }
    }

    [Fact]
    public void The_sound_switch_silences_at_once_and_keeps_new_sounds_away()
    {
        Sounds.Init();
        Assert.Equal(Enum.GetValues<SoundKind>().Length, speaker.loaded); // handed to the device that came
        Sounds.Play(SoundKind.Coin);
        Assert.Single(speaker.played);
        Assert.Equal(Sounds.ClipOf(SoundKind.Coin), Audio.playedLog[^1]);

        Values.soundOn = false;
        Engine.Step(1f / 60f);
        Assert.Equal(1, speaker.stops); // what was playing stops with the next frame
        Sounds.Play(SoundKind.Win);
        Assert.Single(speaker.played);

        Values.soundOn = true;
        Engine.Step(1f / 60f);
        Sounds.Play(SoundKind.Key);
        // The second play is the Key sound; the Win sound asked for while the switch was off is
        // not played late.
        Assert.Equal(2, speaker.played.Count);
    }

    [Fact]
    public void Without_a_device_sounds_are_silently_skipped()
    {
        Audio.device = null;
        Sounds.Init();
        Sounds.Play(SoundKind.Shot);
        // The log takes the clip even with no device, so a skipped sound can still be checked.
        Assert.Equal(Sounds.ClipOf(SoundKind.Shot), Audio.playedLog[^1]);
    }
}
