/*
 * Pins how LearnerModel turns answers into a review schedule, a mastery state, a prediction and
 * daily totals, and how LearnerStore carries them through text. The tests feed Record a fact, the
 * chosen value, whether it was right, the seconds taken and the time, then read the effect back
 * through Find, StateOf, Predict or Days. Time is an argument counted in seconds, so weeks of
 * practice pass without waiting.
 */
using Tallyvale.Core;

namespace Tallyvale.Tests.Core;

public sealed class LearnerModelTests
{
    private const long Day = 86400;
    private const long T0 = 1_800_000_000;
    private static readonly Fact SevenEights = Fact.Mul(7, 8);

    [Fact]
    public void a_miss_queues_the_fact_and_drops_it_to_the_first_box()
    {
        var m = new LearnerModel();
        m.Record(SevenEights, 54, false, 2.5f, T0);
        var r = m.Find(SevenEights)!;
        Assert.Equal((1, 0, 0), (r.Attempts, r.Correct, r.Box));
        // A missed fact is due at the very moment of the miss, with no waiting time.
        Assert.Equal(T0, r.Due);
        Assert.Equal(1, m.PendingCount);
        Assert.Equal(SevenEights, m.PendingAt(0));
        Assert.Equal(Mastery.Learning, m.StateOf(SevenEights, T0));
        Assert.Equal(Mastery.Unseen, m.StateOf(Fact.Mul(6, 9), T0));
    }

    /// <summary>
    /// Starting from a miss, five right answers climb from box 0 to box 5, each box with a longer
    /// wait: ten minutes, then 1, 3, 7 and 16 days.
    /// </summary>
    [Fact]
    public void each_right_answer_when_due_waits_longer_than_the_one_before()
    {
        var m = new LearnerModel();
        long now = T0;
        m.Record(SevenEights, 54, false, 3f, now);
        var gaps = new List<long>();
        for (int i = 0; i < 5; i++)
        {
            // Only an answer at or after the due time climbs. The miss leaves Due equal to now, so
            // the first round moves on by one second; later rounds jump straight to Due.
            now = Math.Max(now + 1, m.Find(SevenEights)!.Due);
            m.Record(SevenEights, 56, true, 1f, now);
            gaps.Add(m.Find(SevenEights)!.Due - now);
        }
        Assert.Equal(new long[] { 600, Day, 3 * Day, 7 * Day, 16 * Day }, gaps);
        Assert.Equal(Mastery.Mastered, m.StateOf(SevenEights, now + 1));
        Assert.Equal(0, m.PendingCount);
    }

    [Fact]
    public void right_answers_before_the_fact_is_due_do_not_climb_the_boxes()
    {
        var m = new LearnerModel();
        m.Record(SevenEights, 56, true, 1f, T0);
        // The repeats come 30 to 150 seconds after the first answer, well inside the 600 second
        // wait of box 1.
        for (int i = 1; i <= 5; i++) m.Record(SevenEights, 56, true, 1f, T0 + i * 30);
        Assert.Equal(1, m.Find(SevenEights)!.Box);
    }

    /// <summary>
    /// The absence counts from the due time, not from the last answer: 40 days here is 56 days
    /// after LastSeen. Mastered drops to Familiar somewhere between 40 and 70 days, and to Learning
    /// between 70 and 130.
    /// </summary>
    [Theory]
    [InlineData(0, Mastery.Mastered)]
    [InlineData(40, Mastery.Mastered)]
    [InlineData(70, Mastery.Familiar)]
    [InlineData(130, Mastery.Learning)]
    public void a_mastered_fact_fades_back_after_a_long_absence(int daysAway, Mastery expected)
    {
        var m = new LearnerModel();
        // GetOrAdd hands out the record the model itself keeps, so setting its fields changes what
        // StateOf sees.
        var r = m.GetOrAdd(SevenEights);
        r.Attempts = r.Correct = 6;
        r.Box = 5;
        r.LastSeen = T0;
        r.Due = T0 + 16 * Day;
        Assert.Equal(expected, m.StateOf(SevenEights, r.Due + daysAway * Day));
    }

    [Fact]
    public void misses_and_successes_move_the_prediction_their_way()
    {
        var m = new LearnerModel();
        float before = m.Predict(SevenEights, T0);
        m.Record(SevenEights, 54, false, 3f, T0);
        float afterMiss = m.Predict(SevenEights, T0);
        Assert.True(afterMiss < before);
        m.Record(SevenEights, 56, true, 1f, T0 + 1000);
        Assert.True(m.Predict(SevenEights, T0 + 1000) > afterMiss);
    }

    [Fact]
    public void wrong_values_are_kept_most_frequent_first_and_time_and_days_are_tallied()
    {
        var m = new LearnerModel();
        int[] chosen = { 54, 48, 54, 63, 54, 48 };
        for (int i = 0; i < chosen.Length; i++) m.Record(SevenEights, chosen[i], false, 2f, T0 + i);
        Assert.Equal(new[] { (54, 3), (48, 2), (63, 1) }, m.Find(SevenEights)!.Wrong);
        m.AddPlayTime(90f, T0);
        m.Record(Fact.Add(3, 4), 7, true, 1f, T0 + Day);
        Assert.Equal(2, m.Days.Count);
        // Six misses of 2 seconds each add up to 12 answer seconds, and the 90 seconds of play
        // join the same day's entry.
        Assert.Equal((6, 0, 90f, 12f), (m.Days[0].Attempts, m.Days[0].Correct, m.Days[0].PlaySeconds, m.Days[0].AnswerSeconds));
        Assert.Equal((1, 1), (m.Days[1].Attempts, m.Days[1].Correct));
    }

    [Fact]
    public void the_stored_text_brings_back_every_fact_and_day_and_skips_damaged_lines()
    {
        var m = new LearnerModel();
        m.Record(SevenEights, 54, false, 2.25f, T0);
        m.Record(Fact.Div(56, 8), 7, true, 1.5f, T0 + 5);
        m.AddPlayTime(42f, T0);
        string text = LearnerStore.Write(m);

        var back = new LearnerModel();
        // One damaged line has a number that can't be parsed, the other too few fields. Both must
        // be dropped without losing the good lines before them.
        LearnerStore.Read(text + "fact\t9×9\tnot-a-number\t1\t1\t1\t1\t1\t1\t\nfact\tgarbage\n", back);
        Assert.Equal(LearnerStore.Write(m), LearnerStore.Write(back));
        Assert.Equal(2, back.Facts.Count);
        Assert.Equal(new[] { (54, 1) }, back.Find(SevenEights)!.Wrong);
        Assert.Equal(42f, back.Days[0].PlaySeconds);

        var fresh = new LearnerModel();
        LearnerStore.Read("something else entirely", fresh);
        Assert.Empty(fresh.Facts);
    }
}
