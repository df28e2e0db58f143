namespace Tallyvale.Engine.Audio;

/// <summary>
/// Plays one clip at a time through the context's <see cref="AudioMixer"/>: volume, pitch (speed and pitch together),
/// looping, mute and a priority for when more sources play than the mixer mixes. Sources are heard the same from
/// everywhere (no spatial position). Deactivating the object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private int priority = 128;

    // Playback state, owned by the mixer.
    internal LowPassFilter? filter;
    internal bool playing;
    internal double position;
    internal float gainL, gainR;
    internal bool gainPrimed;
    internal float z1L, z2L, z1R, z2R;
    // The cutoff the last block ended on; the next block glides from it (0 before the first block).
    internal float lpCutoff;
    internal long startOrder;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            playing = false;
            position = 0;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume { get => volume; set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume; }

    /// <summary>Playback speed, 0..3; 1 plays the clip as recorded.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : pitch; }

    public bool Loop { get; set; }

    /// <summary>A muted source keeps playing silently.</summary>
    public bool Mute { get; set; }

    /// <summary>0 (most important) .. 256 (least); decides which sources are mixed when there are too many.</summary>
    public int Priority { get => priority; set => priority = Math.Clamp(value, 0, 256); }

    public bool IsPlaying => playing;

    /// <summary>Playback position in seconds of the clip.</summary>
    public float Time
    {
        get => clip is null ? 0f : (float)(position / clip.Frequency);
        set => TimeSamples = clip is null ? 0 : (int)(value * clip.Frequency);
    }

    /// <summary>Playback position in sample frames of the clip.</summary>
    public int TimeSamples
    {
        get => (int)position;
        set => position = clip is null ? 0 : Math.Clamp(value, 0, clip.Samples - 1);
    }

    /// <summary>The low-pass filter on this object, if any.</summary>
    public LowPassFilter? Filter => filter;

    /// <summary>Starts the clip from the beginning; nothing without a clip or while the object is inactive.</summary>
    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled) return;
        position = 0;
        playing = true;
        gainPrimed = false;
        z1L = z2L = z1R = z2R = 0f;
        startOrder = EngineContext.Current.Get<AudioMixer>().NextStartOrder();
    }

    public void Stop()
    {
        playing = false;
        position = 0;
    }

    public override void Awake() => filter = GetComponent<LowPassFilter>();

    public override void OnEnable() => EngineContext.Current.Get<AudioMixer>().Register(this);

    public override void OnDisable()
    {
        Stop();
        EngineContext.Current.Find<AudioMixer>()?.Unregister(this);
    }

    public override void OnDestroy()
    {
        Stop();
        if (EngineContext.HasCurrent) EngineContext.Current.Find<AudioMixer>()?.Unregister(this);
    }
}
