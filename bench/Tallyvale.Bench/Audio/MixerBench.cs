using BenchmarkDotNet.Attributes;
using Tallyvale.Engine;
using Tallyvale.Engine.Audio;

namespace Tallyvale.Bench.Audio;

/// <summary>
/// One second of the game's worst case: all twelve effect voices busy at jittered pitch (the resampler's slow path)
/// plus both music sources crossfading in stereo through their low-pass filters, rendered in the desktop output's
/// buffer size. Budget: 2 % of a core, 20 ms per second of sound.
/// </summary>
[SimpleJob(iterationCount: 5, warmupCount: 2)]
[MemoryDiagnoser]
public class MixerBench
{
    private const int Rate = 44100, Buffer = 2048;
    private readonly float[] output = new float[Buffer * 2];
    private HeadlessHost? host;
    private AudioMixer mixer = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new EngineOptions { DataFolder = null, EchoLogToStderr = false });
        mixer = host.Context.Get<AudioMixer>();
        mixer.OutputAttached = true;
        var rng = new Rng(7);
        for (int i = 0; i < 12; i++)
        {
            var s = new SceneObject("voice" + i).AddComponent<AudioSource>();
            s.Clip = Tone(220 + 90 * i, 0.4f, 1);
            s.Loop = true;
            s.Volume = 0.8f;
            s.Pitch = 1f + rng.Range(-0.04f, 0.04f);
            s.Play();
        }
        for (int i = 0; i < 2; i++)
        {
            var o = new SceneObject("music" + i);
            var s = o.AddComponent<AudioSource>();
            var lp = o.AddComponent<LowPassFilter>();
            lp.CutoffFrequency = 2400f;
            s.Clip = Tone(110 + 55 * i, 8f, 2);
            s.Loop = true;
            s.Volume = 0.4f;
            s.Pitch = 0.88f;
            s.Priority = 0;
            s.Play();
        }
    }

    private static AudioClip Tone(float hz, float seconds, int channels)
    {
        int frames = (int)(seconds * Rate);
        var d = new float[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            float v = 0.3f * MathF.Sin(2 * MathF.PI * hz * i / Rate) + 0.1f * MathF.Sin(2 * MathF.PI * 3 * hz * i / Rate);
            for (int c = 0; c < channels; c++) d[i * channels + c] = v;
        }
        return AudioClip.Create("tone", d, channels, Rate);
    }

    /// <summary>One second of output.</summary>
    [Benchmark]
    public void RenderOneSecond()
    {
        for (int done = 0; done < Rate; done += Buffer) mixer.Render(output);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}
