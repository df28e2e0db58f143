/*
 * Renders known signals through the mixer and compares the samples, levels and playback positions
 * with values worked out by hand. Constant and Sine make the clips, Source puts one on a scene
 * object, and the mixer of the test's context then fills interleaved stereo buffers, left sample
 * first, so frame i sits at 2 * i and 2 * i + 1. Output runs at 44100 frames a second, which turns
 * render times into frame counts. Most tests pull audio directly; the frame-time tests step the
 * host instead.
 */
using Tallyvale.Engine.Audio;

namespace Tallyvale.Engine.Tests.Audio;

public class AudioMixerTests : EngineTest
{
    private AudioMixer Mixer => Context.Get<AudioMixer>();

    /// <summary>
    /// NaN for right means "same as the left side", since any real number, 0 included, is a usable
    /// level. It matters only when channels is above 1.
    /// </summary>
    private static AudioClip Constant(float value, int frames, int channels = 1, int rate = 44100, float right = float.NaN)
    {
        var d = new float[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            d[i * channels] = value;
            if (channels > 1) d[i * channels + 1] = float.IsNaN(right) ? value : right;
        }
        return AudioClip.Create("c", d, channels, rate);
    }

    private static AudioClip Sine(float hz, float seconds, int rate = 44100)
    {
        var d = new float[(int)(seconds * rate)];
        for (int i = 0; i < d.Length; i++) d[i] = MathF.Sin(2 * MathF.PI * hz * i / rate);
        return AudioClip.Create("sine", d, 1, rate);
    }

    private AudioSource Source(AudioClip clip, float volume = 1f, bool loop = false, SceneObject? on = null)
    {
        var s = (on ?? new SceneObject("src")).AddComponent<AudioSource>();
        s.Clip = clip; s.Volume = volume; s.Loop = loop;
        return s;
    }

    /// <summary>
    /// Root mean square of one side; a full-scale sine gives about 0.707. skipFrames leaves out the
    /// start, where a filter is still settling.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> stereo, int channel, int skipFrames = 0)
    {
        double sum = 0; int n = 0;
        for (int i = skipFrames; i < stereo.Length / 2; i++) { sum += stereo[2 * i + channel] * (double)stereo[2 * i + channel]; n++; }
        return (float)Math.Sqrt(sum / n);
    }

    [Fact]
    public void MonoPlaysOnBothSidesAtItsVolumeAndStereoKeepsItsSides()
    {
        Source(Constant(0.5f, 1000), 0.5f).Play();
        Source(Constant(0.1f, 1000, 2, right: -0.2f)).Play();
        var buf = Mixer.RenderSeconds(0.01f);
        // Left is 0.5 * 0.5 + 0.1 = 0.35 and right is 0.25 - 0.2 = 0.05, so the mono clip is not
        // halved between the sides.
        Assert.Equal(0.25f + 0.1f, buf[0], 5);
        Assert.Equal(0.25f - 0.2f, buf[1], 5);
    }

