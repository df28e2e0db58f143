using Tallyvale.Engine;
using Tallyvale.Engine.Audio;

namespace Tallyvale.Audio;

/// <summary>
/// Writes the two music loops with the effects' oscillators: a calm menu theme and a driving run theme. Every note
/// is mixed into a ring as long as the loop, so the tails of the last bar ring on into the first and the seam is
/// inaudible. The same seed gives the same music at every start.
/// </summary>
public static class MusicComposer
{
    public const string MenuName = "music_menu", RunName = "music_run";
    private const int Rate = Sfx.Rate;
    /// <summary>Root-mean-square level of the loops: that of the effects while they sound.</summary>
    public const float TargetRms = 0.06f;
    /// <summary>No sample louder than −3.5 dBFS.</summary>
    public const float PeakLimit = 0.668f;

    // Semitones from A4 (440 Hz).
    private static readonly int[][] MenuChords =
    {
        C, Am, F, G, C, Am, F, G, F, G, Em, Am, Dm, F, G, G,
    };
    private static readonly int[][] RunChords =
    {
        Am, F, C, G, Am, F, C, G, Dm, F, Am, G, Am, F, C, G, Dm, Em, F, G, Am, F, G, G,
    };
    private static int[] C => new[] { 3, 7, 10 };
    private static int[] Am => new[] { 0, 3, 7 };
    private static int[] F => new[] { -4, 0, 3 };
    private static int[] G => new[] { -2, 2, 5 };
    private static int[] Em => new[] { -5, -2, 2 };
    private static int[] Dm => new[] { -7, -4, 0 };

    /// <summary>16 bars at 100 beats a minute: 38.4 s.</summary>
    public static AudioClip Menu()
    {
        const double beat = 0.6;
        var ring = new double[Samples(MenuChords.Length * 4 * beat)];
        var rng = new Rng(11);
        for (int bar = 0; bar < MenuChords.Length; bar++)
        {
            var chord = MenuChords[bar];
            double t0 = bar * 4 * beat;
            // Soft pad: the triad, swelling in and out over the bar.
            foreach (int n in chord) Pad(ring, t0, 4 * beat, Hz(n - 12), 0.045);
            // Bass on beats one and three.
            Pluck(ring, t0, 2 * beat, Hz(chord[0] - 24), 0.16, Sfx.Tone.Mix);
            Pluck(ring, t0 + 2 * beat, 2 * beat, Hz(chord[0] - 24), 0.12, Sfx.Tone.Mix);
            // A bell melody in eighths, from the chord and its pentatonic neighbours.
            for (int e = 0; e < 8; e++)
            {
                if (rng.NextDouble() < (e % 2 == 0 ? 0.35 : 0.6)) continue;
                int n = chord[rng.Next(chord.Length)] + (rng.NextDouble() < 0.3 ? 12 : 0);
                Pluck(ring, t0 + e * beat / 2, beat * 1.5, Hz(n), 0.07, Sfx.Tone.Sine);
            }
            for (int b = 0; b < 4; b++) Hat(ring, t0 + (b + 0.5) * beat, 0.05, 0.03, 7 + bar * 4 + b);
            Kick(ring, t0, 0.12);
        }
        return Finish(MenuName, ring);
    }

    /// <summary>24 bars at 128 beats a minute: 45 s.</summary>
    public static AudioClip Run()
    {
        const double beat = 60.0 / 128;
        var ring = new double[Samples(RunChords.Length * 4 * beat)];
        var rng = new Rng(23);
        for (int bar = 0; bar < RunChords.Length; bar++)
        {
            var chord = RunChords[bar];
            double t0 = bar * 4 * beat;
            bool lift = bar >= 8 && bar < 16;
            for (int e = 0; e < 8; e++)
            {
                double t = t0 + e * beat / 2;
                int octave = e % 2 == 1 ? -12 : -24;
                Pluck(ring, t, beat * 0.45, Hz(chord[0] + octave), 0.13, Sfx.Tone.Mix);
                Hat(ring, t + beat / 4, 0.035, e % 2 == 0 ? 0.035 : 0.05, bar * 8 + e);
            }
            for (int b = 0; b < 4; b++)
            {
                Kick(ring, t0 + b * beat, 0.2);
                if (b % 2 == 1) Snare(ring, t0 + b * beat, 0.09, bar * 4 + b);
            }
            // Sixteenth arpeggio up and down the chord.
            for (int s = 0; s < 16; s++)
            {
                int step = s % 6 < 3 ? s % 6 : 6 - s % 6;
                int n = chord[Math.Min(step, 2)] + (s % 6 == 3 ? 12 : 0);
                Pluck(ring, t0 + s * beat / 4, beat * 0.3, Hz(n), lift ? 0.045 : 0.035, Sfx.Tone.Square);
            }
            // A lead in the middle section, the chord's tones in long notes.
            if (lift)
                for (int h = 0; h < 4; h++)
                    Pluck(ring, t0 + h * beat, beat * 1.2, Hz(chord[rng.Next(3)] + 12), 0.06, Sfx.Tone.Mix);
            foreach (int n in chord) Pad(ring, t0, 4 * beat, Hz(n - 12), 0.02);
        }
        return Finish(RunName, ring);
    }

