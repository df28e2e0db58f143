/*
 * Runs the sound player inside a complete game and checks that starting, pausing and resuming a
 * run reach the music. The track files are written before the game is created, because the player
 * picks up its resources when it is made.
 */
using Tallyvale.App;
using Tallyvale.Audio;
using Tallyvale.Core;
using Tallyvale.Engine;

namespace Tallyvale.Tests.Audio;

/// <summary>The sound player as the run controller creates and drives it.</summary>
public class SfxRunTests : SfxTestBase
{
    [Fact]
    public void MusicFollowsTheRunAndThePauseOnUnscaledTime()
    {
        AudioResource("music_menu", 2f);
        AudioResource("music_run", 2f);
        var gm = GameSetup.Create();
        var sfx = gm.GetComponent<Sfx>()!;
        Host.StepSeconds(1.2f);
        Assert.Equal(("music_menu", 1f), (sfx.music[sfx.musicActive].Clip!.Name, sfx.musicFade[sfx.musicActive]));

        gm.StartRun();
        // The active source changes as soon as the crossfade begins, so half a second is enough
        // even though the menu track is still fading out.
        Host.StepSeconds(0.5f);
        Assert.Equal("music_run", sfx.music[sfx.musicActive].Clip!.Name);

        gm.SetPaused(true);
        Assert.Equal(0f, Time.TimeScale);
        // The gain moves at 1.5 per second, so 0.2 s takes it from 1 to about 0.7. That it moves
        // at all with a time scale of 0 shows that the player uses unscaled time.
        Host.StepSeconds(0.2f);
        Assert.InRange(sfx.moodGain, 0.6f, 0.8f);      // on its way to 0.45, not there at once
        Host.StepSeconds(2f);
        Assert.Equal((0.45f, 900f), (sfx.moodGain, sfx.cutoff));

        gm.SetPaused(false);
        Host.StepSeconds(3f);
        Assert.Equal((1f, 22000f), (sfx.moodGain, sfx.cutoff));
    }
}