    [Fact]
    public void OneShotEndsAfterItsLengthAndLeavesSilence()
    {
        var s = Source(Constant(0.5f, 441));
        s.Play();
        var buf = new float[2 * 600];
        Mixer.Render(buf);
        // A clip of 441 frames fills indexes 0 to 440, so 441 is the first silent frame. The
        // position returns to 0 at the end.
        Assert.Equal(0.5f, buf[2 * 440]);
        Assert.Equal(0f, buf[2 * 441]);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.TimeSamples);
    }

    /// <summary>
    /// The expected length is frames * 44100 / rate / pitch; in the last case 960 * 44100 / 48000 =
    /// 882, and 882 / 1.5 = 588.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 44100, 1000, 1000)]   // as recorded
    [InlineData(2.0f, 44100, 1000, 500)]    // twice as fast
    [InlineData(0.5f, 44100, 1000, 2000)]   // half speed
    [InlineData(1.0f, 22050, 1000, 2000)]   // half-rate clip is resampled up
    [InlineData(1.5f, 48000, 960, 588)]
    public void PitchAndClipRateSetTheDuration(float pitch, int rate, int frames, int expectedOutputFrames)
    {
        var s = Source(Constant(0.5f, frames, rate: rate));
        s.Pitch = pitch;
        s.Play();
        // The 20 extra frames let the clip end inside the buffer, so an overlong playback would
        // show up.
        var buf = new float[2 * (expectedOutputFrames + 20)];
        Mixer.Render(buf);
        int lastLoud = -1;
        for (int i = 0; i < buf.Length / 2; i++) if (buf[2 * i] > 0.25f) lastLoud = i;
        // The last loud frame may fall up to three early, which leaves room for the resampler's
        // handling of the clip's end.
        Assert.InRange(lastLoud, expectedOutputFrames - 3, expectedOutputFrames);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void ResamplerKeepsASineCleanAtOddPitch()
    {
        var s = Source(Sine(440, 0.5f), loop: true);
        s.Pitch = 0.88f;
        s.Play();
        var buf = Mixer.RenderSeconds(0.2f);
        // A 387.2 Hz sine of amplitude 1: RMS 0.707, and no sample jumps more than the slope allows.
        Assert.Equal(0.7071f, Rms(buf, 0), 2);
        // Pitch 0.88 turns 440 Hz into 387.2 Hz. The steepest step of that sine is 2π * 387.2 /
        // 44100, about 0.055, and 5% is added as tolerance. A click would exceed it.
        float maxStep = 2 * MathF.PI * 387.2f / 44100f * 1.05f;
        for (int i = 1; i < buf.Length / 2; i++) Assert.True(MathF.Abs(buf[2 * i] - buf[2 * i - 2]) <= maxStep, $"jump at {i}");
    }

    [Fact]
    public void LoopWrapsWithoutAGapAndKeepsPlaying()
    {
        var s = Source(Constant(0.5f, 100), loop: true);
        s.Play();
        var buf = Mixer.RenderSeconds(0.05f);
        Assert.All(Enumerable.Range(0, buf.Length), i => Assert.Equal(0.5f, buf[i]));
        Assert.True(s.IsPlaying);
        // 0.05 s is 2205 frames: 22 full passes of the 100-frame clip and 5 frames into the next.
        Assert.Equal(2205 % 100, s.TimeSamples);
    }

    [Theory]
    [InlineData(1.3f, 1)]
    [InlineData(0.7f, 2)]
    [InlineData(2.9f, 2)]
    public void ResampledLoopWrapsWithoutAGap(float pitch, int channels)
    {
        // The clip is only 37 frames long so that the loop point is crossed many times: at pitch
        // 1.3, 2205 output frames read about 2866 clip frames, or some 77 wraps. A faulty wrap
        // would show as a dip in the constant level.
        var s = Source(Constant(0.5f, 37, channels, right: 0.25f), loop: true);
        s.Pitch = pitch;
        s.Play();
        var buf = Mixer.RenderSeconds(0.05f);
        for (int i = 0; i < buf.Length / 2; i++)
        {
            Assert.Equal(0.5f, buf[2 * i], 5);
            Assert.Equal(channels == 2 ? 0.25f : 0.5f, buf[2 * i + 1], 5);
        }
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void MuteSilencesButPlaybackGoesOn()
    {
        var s = Source(Constant(0.5f, 44100));
        s.Mute = true;
        s.Play();
        var buf = Mixer.RenderSeconds(0.1f);
        Assert.All(buf, v => Assert.Equal(0f, v));
        Assert.Equal(4410, s.TimeSamples);
    }

    [Fact]
    public void VolumeChangesRampInsteadOfJumping()
    {
        var s = Source(Constant(1f, 44100), 1f);
        s.Play();
        // This first block plays at volume 1, so the change below starts from a settled gain.
        Mixer.Render(new float[2 * 64]);
        s.Volume = 0f;
        var buf = new float[2 * 100];
        Mixer.Render(buf);
        Assert.InRange(buf[0], 0.95f, 1f);
        // The ramp spans the rendered block: of 100 frames, the fiftieth is near half volume and
        // the last reaches 0.
        Assert.InRange(buf[2 * 50], 0.45f, 0.55f);
        Assert.Equal(0f, buf[2 * 99], 5);
    }

    [Theory]
    [InlineData(100f, 500f, 0.70f, 0.72f)]    // far below the cutoff: passes
    [InlineData(8000f, 500f, 0f, 0.01f)]      // far above: removed
    [InlineData(8000f, 22000f, 0.69f, 0.73f)] // wide open: passes
    public void LowPassFilterShapesTheSource(float hz, float cutoff, float minRms, float maxRms)
    {
        var o = new SceneObject("music");
        var s = Source(Sine(hz, 1f), loop: true, on: o);
        var f = o.AddComponent<LowPassFilter>();
        f.CutoffFrequency = cutoff;
        s.Play();
        var buf = Mixer.RenderSeconds(0.3f);
        // The first 2000 of 13230 frames are skipped so that the filter's start-up does not count
        // in the level.
        Assert.InRange(Rms(buf, 0, skipFrames: 2000), minRms, maxRms);
        Assert.Same(f, s.Filter);
    }

    [Fact]
    public void A_moving_cutoff_glides_through_the_block_instead_of_stepping()
    {
        var o = new SceneObject("music");
        var s = Source(Sine(3000, 1f), loop: true, on: o);
        var f = o.AddComponent<LowPassFilter>();
        f.CutoffFrequency = 22000f;
        s.Play();
        // One block with the filter wide open comes first, so the next one starts from 22000 Hz
        // and has to glide down to 300 Hz.
        Mixer.Render(new float[2 * 1024]);
        f.CutoffFrequency = 300f;
        var block = new float[2 * 1024];
        Mixer.Render(block);
        static double Level(float[] b, int from, int count)
        {
            double sum = 0;
            for (int i = from; i < from + count; i++) sum += b[2 * i] * (double)b[2 * i];
            return Math.Sqrt(sum / count);
        }
        // Open at the start of the block, closing toward its end.
        Assert.InRange(Level(block, 0, 64), 0.5, 0.8);
        // Three slices of 64 frames, a little over four cycles at 3000 Hz each, must get quieter
        // from start to middle to end. A cutoff that jumped at the block's start would fail the
        // first range.
        Assert.True(Level(block, 960, 64) < Level(block, 448, 64), $"{Level(block, 0, 64)} {Level(block, 448, 64)} {Level(block, 960, 64)}");
        Assert.True(Level(block, 448, 64) < Level(block, 0, 64));
        var next = new float[2 * 1024];
        Mixer.Render(next);
        Assert.True(Level(next, 512, 256) < 0.05);
    }

    [Fact]
    public void FilterAddedBeforeTheSourceAppliesToo()
    {
        var o = new SceneObject("music");
        var f = o.AddComponent<LowPassFilter>();
        var s = o.AddComponent<AudioSource>();
        Assert.Same(f, s.Filter);
        f.Enabled = false;
        s.Clip = Sine(8000, 0.5f); s.Loop = true; s.Play();
        f.CutoffFrequency = 200;
        // Filtered at 200 Hz, an 8000 Hz sine would all but vanish; the full 0.707 shows that a
        // disabled filter is bypassed.
        Assert.InRange(Rms(Mixer.RenderSeconds(0.1f), 0), 0.69f, 0.73f);
    }

    [Fact]
    public void SumIsClampedToFullScale()
    {
        for (int i = 0; i < 4; i++) Source(Constant(0.5f, 1000)).Play();
        var buf = Mixer.RenderSeconds(0.01f);
        // Four sources at 0.5 add up to 2, which must come out as 1.
        Assert.Equal(1f, buf.Max());
    }

    [Fact]
    public void OverTheVoiceBudgetTheLeastImportantAreSilentButAdvance()
    {
        Mixer.MaxVoices = 2;
        var low = Source(Constant(0.1f, 44100)); low.Priority = 200; low.Play();
        var high = Source(Constant(0.2f, 44100)); high.Priority = 0; high.Play();
        var mid = Source(Constant(0.4f, 44100)); mid.Priority = 128; mid.Play();
        var buf = Mixer.RenderSeconds(0.01f);
        // A lower Priority number is more important, so 0 and 128 get the two voices: 0.2 + 0.4 =
        // 0.6. The source at 200 is unheard, yet moves on by the 441 frames of 0.01 s.
        Assert.Equal(0.6f, buf[0], 5);
        Assert.Equal(441, low.TimeSamples);
    }

    [Fact]
    public void DeactivatingOrDestroyingStopsAndForgetsTheSource()
    {
        var o = new SceneObject("a");
        var s = Source(Constant(0.5f, 44100), on: o);
        s.Play();
        o.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.DoesNotContain(s, Mixer.Sources);
        s.Play(); // inactive: ignored
        Assert.False(s.IsPlaying);
        o.SetActive(true);
        SceneObject.DestroyImmediate(o);
        Assert.Empty(Mixer.Sources);
    }

    [Fact]
    public void WithoutAnOutputFrameTimeAdvancesPlayback()
    {
        // The clip lasts 0.5 s. Four steps of 0.1 s leave it playing near 0.4 s, and the fifth
        // reaches its end.
        var s = Source(Constant(0.5f, 44100 / 2));
        s.Play();
        Host.FrameTime = 0.1f;
        Host.Step(4);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.39f, 0.41f);
        Host.Step(1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void AttachedOutputAndPauseHoldThePosition()
    {
        var s = Source(Constant(0.5f, 44100));
        s.Play();
        // With an output attached, the position moves only when audio is rendered, so stepping
        // frames must not advance it as well. Pausing then makes rendering itself silent and
        // still.
        Mixer.OutputAttached = true;
        Host.Step(10);
        Assert.Equal(0, s.TimeSamples);
        Mixer.Paused = true;
        Assert.All(Mixer.RenderSeconds(0.01f), v => Assert.Equal(0f, v));
        Assert.Equal(0, s.TimeSamples);
    }

    [Fact]
    public void SteadyRenderingAllocatesNothing()
    {
        var o = new SceneObject("m");
        var music = Source(Sine(220, 2f), 0.5f, loop: true, on: o);
        o.AddComponent<LowPassFilter>().CutoffFrequency = 1200;
        music.Pitch = 0.9f;
        music.Play();
        for (int i = 0; i < 12; i++) { var v = Source(Sine(300 + i * 50, 0.3f), 0.3f, loop: true); v.Pitch = 1.03f; v.Play(); }
        var buf = new float[2 * 735];
        // The first render stays outside the measurement, so one-time set-up may allocate. The
        // counter covers this thread only, the one that renders.
        Mixer.Render(buf);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Mixer.Render(buf);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void RendersToAReadableWavFile()
    {
        Source(Constant(0.25f, 44100)).Play();
        string path = Path.Combine(Context.Options.DataFolder!, "mix.wav");
        Mixer.RenderToWav(path, 0.5f);
        var clip = WavFile.Decode(File.ReadAllBytes(path), "mix")!;
        Assert.Equal((2, 22050), (clip.Channels, clip.Samples));
        // Data is interleaved, so index 100 is the left sample of frame 50. The level must survive
        // the trip through the file exactly.
        Assert.Equal(0.25f, clip.Data[100]);
    }
}
