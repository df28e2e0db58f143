/*
 * Plays short offline runs through the GameTest helpers to see how a run ends, what right answers
 * pay and when boosts are refused. Each test boots with a config, usually presses a key to start,
 * brings about a situation through Answer or SquadAhead, and reads the state from Game. The
 * offerContinue setting decides whether a lost run stops at the continue offer or is over at once.
 */
using Tallyvale.Core;
using Tallyvale.Engine;

namespace Tallyvale.Tests.Core;

/// <summary>What decides a run's outcome: how it ends, what a streak pays, and when boosts can be used.</summary>
public sealed class RunOutcomeTests : GameTest
{
    private const string Offline = """{ "useServer": false }""";
    private const string NoContinue = """{ "useServer": false, "offerContinue": false }""";

    [Theory]
    [InlineData(false, GameState.GameOver)]
    [InlineData(true, GameState.Reviving)]
    public void a_wrong_answer_that_empties_the_crowd_ends_the_run(bool offerContinue, GameState after)
    {
        Boot(offerContinue ? Offline : NoContinue);
        StartWithKey();
        // With a single member left, one wrong answer is enough to reach zero.
        Game.PlayerCrowd.SetCount(1, false);
        Answer(correct: false);
        Assert.Equal((0, after), (Game.PlayerCrowd.Count, Game.State));
    }

    [Fact]
    public void from_the_fifth_right_answer_in_a_row_each_pays_two_coins()
    {
        Boot(Offline);
        StartWithKey();
        var coins = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            Answer(correct: true);
            coins.Add(Game.RunCoins);
        }
        // The totals rise by 1 for the first four answers and by 2 for the fifth, hence 6 rather
        // than 5.
        Assert.Equal([1, 2, 3, 4, 6], coins);
        Assert.Equal(5, Game.Streak);
    }

    public enum Moment { Menu, Paused, ContinueOffer, GameOver }

    [Theory]
    [InlineData(Moment.Menu)]
    [InlineData(Moment.Paused)]
    [InlineData(Moment.ContinueOffer)]
    [InlineData(Moment.GameOver)]
    public void boosts_are_used_only_in_a_running_unpaused_run(Moment moment)
    {
        Boot(moment == Moment.GameOver ? NoContinue : Offline);
        GiveItems(shields: 3, slows: 3);
        if (moment != Moment.Menu) StartWithKey();
        if (moment == Moment.Paused) Game.SetPaused(true);
        if (moment is Moment.ContinueOffer or Moment.GameOver)
        {
            // One member against a squad of three loses the battle before the next row is reached.
            Game.PlayerCrowd.SetCount(1, false);
            SquadAhead(3);
            Assert.True(Host.StepUntil(() => Game.State != GameState.Playing, 2000));
        }

        Assert.False(Game.UseBoost(PowerUp.Shield));
        Assert.False(Game.UseBoost(PowerUp.SlowMotion));
        // The keys are tried as well as the direct calls, and a refused boost must not use up any
        // of the three items.
        Press(Key.Q);
        Press(Key.E);
        Assert.Equal((false, false), (Game.BoostActive(PowerUp.Shield), Game.BoostActive(PowerUp.SlowMotion)));
        Assert.Equal((3, 3), (Context.Settings.GetInt("tv_item_Shield"), Context.Settings.GetInt("tv_item_SlowMotion")));
        Assert.Equal((3, 3), (Game.BoostUsesLeft(PowerUp.Shield), Game.BoostUsesLeft(PowerUp.SlowMotion)));
    }
}
