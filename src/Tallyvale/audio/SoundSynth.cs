using Tallyvale.Engine;
using Tallyvale.Engine.Audio;

namespace Tallyvale.Audio;

/// <summary>The synthesised sounds: every clip is made once, mono at 44.1 kHz, from tones, sweeps and noise.</summary>
public static class SoundSynth
{
    public enum Tone { Sine = 0, Square = 1, Mix = 2 }

    public const int Rate = 44100;

    internal static AudioClip Synth(Sound s) => s switch
    {
        Sound.Correct => Notes("correct", new[] { 784.0, 988, 1319 }, 0.07, 0.18, Tone.Mix),
        Sound.Wrong => Sweep("wrong", 260, 120, 0.38, Tone.Square, 0.22),
        Sound.Pop => Sweep("pop", 700, 1300, 0.06, Tone.Sine, 0.25),
        Sound.Hit => Noise("hit", 0.07, 0.28),
        Sound.LevelUp => Notes("levelup", new[] { 523.0, 659, 784, 1047 }, 0.08, 0.22, Tone.Mix),
        Sound.GameOver => Notes("gameover", new[] { 440.0, 349, 294, 220 }, 0.16, 0.3, Tone.Mix),
        Sound.Click => Sweep("click", 1400, 1000, 0.035, Tone.Sine, 0.2),
        Sound.Victory => Notes("victory", new[] { 659.0, 784, 1047, 1319 }, 0.06, 0.25, Tone.Mix),
        Sound.Coin => Notes("coin", new[] { 1319.0, 1976 }, 0.05, 0.2, Tone.Square),
        Sound.Boost => Sweep("boost", 300, 1200, 0.3, Tone.Mix, 0.25),
        _ => throw new ArgumentOutOfRangeException(nameof(s), s, null),
    };

    internal static float Osc(Tone tone, double phase)
    {
        double s = Math.Sin(phase);
        return tone switch
        {
            Tone.Sine => (float)s,
            Tone.Square => s >= 0 ? 0.6f : -0.6f,
            _ => (float)(0.75 * s + 0.2 * Math.Sin(2 * phase) + (s >= 0 ? 0.08 : -0.08)),
        };
    }

    /// <summary>
    /// A short linear attack, then an exponential decay scaled to the sound's length, lowered so that it reaches 0 at
    /// the end instead of stopping on a step.
    /// </summary>
    internal static float Envelope(double t, double dur)
    {
        double a = Math.Min(0.005, 0.1 * dur);
        if (t < a) return (float)(t / a);
        double end = Math.Exp(-4 * (dur - a) / dur);
        return (float)Math.Max(0, (Math.Exp(-4 * (t - a) / dur) - end) / (1 - end));
    }

    internal static AudioClip Sweep(string name, double from, double to, double dur, Tone tone, double volume)
    {
        var data = new float[SampleCount(dur)];
        double phase = 0;
        for (int i = 0; i < data.Length; i++)
        {
            double t = (double)i / Rate;
            double f = from + (to - from) * Math.Clamp(t / dur, 0, 1);
            phase += 2 * Math.PI * f / Rate;
            data[i] = (float)(Osc(tone, phase) * Envelope(t, dur) * volume);
        }
        return Make(name, data);
    }

    /// <summary>Low-passed white noise from a fixed seed, so the clip is the same at every start.</summary>
    internal static AudioClip Noise(string name, double dur, double volume)
    {
        var data = new float[SampleCount(dur)];
        var random = new Rng(3);
        double s = 0;
        for (int i = 0; i < data.Length; i++)
        {
            double r = random.NextDouble();
            s += ((2 * r - 1) - s) * 0.25;
            data[i] = (float)(s * Envelope((double)i / Rate, dur) * volume * 2);
        }
        return Make(name, data);
    }

    /// <summary>A note sequence; each note rings on under the next, the last one longest.</summary>
    internal static AudioClip Notes(string name, double[] freqs, double noteLen, double volume, Tone tone)
    {
        int n = SampleCount(noteLen * 2.5 + freqs.Length * noteLen);
        var acc = new double[n];
        for (int i = 0; i < freqs.Length; i++)
        {
            int start = RoundEven(i * noteLen * Rate);
            double d = i == freqs.Length - 1 ? noteLen * 3.5 : noteLen * 1.6;
            int len = Math.Min(RoundEven(d * Rate), n - start);
            double phase = 0;
            for (int j = 0; j < len; j++)
            {
                phase += 2 * Math.PI * freqs[i] / Rate;
                acc[start + j] += Osc(tone, phase) * Envelope((double)j / Rate, d) * volume;
            }
        }
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = (float)acc[i];
        return Make(name, data);
    }

    internal static AudioClip Make(string name, float[] data) => AudioClip.Create(name, data, 1, Rate);

    // Products like 0.245 × 44100 carry binary noise; round it off first so exact halves and whole numbers stay exact.
    private static int SampleCount(double seconds) => (int)Math.Ceiling(Math.Round(seconds * Rate, 6));
    private static int RoundEven(double x) => (int)Math.Round(Math.Round(x, 6), MidpointRounding.ToEven);
}
