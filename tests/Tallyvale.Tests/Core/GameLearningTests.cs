/*
 * Checks that the game remembers how the player answers and uses it: each answered row is recorded
 * in the learner, written to the settings, and a missed fact comes back soon. Most tests boot a
 * game, set their options, start a run and then compare the live objects with what is loaded
 * afresh from the settings. The last one restarts the whole host on one data folder to show what
 * survives.
 */
using Tallyvale.Core;
using Tallyvale.Engine;

namespace Tallyvale.Tests.Core;

public sealed class GameLearningTests : GameTest
{
    /// <summary>
    /// Forty runners leave plenty after a wrong answer, so a miss does not end the run, and without
    /// the continue offer no dialogue can interrupt it.
    /// </summary>
    private const string NoContinue = "{\"useServer\":false,\"offerContinue\":false,\"startCrowd\":40}";

    [Fact]
    public void a_missed_row_is_recorded_stored_and_asked_again_within_five_rows()
    {
        Boot(NoContinue);
        StartWithKey();
        var missed = Answer(false);
        var fact = missed.Question.Fact;

        var rec = Game.Learner.Find(fact);
        Assert.NotNull(rec);
        Assert.Equal((1, 0), (rec!.Attempts, rec.Correct));
        // The wrong choice is the option after the right one, wrapping round: with three options
        // and the right one at index 2, index 0 is taken.
        Assert.Equal(missed.Question.Options[(missed.Question.CorrectIndex + 1) % missed.OptionCount], rec.Wrong[0].Value);
        // The entry is already in the settings in the middle of the run, before anything asks for
        // a save.
        Assert.Contains(fact.Key, Context.Settings.GetString(LearnerStore.Key));

        var asked = new List<Fact>();
        for (int i = 0; i < 5 && Game.State == GameState.Playing; i++) asked.Add(Answer(true).Question.Fact);
        Assert.Contains(fact, asked);
        // Two attempts are the miss and one repeat, so the fact came back exactly once in these
        // rows.
        Assert.Equal(2, Game.Learner.Find(fact)!.Attempts);
    }

    [Fact]
    public void without_adaptation_answers_are_still_recorded_and_the_road_is_the_tiers_own()
    {
        Boot(NoContinue);
        // Switched off before the run starts, so the first rows are already made without a coach.
        Game.Adaptive = false;
        Assert.Null(Game.Questions.Coach);
        StartWithKey();
        var row = Answer(true);
        Assert.Equal(1, Game.Learner.Find(row.Question.Fact)!.Correct);
        Game.Adaptive = true;
        Assert.NotNull(Game.Questions.Coach);
    }

    [Fact]
    public void the_time_on_the_road_is_counted_for_the_day_when_the_run_is_left()
    {
        Boot(NoContinue);
        StartWithKey();
        Answer(true);
        // Read before leaving, as the reference for the time stored on the way to the menu.
        float played = Game.RunTime;
        Game.GoToMenu();
        var stored = LearnerStore.Load(Context.Settings);
        Assert.Single(stored.Days);
        Assert.Equal(played, stored.Days[0].PlaySeconds, 3);
        Assert.Equal(1, stored.Days[0].Attempts);
    }

    [Fact]
    public void a_slower_game_speed_scrolls_the_road_by_that_share()
    {
        Boot(NoContinue);
        Game.StartRun();
        // Both runs are measured over the same 40 steps, so the run-up at the start is the same in
        // each and only the 60 % share remains.
        for (int i = 0; i < 40; i++) Host.Step();
        float full = Game.Distance;
        Game.GoToMenu();
        Game.Practice.SetSpeed(60);
        Game.SavePractice();
        Game.StartRun();
        for (int i = 0; i < 40; i++) Host.Step();
        Assert.Equal(0.6f * full, Game.Distance, 2);
        Assert.Equal(60, PracticeOptions.Load(Context.Settings).SpeedPercent);
    }

    /// <summary>
    /// Values outside the range are pulled to the nearer end, not refused: 40 becomes 60 and 130
    /// becomes 100.
    /// </summary>
    [Theory]
    [InlineData(40, 60)] [InlineData(75, 75)] [InlineData(130, 100)]
    public void the_game_speed_stays_between_sixty_and_a_hundred(int asked, int expected)
    {
        var o = new PracticeOptions();
        o.SetSpeed(asked);
        Assert.Equal(expected, o.SpeedPercent);
    }

    [Fact]
    public void the_learner_comes_back_from_the_settings_file_at_the_next_start_and_a_damaged_entry_starts_afresh()
    {
        string data = Path.Combine(Root, "again");
        // Each host is disposed before the next one opens the same folder, so whatever the next
        // one finds has come through the settings file.
        using (var first = new HeadlessHost(EngineOptions.ForTests(data)))
        {
            var game = Tallyvale.App.GameSetup.Create("Game");
            first.Step();
            // 7 × 8 is answered with 54 instead of 56; the second host must find that value with a
            // count of one.
            game.Learner.Record(Fact.Mul(7, 8), 54, false, 2f, 1_800_000_000);
            game.Learner.Record(Fact.Sub(47, 19), 28, true, 3f, 1_800_000_100);
            game.Learning.Save();
        }
        using (var second = new HeadlessHost(EngineOptions.ForTests(data)))
        {
            var game = Tallyvale.App.GameSetup.Create("Game");
            second.Step();
            Assert.Equal(new[] { "47−19", "7×8" }, game.Learner.Facts.Select(r => r.Fact.Key).Order(StringComparer.Ordinal));
            Assert.Equal(new[] { (54, 1) }, game.Learner.Find(Fact.Mul(7, 8))!.Wrong);
            second.Context.Settings.SetString(LearnerStore.Key, "not a learner at all");
            // A best score is stored beside the damaged entry to show that only the learner is
            // lost, not the other settings.
            second.Context.Settings.SetInt(GameManager.BestKey, 321);
            second.Context.Settings.Save();
        }
        using (var third = new HeadlessHost(EngineOptions.ForTests(data)))
        {
            var game = Tallyvale.App.GameSetup.Create("Game");
            third.Step();
            Assert.Empty(game.Learner.Facts);
            Assert.Equal(321, game.Best);
        }
    }
}
