/*
 * Measures the composed music loops and the synthesised effects sample by sample, without playing
 * them. The loops are checked for length, peak, loudness relative to the effects and a smooth
 * wrap, and the menu loop for giving identical samples each time. Effects are checked for ending
 * near silence.
 */
using Tallyvale.Audio;
using Tallyvale.Engine.Audio;

namespace Tallyvale.Tests.Audio;

public class MusicComposerTests
{
    /// <summary>
    /// Composed once on first use and shared by the tests of this class. The order must match the
    /// indices in Tracks.
    /// </summary>
    private static readonly Lazy<AudioClip[]> Loops = new(() => new[] { MusicComposer.Menu(), MusicComposer.Run() });

    public static TheoryData<int, string> Tracks => new() { { 0, "music_menu" }, { 1, "music_run" } };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Each_loop_is_long_quiet_enough_as_loud_as_the_effects_and_seamless(int index, string name)
    {
        var clip = Loops.Value[index];
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 30f, 60f);
        var d = clip.Data;
        double peak = 0, sum = 0, maxStep = 0;
        for (int i = 0; i < d.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(d[i]));
            sum += d[i] * (double)d[i];
            if (i > 0) maxStep = Math.Max(maxStep, Math.Abs(d[i] - d[i - 1]));
        }
        // A peak below -3 dB means samples under about 0.708. A silent clip would pass this, but
        // it fails the loudness range below.
        Assert.True(20 * Math.Log10(peak) < -3, $"peak {peak}");
        // The mean of the squares takes a factor of 10, which equals 20 times the logarithm of the
        // RMS. The 3 dB allowed either way is a factor of about 1.41 in level.
        double rmsDb = 10 * Math.Log10(sum / d.Length);
        Assert.InRange(rmsDb, EffectsRmsDb() - 3, EffectsRmsDb() + 3);
        // Wrapping from the last sample to the first is no bigger a step than the music takes anyway.
        Assert.True(Math.Abs(d[0] - d[^1]) <= maxStep * 0.5, $"seam {Math.Abs(d[0] - d[^1])} of {maxStep}");
    }

    [Fact]
    public void The_same_music_is_composed_every_time()
    {
        var again = MusicComposer.Menu();
        Assert.True(again.Data.SequenceEqual(Loops.Value[0].Data));
    }

    /// <summary>
    /// The last sample may be at most 0.5 % of the peak, for example 0.002 for a peak of 0.4, since
    /// a clip cut off at a higher level ends in an audible click.
    /// </summary>
    [Fact]
    public void Every_synthesised_effect_ends_at_silence()
    {
        foreach (var s in Enum.GetValues<Sound>())
        {
            var d = Sfx.Synth(s).Data;
            float peak = 0;
            foreach (float v in d) peak = MathF.Max(peak, MathF.Abs(v));
            Assert.True(MathF.Abs(d[^1]) <= 0.005f * peak, $"{s}: last {d[^1]} of peak {peak}");
        }
    }

    /// <summary>The mean loudness of the effects over their own length, in dBFS.</summary>
    private static double EffectsRmsDb()
    {
        double total = 0;
        var all = Enum.GetValues<Sound>();
        foreach (var s in all)
        {
            var d = Sfx.Synth(s).Data;
            double sum = 0;
            foreach (float v in d) sum += v * (double)v;
            // Each effect's RMS is averaged before the logarithm is taken, so a long effect weighs
            // no more than a short one. Two effects at 0.1 and 0.3 average 0.2, about -14 dB.
            total += Math.Sqrt(sum / d.Length);
        }
        return 20 * Math.Log10(total / all.Length);
    }
}
