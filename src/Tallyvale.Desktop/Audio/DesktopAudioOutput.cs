using Raylib_cs;
using Tallyvale.Engine;
using Tallyvale.Engine.Audio;

namespace Tallyvale.Desktop.Audio;

/// <summary>
/// Feeds the context's <see cref="AudioMixer"/> to one raylib audio stream from the main thread: each
/// <see cref="Pump"/> refills the stream's free buffers. No native callback is involved, so no managed delegate can
/// be collected under the audio thread. Without an audio device everything stays silent after one warning, and the
/// mixer keeps advancing playback with the frame time. Also lends raylib's decoders to the engine for compressed
/// audio resources (OGG, MP3, FLAC). One per window, for its context.
/// </summary>
public sealed class DesktopAudioOutput : IDisposable
{
    /// <summary>Frames per stream buffer: about 46 ms at 44.1 kHz; raylib double-buffers, so a slow frame does not starve it.</summary>
    public const int BufferFrames = 2048;
    public const int SampleRate = 44100;

    private MixerFeed? feed;
    private AudioMixer? mixer;

    /// <summary>True while a device is open and the stream is being fed.</summary>
    public bool IsOpen => feed?.IsOpen == true;

    /// <summary>Opens the audio device and the stream for the context (its current one); safe without a device.</summary>
    public DesktopAudioOutput(EngineContext context)
    {
        mixer = context.Get<AudioMixer>();
        mixer.SampleRate = SampleRate;
        AudioClip.ExternalDecoder = Decode;
        feed = new MixerFeed(new RaylibAudioStream(), mixer.Render);
        mixer.OutputAttached = feed.Start(SampleRate, BufferFrames, context.Log.Warning);
    }

    /// <summary>Call once per frame after the engine step: renders the mix into every buffer raylib has played.</summary>
    public void Pump() => feed?.Pump();

    /// <summary>Closes the stream and the device; the mixer goes back to advancing with the frame time.</summary>
    public void Dispose()
    {
        feed?.Stop();
        feed = null;
        if (mixer is not null) mixer.OutputAttached = false;
        mixer = null;
        AudioClip.ExternalDecoder = null;
    }

    /// <summary>Compressed audio through raylib's own decoders; WAV never gets here.</summary>
    private static unsafe AudioClip? Decode(string extension, byte[] bytes)
    {
        if (extension is not (".ogg" or ".mp3" or ".flac" or ".qoa")) return null;
        Wave wave = Raylib.LoadWaveFromMemory(extension, bytes);
        try
        {
            if (!Raylib.IsWaveValid(wave) || wave.Channels is 0 or > 8) return null;
            float* samples = Raylib.LoadWaveSamples(wave);
            if (samples is null) return null;
            try
            {
                int count = checked((int)(wave.SampleCount * wave.Channels));
                return AudioClip.Create("decoded", new ReadOnlySpan<float>(samples, count), (int)wave.Channels, (int)wave.SampleRate);
            }
            finally { Raylib.UnloadWaveSamples(samples); }
        }
        finally { Raylib.UnloadWave(wave); }
    }
}
