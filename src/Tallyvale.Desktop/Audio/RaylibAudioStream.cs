/*
 * Plays rendered audio through raylib: Open makes the device and stream, Write fills each buffer
 * that NeedsBuffer reports as played, and Close releases both. Two flags record how far Open got,
 * so later calls skip native work.
 */
using Raylib_cs;

namespace Tallyvale.Desktop.Audio;

/// <summary>raylib's audio device with one 32-bit float stereo stream.</summary>
internal sealed class RaylibAudioStream : IAudioStream
{
    private AudioStream stream;
    private bool deviceOpen, streamOpen;

    public int FramesPerBuffer { get; private set; }

    public bool NeedsBuffer => streamOpen && Raylib.IsAudioStreamProcessed(stream);

    public string? Open(int sampleRate, int framesPerBuffer)
    {
        try
        {
            Raylib.InitAudioDevice();
            deviceOpen = Raylib.IsAudioDeviceReady();
            if (!deviceOpen) return "no audio device could be opened";
            // Applies only to streams loaded afterwards, so it comes before LoadAudioStream.
            Raylib.SetAudioStreamBufferSizeDefault(framesPerBuffer);
            stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
            // deviceOpen stays true on this failure, so the caller's Close still shuts the device.
            if (!Raylib.IsAudioStreamValid(stream)) return "the audio stream could not be created";
            streamOpen = true;
            FramesPerBuffer = framesPerBuffer;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Keeps Close from calling into a library that failed to load.
            deviceOpen = false;
            return e.Message;
        }
    }

    /// <summary>
    /// frames counts stereo pairs: 2048 frames read 4096 floats.
    /// </summary>
    public unsafe void Write(float[] stereo, int frames)
    {
        if (!streamOpen) return;
        // raylib copies the frames before it returns.
        fixed (float* p = stereo) Raylib.UpdateAudioStream(stream, p, frames);
    }

    public void Play()
    {
        if (streamOpen) Raylib.PlayAudioStream(stream);
    }

    public void Close()
    {
        // The stream is unloaded before its device closes; the cleared flags make a second Close
        // do nothing.
        if (streamOpen)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            stream = default;
        }
        streamOpen = false;
        if (deviceOpen) Raylib.CloseAudioDevice();
        deviceOpen = false;
    }
}
