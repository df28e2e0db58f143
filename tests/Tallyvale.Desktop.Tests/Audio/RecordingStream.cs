using Tallyvale.Desktop.Audio;

namespace Tallyvale.Desktop.Tests.Audio;

/// <summary>An output stream that keeps what it is given; tests set how many buffers it has played.</summary>
internal sealed class RecordingStream : IAudioStream
{
    private readonly string? failure;
    private readonly int? deviceFrames;

    /// <param name="failure">Why opening fails (no device), or null.</param>
    /// <param name="deviceFrames">The buffer size the device really uses, when it differs from the one asked for.</param>
    public RecordingStream(string? failure = null, int? deviceFrames = null)
    {
        this.failure = failure;
        this.deviceFrames = deviceFrames;
    }

    /// <summary>Played buffers waiting for frames; a new stream has both of its buffers free.</summary>
    public int Free { get; set; } = 2;
    public List<float[]> Written { get; } = new();
    public List<string> Calls { get; } = new();
    public int FramesPerBuffer { get; private set; }
    public bool NeedsBuffer => Free > 0;

    public string? Open(int sampleRate, int framesPerBuffer)
    {
        Calls.Add("open");
        FramesPerBuffer = deviceFrames ?? framesPerBuffer;
        return failure;
    }

    public void Write(float[] stereo, int frames)
    {
        if (Free == 0) throw new InvalidOperationException("written while no buffer was free");
        Free--;
        Calls.Add("write");
        Written.Add(stereo.AsSpan(0, frames * 2).ToArray());
    }

    public void Play() => Calls.Add("play");
    public void Close() => Calls.Add("close");

    /// <summary>Every sample written, in order.</summary>
    public float[] AllSamples() => Written.SelectMany(b => b).ToArray();
}
