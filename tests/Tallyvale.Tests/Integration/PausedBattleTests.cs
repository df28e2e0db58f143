using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Tests.Core;

namespace Tallyvale.Tests.Integration;

/// <summary>A fight must not go on under the pause screen, not even on the frame the pause key is pressed.</summary>
public sealed class PausedBattleTests : GameTest
{
    private const string NoContinue = """{ "offerContinue": false }""";

    [Fact]
    public void Pausing_during_a_battle_holds_the_fight_until_the_game_resumes()
    {
        // Long frames: every frame of a fight is a fight tick, so the pause frame itself would take a member.
        Host.FrameTime = 0.1f;
        Boot(NoContinue);
        StartWithKey();
        Game.PlayerCrowd.SetCount(1, false);
        SquadAhead(3);
        Assert.True(Host.StepUntil(() => Game.InBattle, 400));

        Press(Key.Escape);
        Assert.True(Game.Paused);
        Host.Step(20);
        Assert.Equal(GameState.Playing, Game.State);
        Assert.Equal(1, Game.PlayerCrowd.Count);
        Assert.Equal(0f, Time.TimeScale);

        // Resumed, the fight is lost and the game-over screen follows as usual.
        Press(Key.Escape);
        Assert.False(Game.Paused);
        Assert.True(Host.StepUntil(() => Game.State == GameState.GameOver, 100));
        Assert.True(Host.StepUntil(() => Shown.GameOverShown == 1, 20));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_crowd_wiped_out_just_before_the_app_goes_to_the_background_ends_the_run_after_it_returns()
    {
        Host.FrameTime = 0.1f;
        Boot(NoContinue);
        StartWithKey();
        Game.PlayerCrowd.SetCount(1, false);
        SquadAhead(3);
        Assert.True(Host.StepUntil(() => Game.InBattle, 400));
        Host.Step();
        Assert.Equal(0, Game.PlayerCrowd.Count);
        Assert.Equal(GameState.Playing, Game.State);

        // The last blow fell; the app leaves before the fight has ended the run.
        Context.SetPaused(true);
        Host.Step(10);
        Context.SetPaused(false);
        Host.Step(10);
        Assert.True(Game.Paused);
        Assert.Equal(GameState.Playing, Game.State);

        Press(Key.Escape);
        Assert.True(Host.StepUntil(() => Shown.GameOverShown == 1, 40));
        Assert.Equal(GameState.GameOver, Game.State);
        Assert.False(Game.Paused);
        Assert.Equal(1f, Time.TimeScale);
    }
}
