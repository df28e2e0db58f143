namespace Tallyvale.Engine.Audio;

/// <summary>
/// Sound data held in memory as interleaved float samples. Clips are made from samples (synthesis) or decoded from
/// app resources; the mixer resamples them to its own rate, so any rate works.
/// </summary>
public sealed class AudioClip
{
    internal readonly float[] data;

    /// <summary>A silent clip of the given length in sample frames.</summary>
    public AudioClip(string name, int lengthSamples, int channels, int frequency)
        : this(name, new float[Checked(lengthSamples, channels, frequency) * channels], channels, frequency) { }

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        Channels = channels;
        Frequency = frequency;
        this.data = data;
        Samples = data.Length / channels;
    }

    /// <summary>A clip holding a copy of the interleaved samples; a trailing partial frame is dropped.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        int frames = Checked(interleaved.Length / Math.Max(1, channels), channels, frequency);
        var copy = interleaved[..(frames * channels)].ToArray();
        return new AudioClip(name, copy, channels, frequency);
    }

    /// <summary>Takes the array without copying: the caller hands it over.</summary>
    internal static AudioClip Wrap(string name, float[] interleaved, int channels, int frequency)
    {
        Checked(interleaved.Length / Math.Max(1, channels), channels, frequency);
        if (interleaved.Length % channels != 0) Array.Resize(ref interleaved, interleaved.Length / channels * channels);
        return new AudioClip(name, interleaved, channels, frequency);
    }

    public string Name { get; set; }
    public int Channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }
    /// <summary>Length in sample frames (one sample per channel each).</summary>
    public int Samples { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>The interleaved samples, read-only.</summary>
    public ReadOnlySpan<float> Data => data;

    /// <summary>Copies interleaved samples from the given frame on; false when they do not fit.</summary>
    public bool GetData(Span<float> destination, int offsetSamples)
    {
        long start = (long)offsetSamples * Channels;
        if (offsetSamples < 0 || start + destination.Length > data.Length) return false;
        data.AsSpan((int)start, destination.Length).CopyTo(destination);
        return true;
    }

    /// <summary>Overwrites interleaved samples from the given frame on; false when they do not fit.</summary>
    public bool SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        long start = (long)offsetSamples * Channels;
        if (offsetSamples < 0 || start + source.Length > data.Length) return false;
        source.CopyTo(data.AsSpan((int)start));
        return true;
    }

    /// <summary>
    /// Decodes formats the engine cannot read itself (compressed audio); set by the platform backend.
    /// Gets the file extension (".ogg") and the bytes; null when it cannot decode them. One per context.
    /// </summary>
    public static Func<string, byte[], AudioClip?>? ExternalDecoder
    {
        get => EngineContext.HasCurrent ? EngineContext.Current.Get<DecoderSlot>().Decode : null;
        set { if (EngineContext.HasCurrent) EngineContext.Current.Get<DecoderSlot>().Decode = value; }
    }

    private sealed class DecoderSlot { public Func<string, byte[], AudioClip?>? Decode; }

    /// <summary>The clip of an app resource ("Tallyvale/Audio/sfx_pop"), decoded once per context; null when missing or unreadable.</summary>
    public static AudioClip? Load(string resourcePath) => EngineContext.Current.Get<AudioClipCache>().Load(resourcePath);

    public override string ToString() => $"{Name} ({Samples} x {Channels} @ {Frequency} Hz)";

    private static int Checked(int frames, int channels, int frequency)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "1 to 8 channels.");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "1 kHz to 384 kHz.");
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), frames, "A clip holds at least one frame.");
        return frames;
    }
}
