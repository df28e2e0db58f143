using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Tests.Core;

namespace Tallyvale.Tests.Integration;

/// <summary>A fight must not go on under the pause screen, not even on the frame the pause key is pressed.</summary>
public sealed class PausedBattleTests : GameTest
{
    [Fact]
    public void Pausing_during_a_battle_holds_the_fight_until_the_game_resumes()
    {
        // Long frames: every frame of a fight is a fight tick, so the pause frame itself would take a member.
        Host.FrameTime = 0.1f;
        Boot("""{ "offerContinue": false }""");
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
        Assert.True(Host.StepUntil(() => Game.Ui.GameOverShown == 1, 20));
        Assert.Equal(1f, Time.TimeScale);
    }
}
