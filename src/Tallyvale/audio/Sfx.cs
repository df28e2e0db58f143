using Tallyvale.Engine;
using Tallyvale.Engine.Audio;
using Tallyvale.Engine.UI;

namespace Tallyvale.Audio;

/// <summary>
/// The game's sound player: twelve effect voices used in turn, and two music sources that crossfade between the
/// menu and the run track. Effects come from app resources (up to six variants) or are synthesised once at creation.
/// Each frame the music follows the game: muffled and quieter while paused or on the continue offer, slower and
/// darker in slow motion, ducked under fanfares; boost cue clips mark the shield and slow motion starting and ending.
/// </summary>
public sealed class Sfx : Component
{
    public const string Folder = "Tallyvale/Audio/";
    public const int VoiceCount = 12;
    public const float DefaultMusicVolume = 0.55f;
    public const float CrossfadeIn = 1.0f;
    public const float CrossfadeOut = 1.4f;

    private const string MutedKey = "tv_muted";
    private const string MusicMutedKey = "tv_music_muted";
    private const string MusicVolumeKey = "tv_music_vol";
    public const string MasterVolumeKey = "tv_master_vol";
    public const string EffectsVolumeKey = "tv_sfx_vol";
    private const float CoinGap = 0.045f, HitGap = 0.06f, PopGap = 0.05f;
    private const int MaxVariants = 6;

    internal readonly AudioSource[] voices = new AudioSource[VoiceCount];
    internal int nextVoice;
    internal AudioClip[][] clips = Array.Empty<AudioClip[]>();
    internal AudioClip? shieldOn, shieldOff, slowOn, slowOff;
    // The first play of a rate-limited sound is always accepted, even right after start-up.
    private float lastPop = float.NegativeInfinity, lastHit = float.NegativeInfinity, lastCoin = float.NegativeInfinity;
    internal readonly AudioSource[] music = new AudioSource[2];
    internal readonly LowPassFilter[] musicLp = new LowPassFilter[2];
    internal readonly float[] musicFade = new float[2];
    internal int musicActive;
    internal AudioClip? menuTrack, runTrack;
    internal float duckTimer;
    internal float duckLevel = 1f;
    internal float duckGain = 1f;
    internal float moodGain = 1f;
    internal float cutoff = 22000f;
    internal float pitch = 1f;
    private bool prevShield, prevSlow;
    private bool prevPlaying;
    private readonly Rng rng = new();

    /// <summary>Everything silent; stored as "tv_muted".</summary>
    public bool Muted
    {
        get => EngineContext.Current.Settings.GetInt(MutedKey, 0) == 1;
        set
        {
            bool was = Muted;
            Store(MutedKey, value);
            ApplyMute();
            if (was != value) MuteChanged?.Invoke();
        }
    }

    /// <summary>Raised when <see cref="Muted"/> changes (by M, the speaker or the settings), for the screens to show it.</summary>
    public event Action? MuteChanged;

    /// <summary>Music silent, effects still heard; stored as "tv_music_muted".</summary>
    public bool MusicMuted
    {
        get => EngineContext.Current.Settings.GetInt(MusicMutedKey, 0) == 1;
        set { Store(MusicMutedKey, value); ApplyMute(); }
    }

    /// <summary>Music volume 0..1, stored as "tv_music_vol"; a change is heard from the next frame.</summary>
    public float MusicVolume
    {
        get => Clamp01(EngineContext.Current.Settings.GetFloat(MusicVolumeKey, DefaultMusicVolume));
        set
        {
            var s = EngineContext.Current.Settings;
            s.SetFloat(MusicVolumeKey, Clamp01(value));
            s.Save();
        }
    }

    /// <summary>Every sound, 0..1, stored as "tv_master_vol"; the music follows from the next frame, effects from their next play.</summary>
    public float MasterVolume
    {
        get => Level(MasterVolumeKey);
        set => SetLevel(MasterVolumeKey, value);
    }

    /// <summary>The effects (not the music), 0..1, stored as "tv_sfx_vol".</summary>
    public float EffectsVolume
    {
        get => Level(EffectsVolumeKey);
        set => SetLevel(EffectsVolumeKey, value);
    }

    private static float Level(string key)
    {
        float v = EngineContext.Current.Settings.GetFloat(key, 1f);
        return float.IsFinite(v) ? Mathf.Clamp01(v) : 1f;
    }

    private static void SetLevel(string key, float value)
    {
        var s = EngineContext.Current.Settings;
        s.SetFloat(key, float.IsFinite(value) ? Mathf.Clamp01(value) : 1f);
        s.Save();
    }