    private static double Hz(int semitonesFromA4) => 440.0 * Math.Pow(2, semitonesFromA4 / 12.0);

    private static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    private static void Add(double[] ring, double start, int j, double v)
    {
        int at = (Samples(start) + j) % ring.Length;
        ring[at] += v;
    }

    /// <summary>A struck note: the effects' envelope, ending at silence.</summary>
    private static void Pluck(double[] ring, double start, double dur, double hz, double volume, Sfx.Tone tone)
    {
        int n = Samples(dur);
        double phase = 0, dp = 2 * Math.PI * hz / Rate;
        for (int j = 0; j < n; j++)
        {
            phase += dp;
            Add(ring, start, j, Sfx.Osc(tone, phase) * Sfx.Envelope((double)j / Rate, dur) * volume);
        }
    }

    /// <summary>A held note with a slow rise and fall (half a sine over its length), slightly detuned for width.</summary>
    private static void Pad(double[] ring, double start, double dur, double hz, double volume)
    {
        int n = Samples(dur);
        double p1 = 0, p2 = 0, d1 = 2 * Math.PI * hz / Rate, d2 = 2 * Math.PI * hz * 1.004 / Rate;
        for (int j = 0; j < n; j++)
        {
            p1 += d1; p2 += d2;
            double env = Math.Sin(Math.PI * j / n);
            Add(ring, start, j, (Math.Sin(p1) + Math.Sin(p2)) * 0.5 * env * volume);
        }
    }

    /// <summary>A sine falling from 150 to 45 Hz.</summary>
    private static void Kick(double[] ring, double start, double volume)
    {
        const double dur = 0.22;
        int n = Samples(dur);
        double phase = 0;
        for (int j = 0; j < n; j++)
        {
            double t = (double)j / Rate;
            phase += 2 * Math.PI * (45 + 105 * Math.Exp(-t * 30)) / Rate;
            Add(ring, start, j, Math.Sin(phase) * Sfx.Envelope(t, dur) * volume);
        }
    }

    /// <summary>Bright noise: white noise minus its low-passed self.</summary>
    private static void Hat(double[] ring, double start, double dur, double volume, int seed)
    {
        int n = Samples(dur);
        var rng = new Rng(1000 + seed);
        double low = 0;
        for (int j = 0; j < n; j++)
        {
            double w = 2 * rng.NextDouble() - 1;
            low += (w - low) * 0.3;
            Add(ring, start, j, (w - low) * Sfx.Envelope((double)j / Rate, dur) * volume);
        }
    }

    /// <summary>Noise with a short tone under it.</summary>
    private static void Snare(double[] ring, double start, double volume, int seed)
    {
        const double dur = 0.16;
        int n = Samples(dur);
        var rng = new Rng(5000 + seed);
        double phase = 0, low = 0;
        for (int j = 0; j < n; j++)
        {
            double t = (double)j / Rate;
            phase += 2 * Math.PI * 190 / Rate;
            low += ((2 * rng.NextDouble() - 1) - low) * 0.6;
            Add(ring, start, j, (low * 0.8 + Math.Sin(phase) * 0.4) * Sfx.Envelope(t, dur) * volume);
        }
    }

    /// <summary>Brings the ring to the target loudness, keeps the peaks under the limit and makes the clip.</summary>
    private static AudioClip Finish(string name, double[] ring)
    {
        double sum = 0;
        foreach (double v in ring) sum += v * v;
        double rms = Math.Sqrt(sum / ring.Length);
        double gain = rms > 0 ? TargetRms / rms : 1;
        var data = new float[ring.Length];
        for (int i = 0; i < ring.Length; i++)
        {
            double v = ring[i] * gain;
            // A gentle knee above 0.5 keeps rare stacked peaks under the limit.
            double a = Math.Abs(v);
            if (a > 0.5) v = Math.Sign(v) * (0.5 + (PeakLimit - 0.5) * Math.Tanh((a - 0.5) / (PeakLimit - 0.5)));
            data[i] = (float)v;
        }
        return AudioClip.Create(name, data, 1, Rate);
    }
}
