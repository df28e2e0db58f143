/*
 * Checks the sound synthesiser from whole clips down to its building blocks. Clip tests call Synth
 * and compare name, length and samples, while the lower tests call Osc, Envelope, Sweep and Noise
 * directly. The two levels depend on each other: the level-up test rebuilds its clip from Osc and
 * Envelope, so a change to either function moves both sides of that comparison and is caught by
 * their value tables instead. Expected lengths are sample counts at 44100 Hz, worked out by hand
 * from durations in seconds.
 */
using Tallyvale.Audio;
using Tallyvale.Engine;
using static Tallyvale.Audio.Sfx;

namespace Tallyvale.Tests.Audio;

public class SynthesisTests
{
    /// <summary>
    /// The 2.5 comes from the last note: it starts at (count - 1) × noteLen and rings for 3.5 ×
    /// noteLen. Three notes of 0.07 s give 5.5 × 0.07 × 44100 = 16978.5, hence 16979 for "correct".
    /// </summary>
    public static TheoryData<Sound, string, int> Clips => new()
    {
        // notes: ceiling((2.5 + count) × noteLen × 44100); sweeps and noise: ceiling(dur × 44100)
        { Sound.Correct, "correct", 16979 },
        { Sound.Wrong, "wrong", 16758 },
        { Sound.Pop, "pop", 2646 },
        { Sound.Hit, "hit", 3087 },
        { Sound.LevelUp, "levelup", 22932 },
        { Sound.GameOver, "gameover", 45864 },
        { Sound.Click, "click", 1544 },
        { Sound.Victory, "victory", 17199 },
        { Sound.Coin, "coin", 9923 },
        { Sound.Boost, "boost", 13230 },
    };

    [Theory, MemberData(nameof(Clips))]
    public void EachEffectIsAMonoClipOfItsLengthWithinFullScale(Sound s, string name, int samples)
    {
        var clip = Synth(s);
        Assert.Equal((name, 1, 44100, samples), (clip.Name, clip.Channels, clip.Frequency, clip.Samples));
        float peak = 0;
        foreach (var v in clip.Data) peak = MathF.Max(peak, MathF.Abs(v));
        // The lower bound catches a clip that is nearly silent, the upper one a sum of overlapping
        // notes that would exceed full scale.
        Assert.InRange(peak, 0.05f, 1f);
        Assert.Equal(0f, clip.Data[0]); // every envelope starts from silence
    }

    [Fact]
    public void LevelUpNotesStartOnTheirSamplesWithARestartedPhase()
    {
        var clip = Synth(Sound.LevelUp);
        double[] f = { 523, 659, 784, 1047 };
        // Starts are 0.08 s apart (3528 samples), less than a note's 5645, so neighbouring notes
        // overlap and must be added, not written over each other. The last one ends at 10584 +
        // 12348 = 22932, the clip's length.
        int[] starts = { 0, 3528, 7056, 10584 };
        int[] lengths = { 5645, 5645, 5645, 12348 };       // 1.6 × 0.08 s, and 3.5 × 0.08 s for the last
        double[] rings = { 0.128, 0.128, 0.128, 0.28 };
        var expected = new double[22932];
        for (int i = 0; i < 4; i++)
        {
            // Resetting the phase here matters: carrying it over from the previous note would
            // shift the waveform and miss the 1e-5 tolerance.
            double phase = 0;
            for (int j = 0; j < lengths[i]; j++)
            {
                phase += 2 * Math.PI * f[i] / 44100;
                expected[starts[i] + j] += Osc(Tone.Mix, phase) * Envelope(j / 44100.0, rings[i]) * 0.22;
            }
        }
        for (int k = 0; k < expected.Length; k++) Assert.True(Math.Abs(expected[k] - clip.Data[k]) < 1e-5, $"sample {k}");
    }

    /// <summary>
    /// Two halves are needed to pin the rule: 10804.5 going down excludes rounding halves up, and
    /// 7717.5 going up excludes truncation.
    /// </summary>
    [Fact]
    public void HalfwayNoteLengthsRoundToEven()
    {
        // The last coin note rings 3.5 × 0.05 s = 7717.5 samples: to even 7718, which reaches the clip's last sample.
        var coin = Synth(Sound.Coin).Data;
        Assert.NotEqual(0f, coin[2205 + 7717]);
        // The last correct note rings 3.5 × 0.07 s = 10804.5 samples: to even 10804, one short of the clip's end.
        var correct = Synth(Sound.Correct).Data;
        Assert.NotEqual(0f, correct[6174 + 10803]);
        Assert.Equal(0f, correct[6174 + 10804]);
    }

