/*
 * Tests the sound player's clip loading, voice pool, rate limits, ducking, stored settings, music
 * crossfades and mood filter. Most tests call Tick by hand on a disabled player, so time advances
 * by exact amounts; its arguments are the time step, playing, reviving, paused, shield on and slow
 * motion left. Tests made with manual: false let the host's frames drive the player. Resources
 * have to be written before NewSfx, and the expected numbers follow from the player's rates per
 * second.
 */
using Tallyvale.Audio;
using Tallyvale.Engine;
using Tallyvale.Engine.Audio;
using Tallyvale.Engine.Storage;

namespace Tallyvale.Tests.Audio;

public class SfxTests : SfxTestBase
{
    [Fact]
    public void WithoutResourcesEveryEffectIsSynthesisedAndNoMusicOrCuePlays()
    {
        var sfx = NewSfx(manual: false);
        foreach (var s in Enum.GetValues<Sound>())
        {
            var only = Assert.Single(sfx.clips[(int)s]);
            Assert.Equal(s.ToString().ToLowerInvariant(), only.Name);
        }
        Assert.All(sfx.voices, v => Assert.Equal((128, false, false), (v.Priority, v.IsPlaying, v.Loop)));
        // The pool has 12 separate voices, a number the index arithmetic in later tests relies on.
        Assert.Equal(12, sfx.voices.Distinct().Count());
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal((0, true, 0f), (sfx.music[i].Priority, sfx.music[i].Loop, sfx.music[i].Volume));
            Assert.Equal((22000f, 1f), (sfx.musicLp[i].CutoffFrequency, sfx.musicLp[i].Resonance));
            Assert.Same(sfx.musicLp[i], sfx.music[i].Filter);
        }
        Assert.Equal(new[] { "Sfx Voices", "Music A", "Music B" }, Enumerable.Range(0, sfx.Transform.ChildCount).Select(i => sfx.Transform.GetChild(i).SceneObject.Name));
        Host.Step(30);
        Assert.All(sfx.music, m => Assert.False(m.IsPlaying));
        // Switching the component off leaves Tick to the test. The second call raises the shield
        // and starts slow motion during play, which would sound two cues if their files existed;
        // cues have no synthesised substitute.
        sfx.Enabled = false;
        sfx.Tick(0.1f, true, false, false, false, 0f);
        sfx.Tick(0.1f, true, false, false, true, 1f);
        Assert.Equal(0, Playing(sfx));
    }

    /// <summary>
    /// Both players hold the same clip object, so a second player does not synthesise the effects
    /// again.
    /// </summary>
    [Fact]
    public void SynthesisedClipsAreSharedWithinTheContext()
    {
        var a = NewSfx();
        var b = NewSfx();
        Assert.Same(a.clips[(int)Sound.Boost][0], b.clips[(int)Sound.Boost][0]);
    }

    [Fact]
    public void VariantsAreFoundInOrderAndStopAtTheFirstGap()
    {
        AudioResource("sfx_pop", 0.1f);
        AudioResource("sfx_pop_2", 0.2f);
        AudioResource("sfx_pop_4", 0.3f);       // behind the gap: never used
        AudioResource("sfx_wrong_2", 0.1f);     // numbered variants count without the plain one
        AudioResource("sfx_coin_3", 0.1f);      // but not past a missing _2
        var sfx = NewSfx();
        Assert.Equal(new[] { "sfx_pop", "sfx_pop_2" }, sfx.clips[(int)Sound.Pop].Select(c => c.Name));
        Assert.Equal("sfx_wrong_2", Assert.Single(sfx.clips[(int)Sound.Wrong]).Name);
        Assert.Equal("coin", Assert.Single(sfx.clips[(int)Sound.Coin]).Name);
    }

    [Fact]
    public void AllSixVariantsAreUsedAndChosenAtRandom()
    {
        AudioResource("sfx_hit");
        // Together with the plain file this writes seven variants. The player takes six, so
        // sfx_hit_7 is left out.
        for (int i = 2; i <= 7; i++) AudioResource("sfx_hit_" + i);
        var sfx = NewSfx();
        Assert.Equal(6, sfx.clips[(int)Sound.Hit].Length);
        var heard = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            // Longer than the 0.06 s gap for hits, so none of the 200 plays is dropped.
            Host.StepSeconds(0.07f);
            sfx.Play(Sound.Hit, 1f, 0f);
            // Steps back one place in the ring of 12 to the voice just used: nextVoice 3 gives 2,
            // and 0 gives 11.
            heard.Add(sfx.voices[(sfx.nextVoice + 11) % 12].Clip!.Name);
        }
        Assert.Equal(6, heard.Count);
    }

    [Theory]
    [InlineData(Sound.Coin, 0.045f)]
    [InlineData(Sound.Hit, 0.06f)]
    [InlineData(Sound.Pop, 0.05f)]
    public void RateLimitedSoundsDropRepeatsWithinTheirGap(Sound s, float gap)
    {
        var sfx = NewSfx();
        // Frames of 0.01 s put the first three attempts at 0, 0.01 and 0.02 s, inside the shortest
        // gap tested. A dropped play takes no voice, so nextVoice counts the accepted ones as long
        // as it has not wrapped.
        Host.FrameTime = 0.01f;
        sfx.Play(s, 1f, 0f);          // the very first play is accepted at once
        Host.Step(1); sfx.Play(s, 1f, 0f);
        Host.Step(1); sfx.Play(s, 1f, 0f);
        Assert.Equal(1, sfx.nextVoice);
        Host.StepSeconds(gap);
        sfx.Play(s, 1f, 0f);
        Assert.Equal(2, sfx.nextVoice);
        // Time scale 0 (pause) does not stop the clock the limits use.
        Time.TimeScale = 0f;
        Host.StepSeconds(gap + 0.01f);
        sfx.Play(s, 1f, 0f);
        Assert.Equal(3, sfx.nextVoice);
    }

    /// <summary>
    /// The attempts come at 0, 0.02 and 0.04 s, just inside the coin gap of 0.045 s.
    /// </summary>
    [Fact]
    public void ThreeCoinsWithinFortyMillisecondsMakeOneSound()
    {
        var sfx = NewSfx();
        Host.FrameTime = 0.02f;
        for (int i = 0; i < 3; i++) { sfx.Play(Sound.Coin, 1f, 0f); Host.Step(1); }
        Assert.Equal(1, Playing(sfx));
    }

    [Fact]
    public void VoicesAreUsedInTurnAndTheOldestIsCutOff()
    {
        var sfx = NewSfx();
        // Correct has no rate limit, so twelve plays at one moment fill the whole pool.
        for (int i = 0; i < 12; i++) sfx.Play(Sound.Correct, 1f, 0f);
        Assert.Equal(12, Playing(sfx));
        var mixer = Context.Get<AudioMixer>();
        // Moves the voices away from position 0, so that the 0 read from voice 0 below proves a
        // restart. The thirteenth play wraps around and replaces the oldest sound, leaving voice 1
        // alone.
        mixer.Advance(4410);
        sfx.Play(Sound.Wrong, 1f, 0f);
        Assert.Equal("wrong", sfx.voices[0].Clip!.Name);
        Assert.Equal(0, sfx.voices[0].TimeSamples);
        Assert.Equal("correct", sfx.voices[1].Clip!.Name);
        Assert.Equal(1, sfx.nextVoice);
    }

    [Theory]
    [InlineData(1.7f, 0f, 1f)]
    [InlineData(-0.2f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.6f)]
    public void PlayClampsTheVolumeAndKeepsPitchOneWithoutJitter(float volume, float jitter, float expected)
    {
        var sfx = NewSfx();
        sfx.Play(Sound.Click, volume, jitter);
        Assert.Equal((expected, 1f), (sfx.voices[0].Volume, sfx.voices[0].Pitch));
    }

    [Fact]
    public void PitchJitterStaysWithinItsRangeAndVaries()
    {
        var sfx = NewSfx();
        var pitches = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            sfx.Play(Sound.Correct, 1f, 0.15f);
            pitches.Add(sfx.voices[(sfx.nextVoice + 11) % 12].Pitch);
        }
        Assert.All(pitches, p => Assert.InRange(p, 0.85f, 1.15f));
        // The full range is 0.3 wide, so the 60 draws must spread over more than half of it; a
        // fixed or barely varied pitch fails.
        Assert.True(pitches.Max() - pitches.Min() > 0.15f);
    }

    /// <summary>
    /// A new duck may lower the level or extend the timer, but not undo what a stronger one has
    /// set. Game over ducks to 0.2 for 1.2 s; the victory fanfare would ask for 0.5 and a shorter
    /// time, so it changes nothing.
    /// </summary>
    [Fact]
    public void DuckingOnlyDeepensAndLengthens()
    {
        AudioResource("sfx_gameover", 0.8f);
        var sfx = NewSfx();
        sfx.Play(Sound.GameOver, 0.9f, 0f);
        Assert.Equal((1.2f, 0.2f), (sfx.duckTimer, sfx.duckLevel), FloatPair(1e-4f));
        sfx.Tick(0.1f, false, false, false, false, 0f);
        sfx.Play(Sound.Victory, 1f, 0f);    // 0.39 s × 0.9 ducking at 0.5
        Assert.Equal((1.1f, 0.2f), (sfx.duckTimer, sfx.duckLevel), FloatPair(1e-4f));
        Assert.Equal(0.4f, sfx.duckGain, 4); // 6 per second toward 0.2
        sfx.Tick(0.1f, false, false, false, false, 0f);
        Assert.Equal(0.2f, sfx.duckGain);
        // With the two ticks above this makes twelve of 0.1 s, which use up the 1.2 s while the
        // level still holds at 0.2. The next tick releases it: 0.2 + 1.2 * 0.1 = 0.32.
        for (int i = 0; i < 10; i++) sfx.Tick(0.1f, false, false, false, false, 0f);
        Assert.Equal((0.2f, 0.2f), (sfx.duckLevel, sfx.duckGain), FloatPair(1e-5f));
        sfx.Tick(0.1f, false, false, false, false, 0f); // timer ran out: back toward 1 at 1.2 per second
        Assert.Equal((1f, 0.32f), (sfx.duckLevel, sfx.duckGain), FloatPair(1e-4f));
    }

    [Fact]
    public void FanfaresDuckToHalfForMostOfTheirLength()
    {
        var sfx = NewSfx();
        sfx.Play(Sound.LevelUp, 0.8f, 0f);
        // The clip has 22932 samples, 0.52 s at 44100 Hz, and 90 % of that gives a timer of 0.468
        // s. The plain Correct effect that follows leaves the duck level untouched.
        Assert.Equal((22932 / 44100f * 0.9f, 0.5f), (sfx.duckTimer, sfx.duckLevel), FloatPair(1e-5f));
        sfx.Play(Sound.Correct, 1f, 0f);
        Assert.Equal(0.5f, sfx.duckLevel);
    }

    /// <summary>
    /// Compares both halves of a pair within eps, since timers built up from float steps rarely
    /// match exactly. No hash function is given, so the comparer serves for assertions and not as a
    /// dictionary key.
    /// </summary>
    private static IEqualityComparer<(float, float)> FloatPair(float eps) =>
        EqualityComparer<(float, float)>.Create((a, b) => MathF.Abs(a.Item1 - b.Item1) <= eps && MathF.Abs(a.Item2 - b.Item2) <= eps);

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void StoredMusicVolumeIsReadAndWrittenClamped(float stored, float read)
    {
        var sfx = NewSfx();
        // 0.55 is the volume when nothing is stored.
        Assert.Equal(0.55f, sfx.MusicVolume);
        // Writes past the property, as a hand-edited settings file could, so the read has to clamp
        // on its own. The setter must clamp as well, which the raw value read back afterwards
        // shows.
        Context.Settings.SetFloat("tv_music_vol", stored);
        Assert.Equal(read, sfx.MusicVolume);
        sfx.MusicVolume = stored;
        Assert.Equal(read, Context.Settings.GetFloat("tv_music_vol", -1f));
        Assert.Equal(read, Reloaded().GetFloat("tv_music_vol", -1f));
    }

    /// <summary>
    /// Opens a second store on the same file, so it sees just what has been written to disk and not
    /// values still held in memory.
    /// </summary>
    private SettingsStore Reloaded() => new(Context.Settings.FilePath!, Context.Log);

    /// <summary>
    /// The music mute silences the two music sources; the general mute silences voices as well. The
    /// two are stored under separate keys, and the default of -1 in the reload tells a stored 0
    /// from a missing key.
    /// </summary>
    [Fact]
    public void MuteSettingsAreStoredSavedAndApplied()
    {
        var sfx = NewSfx();
        sfx.MusicMuted = true;
        Assert.All(sfx.music, m => Assert.True(m.Mute));
        Assert.All(sfx.voices, v => Assert.False(v.Mute));
        Assert.Equal(1, Reloaded().GetInt("tv_music_muted"));
        sfx.MusicMuted = false;
        sfx.Muted = true;
        Assert.All(sfx.music.Concat(sfx.voices), s => Assert.True(s.Mute));
        Assert.Equal((1, 0), (Reloaded().GetInt("tv_muted"), Reloaded().GetInt("tv_music_muted", -1)));
        var again = NewSfx();            // a new player starts muted from the stored setting
        Assert.True(again.voices[0].Mute);
        sfx.Muted = false;
        Assert.All(sfx.music.Concat(sfx.voices), s => Assert.False(s.Mute));
    }

    [Fact]
    public void MenuMusicFadesInThenCrossfadesToTheRunTrack()
    {
        AudioResource("music_menu", 2f);
        AudioResource("music_run", 2f);
        var sfx = NewSfx();
        // A track fades in over one second, so this tick brings the fade to 0.25. The volume
        // follows a quarter sine: 0.55 * sin(22.5°) is about 0.21, where a straight line would
        // give 0.14.
        sfx.Tick(0.25f, false, false, false, false, 0f);
        // The first track goes to the source that was not active: Music B.
        var menu = sfx.music[1];
        Assert.Equal(("music_menu", true, 1, 0.25f), (menu.Clip!.Name, menu.IsPlaying, sfx.musicActive, sfx.musicFade[1]));
        Assert.Equal(0.55f * MathF.Sin(0.25f * MathF.PI / 2), menu.Volume, 5);
        for (int i = 0; i < 3; i++) sfx.Tick(0.25f, false, false, false, false, 0f);
        Assert.Equal(0.55f, menu.Volume, 5);

        // Fading out takes 1.4 s, so each tick of 0.35 s removes a quarter: 0.75, 0.5, 0.25, 0.
        // The old source keeps playing until the fourth tick and is then stopped.
        sfx.Tick(0.35f, true, false, false, false, 0f);
        var run = sfx.music[0];
        Assert.Equal(("music_run", 0, 0.35f), (run.Clip!.Name, sfx.musicActive, sfx.musicFade[0]));
        Assert.Equal(0.75f, sfx.musicFade[1], 5);      // out over 1.4 s
        for (int i = 0; i < 2; i++) sfx.Tick(0.35f, true, false, false, false, 0f);
        Assert.True(menu.IsPlaying);
        sfx.Tick(0.35f, true, false, false, false, 0f);
        Assert.Equal(0f, sfx.musicFade[1]);
        Assert.False(menu.IsPlaying);
        Assert.True(run.IsPlaying);
    }

    [Fact]
    public void ReturningToATrackStillFadingOutFadesItBackWithoutRestarting()
    {
        AudioResource("music_menu", 2f);
        AudioResource("music_run", 2f);
        var sfx = NewSfx();
        var mixer = Context.Get<AudioMixer>();
        for (int i = 0; i < 4; i++) sfx.Tick(0.25f, false, false, false, false, 0f);
        // Puts the menu track at sample 22050. The mixer does not advance again, so finding the
        // same position after the return shows that the track was not started over.
        mixer.Advance(44100 / 2);
        sfx.Tick(0.35f, false, true, false, false, 0f);   // reviving plays the run track too
        Assert.Equal(("music_run", 0), (sfx.music[0].Clip!.Name, sfx.musicActive));
        sfx.Tick(0.1f, false, false, false, false, 0f);
        Assert.Equal(1, sfx.musicActive);
        Assert.True(sfx.music[1].IsPlaying);
        Assert.Equal(22050, sfx.music[1].TimeSamples);
        // The tick on the run track took the menu fade from 1 to 0.75, and the tick back adds 0.1
        // at the fade-in rate.
        Assert.Equal(0.75f + 0.1f, sfx.musicFade[1], 5);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AMissingTrackIsReplacedByTheOther(bool haveMenu, bool haveRun)
    {
        if (haveMenu) AudioResource("music_menu");
        if (haveRun) AudioResource("music_run");
        var sfx = NewSfx();
        string only = haveMenu ? "music_menu" : "music_run";
        // Both ticks ask for different tracks but get the same clip. The second must not start a
        // crossfade of the track with itself, so source 0 stays without a clip.
        sfx.Tick(0.1f, false, false, false, false, 0f);
        sfx.Tick(0.1f, true, false, false, false, 0f);
        Assert.Equal((1, only), (sfx.musicActive, sfx.music[1].Clip!.Name));
        Assert.Null(sfx.music[0].Clip);
    }

    public static TheoryData<bool, bool, bool, float, float, float, float> Moods => new()
    {
        // playing, reviving, paused, slow left, gain, cutoff, pitch
        { true, false, true, 0f, 0.45f, 900f, 1f },
        { true, false, true, 0.5f, 0.45f, 900f, 1f },   // a pause wins over slow motion
        { false, true, false, 0f, 0.6f, 1200f, 1f },
        { true, false, false, 0.5f, 1f, 2400f, 0.88f },
        { false, false, false, 0.5f, 1f, 22000f, 1f },  // slow motion counts only while playing
    };

    /// <summary>
    /// Each row starts from a settled run, moves into a mood for four seconds and returns. The loop
    /// checks every step against the rate limits, so a jump fails even if the end value is right.
    /// </summary>
    [Theory, MemberData(nameof(Moods))]
    public void MoodTargetsAreReachedGraduallyAndLeftTheSameWay(bool playing, bool reviving, bool paused, float slow, float gain, float cut, float pitch)
    {
        AudioResource("music_menu", 2f);
        AudioResource("music_run", 2f);
        var sfx = NewSfx();
        // Two seconds of plain running finish the fade-in, so fade and mood do not mix in the
        // volumes compared later.
        for (int i = 0; i < 20; i++) sfx.Tick(0.1f, true, false, false, false, 0f);
        const float dt = 1f / 60f;
        float prevGain = sfx.moodGain, prevLogCut = MathF.Log(sfx.cutoff), prevPitch = sfx.pitch;
        for (int i = 0; i < 240; i++)
        {
            sfx.Tick(dt, playing, reviving, paused, false, slow);
            // At 60 ticks a second the gain may move 0.025 per tick. The small additions allow for
            // float rounding.
            Assert.True(MathF.Abs(sfx.moodGain - prevGain) <= 1.5f * dt + 1e-6f);
            // The cutoff is limited in its logarithm, which makes it move by equal ratios. From
            // 22000 to 900 Hz is about 3.2 units, or 0.8 s at 4 per second, well within the four
            // seconds given.
            Assert.True(MathF.Abs(MathF.Log(sfx.cutoff) - prevLogCut) <= 4f * dt + 1e-4f);
            Assert.True(MathF.Abs(sfx.pitch - prevPitch) <= 0.5f * dt + 1e-6f);
            prevGain = sfx.moodGain; prevLogCut = MathF.Log(sfx.cutoff); prevPitch = sfx.pitch;
        }
        // Exact equality is intended: the values have to land on their targets and not merely
        // approach them.
        Assert.Equal((gain, cut, pitch), (sfx.moodGain, sfx.cutoff, sfx.pitch));
        // Read again after the loop, because rows that are neither playing nor reviving switch to
        // the menu track on the other source.
        int active = sfx.musicActive;
        Assert.Equal(cut, sfx.musicLp[active].CutoffFrequency);
        Assert.Equal(pitch, sfx.music[active].Pitch);
        Assert.Equal(0.55f * gain, sfx.music[active].Volume, 5);

        for (int i = 0; i < 240; i++) sfx.Tick(dt, true, false, false, false, 0f);
        Assert.Equal((1f, 22000f, 1f), (sfx.moodGain, sfx.cutoff, sfx.pitch));
    }

    [Fact]
    public void PauseHalvesTheFilterOpeningInAboutASecondNotAtOnce()
    {
        AudioResource("music_menu", 2f);
        var sfx = NewSfx();
        sfx.Tick(0.1f, true, false, false, false, 0f);
        sfx.Tick(0.1f, true, false, true, false, 0f);
        // One tick of 0.1 s at 4 per second lowers the logarithm by 0.4, which gives about 14747
        // Hz. The gain falls by 1.5 * 0.1 in the same tick.
        Assert.Equal(22000f * MathF.Exp(-0.4f), sfx.cutoff, 0);
        Assert.Equal(0.85f, sfx.moodGain, 5);
    }

    [Fact]
    public void BoostCuesPlayOnChangesWhilePlaying()
    {
        foreach (var n in new[] { "sfx_shield_on", "sfx_shield_off", "sfx_slow_on", "sfx_slow_off" }) AudioResource(n);
        var sfx = NewSfx();
        // Gives the clip of the latest cue. It holds while fewer than 12 sounds have been played,
        // as the index does not wrap here.
        string? Last() => sfx.nextVoice == 0 ? null : sfx.voices[sfx.nextVoice - 1].Clip?.Name;

        sfx.Tick(0.1f, false, false, false, false, 0f);
        // Shield and slow motion are both on in the first frame of play. With no earlier playing
        // frame to compare with, they count as the starting state and not as changes.
        sfx.Tick(0.1f, true, false, false, true, 1f);      // first playing frame: no cue
        Assert.Equal(0, sfx.nextVoice);
        sfx.Tick(0.1f, true, false, false, false, 1f);
        Assert.Equal(("sfx_shield_off", 0.9f), (Last(), sfx.voices[0].Volume));
        sfx.Tick(0.1f, true, false, false, true, 1f);
        Assert.Equal(("sfx_shield_on", 0.7f), (Last(), sfx.voices[1].Volume));
        sfx.Tick(0.1f, true, false, false, true, 0f);
        Assert.Equal(("sfx_slow_off", 0.6f), (Last(), sfx.voices[2].Volume));
        sfx.Tick(0.1f, true, false, false, true, 0.9f);
        Assert.Equal(("sfx_slow_on", 0.7f, 1f), (Last(), sfx.voices[3].Volume, sfx.voices[3].Pitch));
        // The shield goes off as the run is left and on again as play resumes, yet the count stays
        // at 4: the first playing frame after a break is again a new start.
        sfx.Tick(0.1f, false, true, false, false, 0.9f);  // leaving the run: no cue
        sfx.Tick(0.1f, true, false, false, true, 0.8f);
        Assert.Equal(4, sfx.nextVoice);
    }

    [Fact]
    public void FollowsTheRunControllerEachFrameOnUnscaledTime()
    {
        AudioResource("music_menu", 2f);
        AudioResource("music_run", 2f);
        // The player's own frame update runs here, so the host's steps move the fade. With a time
        // scale of 0, half a second still brings it to about 0.5, compared to one decimal because
        // the first step has already added a frame.
        var sfx = NewSfx(manual: false);
        Host.Step(1);
        Assert.Equal("music_menu", sfx.music[sfx.musicActive].Clip!.Name);
        Time.TimeScale = 0f;
        Host.StepSeconds(0.5f);
        Assert.Equal(0.5f, sfx.musicFade[1], 1);
    }

    [Fact]
    public void EffectsAndMusicReachTheMixerAndMuteSilencesThem()
    {
        // The file holds a constant level of 0.2, so the mixed output can be predicted: 0.2 * 0.55
        // = 0.11 once the one-second fade-in is complete.
        AudioResource("music_menu", 2f, 0.2f);
        var sfx = NewSfx();
        var mixer = Context.Get<AudioMixer>();
        for (int i = 0; i < 10; i++) sfx.Tick(0.1f, false, false, false, false, 0f);
        float Peak(float[] b) => b.Max(MathF.Abs);
        Assert.Equal(0.2f * 0.55f, mixer.RenderSeconds(0.05f)[^1], 4); // after the filter's step response settles
        foreach (var s in Enum.GetValues<Sound>()) sfx.Play(s, 1f, 0.04f);
        var loud = mixer.RenderSeconds(0.1f);
        // More than 0.3 cannot come from the music at 0.11, so the effects are in the mix. The
        // upper bound checks that many sounds at once still stay within full scale.
        Assert.True(Peak(loud) > 0.3f);
        Assert.True(Peak(loud) <= 1f);
        sfx.Muted = true;
        mixer.RenderSeconds(0.03f); // the gain ramps down over one block
        Assert.Equal(0f, Peak(mixer.RenderSeconds(0.05f)));
    }

    /// <summary>
    /// The key is read in the frame update, so the player must be enabled and the host stepped
    /// after each tap. The reloaded store shows that both changes reach the disk.
    /// </summary>
    [Fact]
    public void The_m_key_mutes_and_unmutes_and_is_remembered()
    {
        var sfx = NewSfx(manual: false);
        Context.Input.TapKey(Key.M);
        Host.Step();
        Assert.True(sfx.Muted);
        Assert.Equal(1, Reloaded().GetInt("tv_muted"));
        Context.Input.TapKey(Key.M);
        Host.Step();
        Assert.False(sfx.Muted);
        Assert.Equal(0, Reloaded().GetInt("tv_muted"));
    }

    [Fact]
    public void Without_music_resources_the_composed_loops_play_once_ready()
    {
        var cache = Context.Get<MusicCache>();
        // Has to be set before the player is made; without it, missing files leave the music
        // silent, as the first test shows.
        cache.ComposeWhenMissing = true;
        var sfx = NewSfx(manual: false);
        // Composing takes real time and not game time, so the condition sleeps a little on each
        // check to let it finish while the host keeps stepping.
        Assert.True(Host.StepUntil(() => { Thread.Sleep(5); return sfx.music[sfx.musicActive].IsPlaying; }, 3000));
        Assert.Equal("music_menu", sfx.music[sfx.musicActive].Clip!.Name);
        Assert.Equal("music_run", sfx.runTrack!.Name);
    }
}