    public override void Awake()
    {
        var pool = new SceneObject("Sfx Voices", Transform);
        for (int i = 0; i < VoiceCount; i++) voices[i] = NewSource(pool, 128);
        for (int i = 0; i < 2; i++)
        {
            var o = new SceneObject(i == 0 ? "Music A" : "Music B", Transform);
            var src = NewSource(o, 0);
            src.Loop = true;
            src.Volume = 0f;
            var lp = o.AddComponent<LowPassFilter>();
            lp.CutoffFrequency = 22000f;
            lp.Resonance = 1f;
            music[i] = src;
            musicLp[i] = lp;
        }
        ApplyMute();

        var all = Enum.GetValues<Sound>();
        clips = new AudioClip[all.Length][];
        var synth = EngineContext.Current.Get<SynthCache>();
        foreach (var s in all)
        {
            var found = LoadVariants("sfx_" + s.ToString().ToLowerInvariant());
            clips[(int)s] = found.Length > 0 ? found : new[] { synth.Get(s) };
        }
        shieldOn = AudioClip.Load(Folder + "sfx_shield_on");
        shieldOff = AudioClip.Load(Folder + "sfx_shield_off");
        slowOn = AudioClip.Load(Folder + "sfx_slow_on");
        slowOff = AudioClip.Load(Folder + "sfx_slow_off");
        menuTrack = AudioClip.Load(Folder + "music_menu");
        runTrack = AudioClip.Load(Folder + "music_run");
        if (menuTrack is null || runTrack is null) EngineContext.Current.Get<MusicCache>().Start();
    }

    /// <summary>Takes the composed loops for the tracks the resources left out, once they are ready.</summary>
    private void TakeComposedMusic()
    {
        if (menuTrack is not null && runTrack is not null) return;
        if (!EngineContext.Current.Get<MusicCache>().TryGet(out var menu, out var run)) return;
        menuTrack ??= menu;
        runTrack ??= run;
    }

    /// <summary>Plays an effect at a volume with a random pitch change of up to ± pitchJitter.</summary>
    public void Play(Sound s, float volume = 1f, float pitchJitter = 0f)
    {
        if ((uint)s >= (uint)clips.Length) return;
        float now = Time.UnscaledSeconds;
        switch (s)
        {
            case Sound.Coin when now - lastCoin < CoinGap: return;
            case Sound.Hit when now - lastHit < HitGap: return;
            case Sound.Pop when now - lastPop < PopGap: return;
            case Sound.Coin: lastCoin = now; break;
            case Sound.Hit: lastHit = now; break;
            case Sound.Pop: lastPop = now; break;
        }
        var variants = clips[(int)s];
        var clip = variants.Length == 1 ? variants[0] : variants[rng.Next(variants.Length)];
        float jitter = MathF.Abs(pitchJitter);
        PlayClip(clip, volume, 1f + (jitter > 0f ? rng.Range(-jitter, jitter) : 0f));
        if (s is Sound.LevelUp or Sound.Victory) Duck(0.5f, clip.Length * 0.9f);
        else if (s == Sound.GameOver) Duck(0.2f, clip.Length + 0.4f);
    }

    /// <summary>The run the music follows; none is the menu's music.</summary>
    public IRunMood? Run { get; set; }

    /// <summary>Follows the run controller on unscaled time, so the music goes on while the game is paused.</summary>
    public override void Update()
    {
        TakeComposedMusic();
        // M mutes and unmutes, except while the player is typing.
        if (EngineContext.Current.Input.GetKeyDown(Key.M) && EventSystem.Current?.IsTyping != true) Muted = !Muted;
        var run = Run;
        Tick(Time.UnscaledDeltaTime, run?.RunPlaying ?? false, run?.RunReviving ?? false,
            run?.Paused ?? false, run?.ShieldActive ?? false, run?.SlowRemaining01 ?? 0f);
    }