    [Fact]
    public void NoiseIsTheSameAtEveryStartAndStaysInItsRange()
    {
        var a = Synth(Sound.Hit).Data.ToArray();
        var b = Noise("hit", 0.07, 0.28).Data.ToArray();
        // The clip is made again under a new host, so noise seeded from time or from a generator
        // that keeps running between hosts would fail here.
        using (new HeadlessHost()) Assert.Equal(a, Synth(Sound.Hit).Data.ToArray());
        Assert.Equal(a, b);
        Assert.All(a, v => Assert.InRange(v, -0.56f, 0.56f));
        // The clip has 3087 samples, so more than 3000 distinct values rules out a short repeating
        // pattern or a held value.
        Assert.True(a.Distinct().Count() > 3000);
        // One-pole low-pass: neighbouring samples differ by at most a quarter of the full swing.
        for (int i = 1; i < a.Length; i++) Assert.True(MathF.Abs(a[i] - a[i - 1]) <= 0.5f * 0.56f + 1e-4f);
    }

    /// <summary>
    /// The Mix values cancel between π/2 and 3π/2 but not between π/4 and 5π/4, where 0.8103 -
    /// 0.4103 leaves 0.4. A wave of odd harmonics alone would flip sign exactly every half turn, so
    /// these two rows pin the even part. Square at phase 0 counts as the high half.
    /// </summary>
    [Theory]
    [InlineData(Tone.Sine, Math.PI / 2, 1.0)]
    [InlineData(Tone.Sine, Math.PI, 0.0)]
    [InlineData(Tone.Square, 0.0, 0.6)]
    [InlineData(Tone.Square, 0.1, 0.6)]
    [InlineData(Tone.Square, Math.PI + 0.1, -0.6)]
    [InlineData(Tone.Mix, Math.PI / 2, 0.83)]
    [InlineData(Tone.Mix, 3 * Math.PI / 2, -0.83)]
    [InlineData(Tone.Mix, Math.PI / 4, 0.8103)]
    [InlineData(Tone.Mix, 5 * Math.PI / 4, -0.4103)]
    public void OscillatorValues(Tone tone, double phase, double expected) =>
        Assert.Equal(expected, Osc(tone, phase), 4);

    /// <summary>
    /// The attack is the smaller of 5 ms and a tenth of the duration: 0.035 s gives 3.5 ms, so 1.75
    /// ms is halfway up. Times past the end must stay at 0 and not go negative.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.38, 0.0)]
    [InlineData(0.0025, 0.38, 0.5)]      // attack of 5 ms
    [InlineData(0.005, 0.38, 1.0)]
    [InlineData(0.1, 1.0, 0.67783)]      // (e^(-4 × 0.095) - e^(-4 × 0.995)) / (1 - e^(-4 × 0.995))
    [InlineData(0.38, 0.38, 0.0)]        // ends at silence
    [InlineData(0.385, 0.38, 0.0)]
    [InlineData(0.00175, 0.035, 0.5)]    // attack shortened to a tenth of a short sound
    [InlineData(0.0035, 0.035, 1.0)]
    public void EnvelopeValues(double t, double dur, double expected) =>
        Assert.Equal(expected, Envelope(t, dur), 4);

    [Fact]
    public void SweepAdvancesThePhaseBeforeEachSample()
    {
        // At 441 Hz a cycle is exactly 100 samples, so index 49 has phase 50/100 of a turn and a
        // sine of 0; advancing after the sample would leave it at 49/100. Indices 10 and 49 lie in
        // the 5 ms attack (about 220 samples), 300 and 4000 in the decay.
        var clip = Sweep("flat", 441, 441, 0.5, Tone.Sine, 0.5);
        Assert.Equal(22050, clip.Samples);
        foreach (int i in new[] { 10, 49, 300, 4000 })
            Assert.Equal(Math.Sin(2 * Math.PI * 441 * (i + 1) / 44100) * Envelope(i / 44100.0, 0.5) * 0.5, clip.Data[i], 5);
    }

    [Theory]
    [InlineData(260, 120, 0.38)]
    [InlineData(300, 1200, 0.3)]
    public void SweepGlidesBetweenItsFrequencies(double from, double to, double dur)
    {
        var clip = Sweep("s", from, to, dur, Tone.Sine, 1).Data.ToArray();
        // An eighth of the clip, truncated so that the eighth window still ends inside the data.
        int w = (int)(dur * 44100 / 8);
        // The frequency at a window's middle, from its zero crossings.
        double Measured(int start)
        {
            int crossings = 0;
            for (int i = start + 1; i < start + w; i++) if (clip[i - 1] < 0 != clip[i] < 0) crossings++;
            // Two crossings make one cycle. For 0.38 s a window lasts about 0.0475 s, so one
            // crossing more or less shifts the result by some 10.5 Hz, which the 15% tolerance has
            // to absorb.
            return crossings / 2.0 / (w / 44100.0);
        }
        // The middle of the first window is 1/16 of the way along a linear glide: 260 to 120 gives
        // 251.25 there and 128.75 in the last window.
        double first = from + (to - from) / 16, last = to - (to - from) / 16;
        Assert.InRange(Measured(1), first * 0.85, first * 1.15);
        Assert.InRange(Measured(7 * w), last * 0.85, last * 1.15);
    }
}
