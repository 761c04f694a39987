/*
 * Computes each sound effect as an array of samples, afresh on every Make call. Tone, Sweep and
 * Noise produce pieces already shaped by Envelope; Concat puts pieces one after another and Mix
 * lays them over each other. Make picks the recipe for a kind and scales the result with
 * Normalise. No state is kept between calls, since the random generator is created in Make and
 * handed to Noise.
 */
using StandardAssets;

namespace StandardAssets;

/// <summary>
/// The effects, synthesised: short tones, sweeps and noise bursts with soft edges, in one
/// bright, toy-like palette. Mono, 22.05 kHz, peak about 0.7.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;
    const float Tau = MathF.PI * 2f;

    public static float[] Make(SoundKind kind)
    {
        var rng = new Random(1000 + (int)kind); // the same sounds every run
        // An unlisted kind gives a single silent sample, so the result is never empty.
        float[] s = kind switch
        {
            SoundKind.Coin => Concat(Tone(988, 0.06f, Square, 0.5f), Tone(1319, 0.2f, Square, 0.5f)),
            SoundKind.Key => Concat(Tone(1047, 0.07f, Triangle), Tone(1319, 0.07f, Triangle), Tone(1568, 0.07f, Triangle), Tone(2093, 0.22f, Triangle)),
            SoundKind.FormChange => Mix(Sweep(280, 1200, 0.34f, Sine), Noise(0.34f, rng, 0.25f, 0.35f)),
            SoundKind.Door => Mix(Sweep(120, 80, 0.42f, Triangle), Noise(0.42f, rng, 0.2f, 0.08f)),
            SoundKind.WallBreak => Mix(Noise(0.5f, rng, 0.9f, 0.12f), Sweep(140, 45, 0.35f, Sine)),
            SoundKind.Shot => Mix(Noise(0.09f, rng, 0.7f, 0.5f), Sweep(900, 180, 0.12f, Square, 0.35f)),
            SoundKind.Hit => Mix(Sweep(190, 55, 0.18f, Sine), Noise(0.05f, rng, 0.6f, 0.3f)),
            SoundKind.Alert => Concat(Tone(880, 0.1f, Square, 0.4f), Tone(1175, 0.16f, Square, 0.4f)),
            SoundKind.Win => Concat(Tone(523, 0.1f, Triangle), Tone(659, 0.1f, Triangle), Tone(784, 0.1f, Triangle),
                                    Mix(Tone(1047, 0.55f, Triangle), Tone(784, 0.55f, Triangle, 0.5f), Tone(659, 0.55f, Triangle, 0.4f))),
            SoundKind.Lose => Concat(Tone(392, 0.2f, Triangle), Tone(370, 0.2f, Triangle), Tone(349, 0.2f, Triangle), Sweep(330, 300, 0.5f, Triangle)),
            SoundKind.Button => Tone(1500, 0.035f, Sine),
            _ => new float[1],
        };
        // Because of this scaling, gains in a recipe only set the balance between its pieces: the
        // 0.5 shared by both Coin tones cancels out.
        Normalise(s, 0.7f);
        return s;
    }

    /// <summary>
    /// Phase is counted in cycles, not radians; Sweep passes only the fraction, from 0 up to 1.
    /// </summary>
    delegate float Wave(float phase);

    static float Sine(float p) => MathF.Sin(p * Tau);
    // A softened square: fewer harsh harmonics than a hard edge.
    static float Square(float p) => MathF.Tanh(MathF.Sin(p * Tau) * 4f) * 0.8f;
    /// <summary>
    /// Starts at the trough: phase 0 gives -1, 0.25 gives 0, 0.5 gives 1 and 0.75 gives 0 again.
    /// </summary>
    static float Triangle(float p) => 4f * MathF.Abs(p - MathF.Floor(p + 0.5f)) - 1f;

    static float[] Tone(float hz, float seconds, Wave wave, float gain = 1f) => Sweep(hz, hz, seconds, wave, gain);

    // Frequency glides exponentially from a to b; a quick attack and an exponential fall.
    static float[] Sweep(float a, float b, float seconds, Wave wave, float gain = 1f)
    {
        int n = Math.Max(1, (int)(seconds * SampleRate));
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            // Equal times give equal frequency ratios: halfway from 280 to 1200 Hz the pitch is
            // about 580 Hz, not 740. Both ends must be above zero.
            float hz = a * MathF.Pow(b / a, t);
            // Phase is summed sample by sample, so the wave stays continuous while the frequency
            // changes.
            phase += hz / SampleRate;
            s[i] = wave((float)(phase - Math.Floor(phase))) * Envelope(i, n) * gain;
        }
        return s;
    }

    // Noise through a one-pole low-pass (smaller cutoff: darker).
    static float[] Noise(float seconds, Random rng, float gain, float cutoff)
    {
        int n = Math.Max(1, (int)(seconds * SampleRate));
        var s = new float[n];
        float y = 0;
        for (int i = 0; i < n; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1);
            // Moves y by a fraction of its distance to the new random value: a cutoff of 1 would
            // pass the noise unchanged, a small one follows it slowly.
            y += cutoff * (x - y);
            // The last factor makes up for the level lost in filtering: about 4.2 at cutoff 0.08,
            // about 2.0 at 0.5.
            s[i] = y * Envelope(i, n) * gain * (1.5f / MathF.Sqrt(cutoff + 0.05f));
        }
        return s;
    }

    static float Envelope(int i, int n)
    {
        // The attack is 110 samples, or a quarter of a piece shorter than 440. Below 4 samples it
        // is 0, and the check on the next line avoids dividing by it.
        int attack = Math.Min(n / 4, SampleRate / 200); // 5 ms
        float a = attack > 0 && i < attack ? (float)i / attack : 1f;
        float t = (float)i / n;
        float fall = MathF.Exp(-3.2f * t) * (1f - t * t * t); // reaches 0 at the end, no click
        return a * fall;
    }

    static float[] Concat(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var s = new float[n];
        int o = 0;
        foreach (var p in parts) { p.CopyTo(s, o); o += p.Length; }
        return s;
    }

    static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var s = new float[n];
        foreach (var p in parts) for (int i = 0; i < p.Length; i++) s[i] += p[i];
        return s;
    }

    static void Normalise(float[] s, float peak)
    {
        float m = 0;
        foreach (var v in s) m = Math.Max(m, MathF.Abs(v));
        // Silence is left as it is; scaling it would divide by zero.
        if (m < 1e-6f) return;
        float k = peak / m;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