    /// <summary>
    /// One frame of the music mixer and the boost cues for the given unscaled frame time and run state:
    /// playing (a run is on), reviving (the continue offer), paused, the shield up, the slow motion left 0..1.
    /// </summary>
    internal void Tick(float dt, bool playing, bool reviving, bool paused, bool shield, float slowRemaining01)
    {
        bool slow = false;
        if (playing)
        {
            slow = slowRemaining01 > 0f;
            if (prevPlaying)
            {
                if (shield && !prevShield) PlayClip(shieldOn, 0.7f, 1f);
                if (!shield && prevShield) PlayClip(shieldOff, 0.9f, 1f);
                if (slow && !prevSlow) PlayClip(slowOn, 0.7f, 1f);
                if (!slow && prevSlow) PlayClip(slowOff, 0.6f, 1f);
            }
        }
        prevShield = shield;
        prevSlow = slow;
        prevPlaying = playing;

        bool runMusic = playing || reviving;
        var track = runMusic ? runTrack ?? menuTrack : menuTrack ?? runTrack;
        if (track is not null && !ReferenceEquals(music[musicActive].Clip, track)) SwitchTo(track);

        float gainTarget, cutoffTarget, pitchTarget = 1f;
        if (paused) { gainTarget = 0.45f; cutoffTarget = 900f; }
        else if (reviving) { gainTarget = 0.6f; cutoffTarget = 1200f; }
        else
        {
            gainTarget = 1f;
            cutoffTarget = slow ? 2400f : 22000f;
            if (slow) pitchTarget = 0.88f;
        }
        moodGain = Mathf.MoveTowards(moodGain, gainTarget, 1.5f * dt);
        pitch = Mathf.MoveTowards(pitch, pitchTarget, 0.5f * dt);
        cutoff = MathF.Exp(Mathf.MoveTowards(MathF.Log(cutoff), MathF.Log(cutoffTarget), 4f * dt));
        // Land exactly on the target despite the round trip through the logarithm.
        if (MathF.Abs(cutoff - cutoffTarget) < 0.01f) cutoff = cutoffTarget;

        if (duckTimer > 0f)
        {
            duckTimer -= dt;
            duckGain = Mathf.MoveTowards(duckGain, duckLevel, 6f * dt);
        }
        else
        {
            duckLevel = 1f;
            duckGain = Mathf.MoveTowards(duckGain, 1f, 1.2f * dt);
        }

        float volume = MusicVolume * MasterVolume * moodGain * duckGain;
        for (int i = 0; i < 2; i++)
        {
            var src = music[i];
            if (src.Clip is null) continue;
            bool active = i == musicActive;
            musicFade[i] = Mathf.MoveTowards(musicFade[i], active ? 1f : 0f, active ? dt / CrossfadeIn : dt / CrossfadeOut);
            src.Volume = volume * MathF.Sin(musicFade[i] * MathF.PI / 2f);
            src.Pitch = pitch;
            musicLp[i].CutoffFrequency = cutoff;
            if (!active && musicFade[i] <= 0f && src.IsPlaying) src.Stop();
        }
    }

    private void ApplyMute()
    {
        bool muted = Muted, musicMuted = muted || MusicMuted;
        foreach (var v in voices) if (v is not null) v.Mute = muted;
        foreach (var m in music) if (m is not null) m.Mute = musicMuted;
    }

    /// <summary>The next voice, cutting off the oldest sound when all are busy.</summary>
    private void PlayClip(AudioClip? clip, float volume, float pitchMul)
    {
        if (clip is null) return;
        var v = voices[nextVoice];
        nextVoice = (nextVoice + 1) % VoiceCount;
        v.Stop();
        v.Clip = clip;
        v.Volume = Clamp01(volume) * EffectsVolume * MasterVolume;
        v.Pitch = pitchMul;
        v.Play();
    }

    /// <summary>Ducking only ever deepens and lengthens while it lasts.</summary>
    private void Duck(float level, float seconds)
    {
        duckTimer = MathF.Max(duckTimer, seconds);
        duckLevel = MathF.Min(duckLevel, level);
    }

    private void SwitchTo(AudioClip clip)
    {
        int o = 1 - musicActive;
        var src = music[o];
        if (!(ReferenceEquals(src.Clip, clip) && src.IsPlaying))
        {
            src.Clip = clip;
            src.Volume = 0f;
            musicFade[o] = 0f;
            src.Play();
        }
        musicActive = o;
    }

    private static AudioSource NewSource(SceneObject on, int priority)
    {
        // Sources never start on their own and have no position, so there is nothing spatial to switch off.
        var s = on.AddComponent<AudioSource>();
        s.Priority = priority;
        return s;
    }

    /// <summary>name, then name_2 .. name_6, stopping at the first missing one; name itself may be missing.</summary>
    private static AudioClip[] LoadVariants(string name)
    {
        var found = new List<AudioClip>(MaxVariants);
        var first = AudioClip.Load(Folder + name);
        if (first is not null) found.Add(first);
        for (int i = 2; i <= MaxVariants; i++)
        {
            var clip = AudioClip.Load(Folder + name + "_" + i);
            if (clip is null) break;
            found.Add(clip);
        }
        return found.ToArray();
    }

    private static void Store(string key, bool on)
    {
        var s = EngineContext.Current.Settings;
        s.SetInt(key, on ? 1 : 0);
        s.Save();
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? DefaultMusicVolume : Mathf.Clamp01(v);
}
