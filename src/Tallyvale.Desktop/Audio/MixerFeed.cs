namespace Tallyvale.Desktop.Audio;

/// <summary>Renders frames of the mix into an interleaved stereo span.</summary>
internal delegate void MixRender(Span<float> stereo);

/// <summary>
/// Feeds a mix to an output stream from the main thread: each <see cref="Pump"/> renders one whole buffer for every
/// buffer the stream has played (never part of one: the stream pads a short buffer with silence, which clicks),
/// and at most a few per call, so a long stall is not made up in one burst. Without a device it stays closed after
/// one warning and never renders.
/// </summary>
internal sealed class MixerFeed
{
    public const int MaxRefillsPerPump = 4;

    private readonly IAudioStream stream;
    private readonly MixRender render;
    private float[]? buffer;
    private int frames;

    public MixerFeed(IAudioStream stream, MixRender render)
    {
        this.stream = stream;
        this.render = render;
    }

    /// <summary>True while the stream is open and being fed.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Opens the stream, fills its buffers and starts it; false (after warning once) without a device.</summary>
    public bool Start(int sampleRate, int framesPerBuffer, Action<string> warn)
    {
        if (IsOpen) Stop();
        string? failure = stream.Open(sampleRate, framesPerBuffer);
        if (failure is not null)
        {
            stream.Close();
            warn($"Audio output unavailable ({failure}); the game runs silent.");
            return false;
        }
        frames = Math.Max(1, stream.FramesPerBuffer);
        buffer = new float[frames * 2];
        IsOpen = true;
        Pump();
        stream.Play();
        return true;
    }

    /// <summary>Refills every played buffer, up to <see cref="MaxRefillsPerPump"/>; returns how many it filled.</summary>
    public int Pump()
    {
        if (!IsOpen) return 0;
        int filled = 0;
        while (filled < MaxRefillsPerPump && stream.NeedsBuffer)
        {
            Fill();
            filled++;
        }
        return filled;
    }

    public void Stop()
    {
        if (IsOpen) stream.Close();
        IsOpen = false;
        buffer = null;
    }

    private void Fill()
    {
        render(buffer);
        stream.Write(buffer!, frames);
    }
}
