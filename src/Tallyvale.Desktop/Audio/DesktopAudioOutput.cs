using System.Runtime.InteropServices;
using Raylib_cs;
using Tallyvale.Engine;
using Tallyvale.Engine.Audio;

namespace Tallyvale.Desktop.Audio;

/// <summary>
/// Feeds the context's <see cref="AudioMixer"/> to one raylib audio stream from the main thread: each
/// <see cref="Pump"/> refills the stream's free buffers. No native callback is involved, so no managed delegate can
/// be collected under the audio thread. Without an audio device everything stays silent after one warning, and the
/// mixer keeps advancing playback with the frame time. Also lends raylib's decoders to the engine for compressed
/// audio resources (OGG, MP3, FLAC).
/// </summary>
public static class DesktopAudioOutput
{
    /// <summary>Frames per stream buffer: about 46 ms at 44.1 kHz; raylib double-buffers, so a slow frame does not starve it.</summary>
    public const int BufferFrames = 2048;
    public const int SampleRate = 44100;
    private const int MaxRefillsPerPump = 4;

    private static AudioStream stream;
    private static float[]? buffer;
    private static GCHandle pin;
    private static AudioMixer? mixer;
    private static bool deviceOpen;

    /// <summary>True while a device is open and the stream is being fed.</summary>
    public static bool IsOpen { get; private set; }

    /// <summary>Opens the audio device and the stream for the context; safe to call without a device.</summary>
    public static void Start(EngineContext context)
    {
        if (mixer is not null) Stop();
        mixer = context.Get<AudioMixer>();
        mixer.SampleRate = SampleRate;
        AudioClip.ExternalDecoder = Decode;
        try
        {
            Raylib.InitAudioDevice();
            deviceOpen = Raylib.IsAudioDeviceReady();
            if (!deviceOpen)
            {
                Fail(context, "no audio device could be opened");
                return;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Fail(context, "the audio stream could not be created");
                return;
            }
            buffer = new float[BufferFrames * 2];
            pin = GCHandle.Alloc(buffer, GCHandleType.Pinned);
            IsOpen = true;
            mixer.OutputAttached = true;
            Pump();
            Raylib.PlayAudioStream(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            deviceOpen = false;
            Fail(context, e.Message);
        }
    }

    /// <summary>Call once per frame after the engine step: renders the mix into every buffer raylib has played.</summary>
    public static unsafe void Pump()
    {
        if (!IsOpen || mixer is null || buffer is null) return;
        for (int i = 0; i < MaxRefillsPerPump && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Render(buffer);
            Raylib.UpdateAudioStream(stream, (void*)pin.AddrOfPinnedObject(), BufferFrames);
        }
    }

    /// <summary>Closes the stream and the device; the mixer goes back to advancing with the frame time.</summary>
    public static void Stop()
    {
        if (IsOpen)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            stream = default;
        }
        if (pin.IsAllocated) pin.Free();
        buffer = null;
        if (deviceOpen) Raylib.CloseAudioDevice();
        deviceOpen = false;
        if (mixer is not null) mixer.OutputAttached = false;
        mixer = null;
        IsOpen = false;
        AudioClip.ExternalDecoder = null;
    }

    private static void Fail(EngineContext context, string why)
    {
        context.Log.Warning($"Audio output unavailable ({why}); the game runs silent.");
        if (deviceOpen) Raylib.CloseAudioDevice();
        deviceOpen = false;
        IsOpen = false;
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
