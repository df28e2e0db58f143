namespace Tallyvale.Desktop.Audio;

/// <summary>A double-buffered output stream of interleaved stereo floats: raylib's, or a recording one in tests.</summary>
internal interface IAudioStream
{
    /// <summary>Opens the device and the stream; returns why not when it cannot (no device, no stream), else null.</summary>
    string? Open(int sampleRate, int framesPerBuffer);

    /// <summary>Frames each buffer holds once open; the device may use bigger buffers than asked for.</summary>
    int FramesPerBuffer { get; }

    /// <summary>A buffer has been played and waits for frames.</summary>
    bool NeedsBuffer { get; }

    /// <summary>Fills the waiting buffer with frames interleaved stereo samples.</summary>
    void Write(float[] stereo, int frames);

    void Play();

    /// <summary>Closes the stream and the device; safe after a failed open.</summary>
    void Close();
}
