/*
 * Checks how a QuestionCoach steers a QuestionGenerator: missed facts come back, a player's own
 * wrong answers become options, and chosen times tables limit the products. Coached ties the two
 * to one LearnerModel, so what a test records there affects the next Generate or Ask. The steering
 * must still respect what each tier can ask, and a detached coach must leave no trace in the
 * random sequence.
 */
using Tallyvale.Core;

namespace Tallyvale.Tests.Core;

public sealed class QuestionCoachTests
{
    private const long Now = 1_800_000_000;

    /// <summary>
    /// The clock stands still at Now, so for the coach no time passes between questions. The first
    /// argument is the seed, and the numbers after it are the tables.
    /// </summary>
    private static (QuestionGenerator Gen, LearnerModel Model) Coached(int seed, params int[] tables)
    {
        var model = new LearnerModel();
        var coach = new QuestionCoach(model, () => Now);
        foreach (int t in tables) coach.Tables.Add(t);
        return (new QuestionGenerator(seed) { Coach = coach }, model);
    }

    [Fact]
    public void a_missed_fact_is_the_next_question_its_tier_can_ask()
    {
        for (int seed = 0; seed < 30; seed++)
        {
            var (gen, model) = Coached(seed);
            var first = gen.Generate(3, 3);
            // Stepping one on from the correct index, wrapping at 3, always lands on a wrong
            // option.
            model.Record(first.Fact, first.Options[(first.CorrectIndex + 1) % 3], false, 2f, Now);
            // The text just shown is never repeated as is, so the miss may come one question later in the other order.
            var a = gen.Generate(3, 3);
            var b = gen.Generate(3, 3);
            Assert.True(a.Fact == first.Fact || b.Fact == first.Fact, $"{first.Text}: then {a.Text}, {b.Text}");
            // Nothing is recorded after the miss, so asking the fact is enough to take it off the
            // queue.
            Assert.Equal(0, model.PendingCount);
        }
    }

    [Fact]
    public void the_questions_stay_within_the_tiers_makers_and_ranges()
    {
        var (gen, model) = Coached(5);
        for (int i = 0; i < 600; i++)
        {
            // The tier changes with every question, so a fact missed at one tier is usually
            // pending while another tier asks. CanAsk shows that it waits for a tier that suits
            // it.
            int tier = i % 11;
            var q = gen.Generate(tier, 3);
            Assert.True(QuestionGenerator.CanAsk(q.Fact, tier), q.Text + " at tier " + tier);
            Assert.Equal(3, q.Options.Distinct().Count());
            Assert.Equal(q.Answer, q.Options[q.CorrectIndex]);
            // Every third answer wrong, so misses come back while the tiers move on.
            bool right = i % 3 != 0;
            model.Record(q.Fact, right ? q.Answer : q.Options[(q.CorrectIndex + 1) % 3], right, 1f, Now + i);
        }
    }

    [Fact]
    public void a_players_own_wrong_answers_take_the_place_of_candidates_and_options_stay_distinct()
    {
        var (gen, model) = Coached(9);
        var f = Fact.Mul(7, 8);
        model.Record(f, 54, false, 2f, Now);
        model.Record(f, 54, false, 2f, Now + 1);
        model.Record(f, 42, false, 2f, Now + 2);
        // 42 is not among the table's candidates for 7 × 8; 54 is.
        for (int i = 0; i < 20; i++)
        {
            // Three options leave room for two wrong ones, and both recorded values take them, so
            // the set is 42, 54 and 56 whatever the shuffle.
            var q = gen.Ask(f, 3, 3)!.Value;
            Assert.Equal(3, q.Options.Distinct().Count());
            Assert.Contains(54, q.Options);
            Assert.Contains(42, q.Options);
            Assert.Equal(56, q.Options[q.CorrectIndex]);
        }
        // With room for a single wrong option, 54, chosen twice, wins over 42, chosen once.
        var two = gen.Ask(f, 3, 2)!.Value;
        Assert.Contains(54, two.Options);
    }

    [Fact]
    public void chosen_times_tables_are_the_only_products_asked_where_the_ranges_allow()
    {
        var (gen, _) = Coached(3, 2, 5, 10);
        int products = 0;
        for (int i = 0; i < 400; i++)
        {
            var q = gen.Generate(3, 3);
            if (!q.Fact.IsTableFact) continue;
            products++;
            Assert.True(q.Fact.InTable(2) || q.Fact.InTable(5) || q.Fact.InTable(10), q.Text);
        }
        // Other kinds of question are skipped above, so this makes sure the loop really saw enough
        // products to prove something.
        Assert.True(products > 100);
        // Tier 9's products start at 15 × 3: a 5 still fits as the second factor, and squares fall back to their own range.
        for (int i = 0; i < 100; i++) Assert.True(QuestionGenerator.CanAsk(gen.Generate(9, 3).Fact, 9));
    }

    [Fact]
    public void without_a_coach_the_generator_keeps_its_own_sequence()
    {
        var plain = new QuestionGenerator(42);
        var detached = new QuestionGenerator(42) { Coach = new QuestionCoach(new LearnerModel(), () => Now) };
        // Attaching and removing a coach must draw nothing from the generator's random source, or
        // the two sequences would drift apart.
        detached.Coach = null;
        for (int i = 0; i < 100; i++) Assert.Equal(plain.Generate(i % 11, 3).Text, detached.Generate(i % 11, 3).Text);
    }
}
