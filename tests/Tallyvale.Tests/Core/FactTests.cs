/*
 * Checks that a question's text and its fact stand for each other: the text parses to a fact, the
 * fact gives one normalised key, and the key parses back to the same fact. Text the parser cannot
 * place must give no fact at all. The generator is held to the same parser over tiers 0 to 10, and
 * the last two theories check which times tables a fact counts for and which tiers may ask it.
 */
using Tallyvale.Core;

namespace Tallyvale.Tests.Core;

public sealed class FactTests
{
    /// <summary>
    /// Products and bracketed sums put the smaller number first and plain sums the larger, so 8 × 7
    /// gives 7×8 but 9 + 13 gives 13+9. The hyphen of the text becomes the sign − in the key.
    /// </summary>
    public static TheoryData<string, string> Keys => new()
    {
        // question text as the generator writes it, fact key
        { "7 × 8", "7×8" },
        { "8 × 7", "7×8" },
        { "56 ÷ 8", "56÷8" },
        { "13 + 9", "13+9" },
        { "9 + 13", "13+9" },
        { "47 - 19", "47−19" },
        { "(3 + 4) × 6", "(3+4)×6" },
        { "(4 + 3) × 6", "(3+4)×6" },
        { "12²", "12²" },
        { "7 × 8 + 5", "7×8+5" },
        { "8 × 7 - 5", "7×8−5" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void a_question_names_its_fact_in_one_key_for_both_orders(string text, string key)
    {
        Assert.True(Fact.TryParse(text, out var f));
        Assert.Equal(key, f.Key);
        Assert.True(Fact.TryParse(key, out var again));
        // Comparing the facts as well as the keys shows that swapped operands are put in order
        // inside the fact itself.
        Assert.Equal(f, again);
    }

    [Theory]
    [InlineData("")] [InlineData("7 ×")] [InlineData("× 8")] [InlineData("7 ? 8")] [InlineData("56 ÷ 0")]
    [InlineData("(3 + 4) × ")] [InlineData("(3 × 4) × 6")] [InlineData("7 × 8 × 2")] [InlineData("12²3")]
    public void text_of_no_known_shape_is_no_fact(string text)
    {
        Assert.False(Fact.TryParse(text, out _));
        Assert.Equal(default, Fact.Of(text));
    }

    [Fact]
    public void every_question_of_every_tier_carries_the_fact_of_its_text_and_its_answer()
    {
        var gen = new QuestionGenerator(11);
        for (int tier = 0; tier <= 10; tier++)
        {
            for (int i = 0; i < 200; i++)
            {
                var q = gen.Generate(tier, 3);
                Assert.Equal(Fact.Of(q.Text), q.Fact);
                // Fact.Of gives the default fact for text it cannot parse, so without this line
                // two defaults would pass the comparison above.
                Assert.NotEqual(default, q.Fact);
                Assert.Equal(q.Answer, q.Fact.Answer);
                // The tier that made it can make it again from the fact alone.
                Assert.True(QuestionGenerator.CanAsk(q.Fact, tier), q.Text + " at tier " + tier);
            }
        }
    }

    /// <summary>
    /// 56÷8 counts for 7 through its quotient, and (3+4)×6 through the sum in its brackets.
    /// </summary>
    [Theory]
    [InlineData("7×8", 7, true)] [InlineData("7×8", 8, true)] [InlineData("7×8", 6, false)]
    [InlineData("56÷8", 8, true)] [InlineData("56÷8", 7, true)] [InlineData("56÷8", 6, false)]
    [InlineData("(3+4)×6", 6, true)] [InlineData("(3+4)×6", 7, true)] [InlineData("12²", 12, true)]
    [InlineData("13+9", 9, false)]
    public void a_fact_belongs_to_the_times_tables_of_its_factors(string key, int table, bool expected) =>
        Assert.Equal(expected, Fact.Of(key).InTable(table));

    /// <summary>
    /// At tier 7, 3×5−20 would fall below zero and is refused, while 3×5−2 = 13 is allowed.
    /// </summary>
    [Theory]
    [InlineData("7×8", 0, false)] [InlineData("7×8", 3, true)] [InlineData("7×8", 5, true)] [InlineData("7×8", 6, false)]
    [InlineData("2×10", 2, true)] [InlineData("2×10", 3, true)] [InlineData("2×10", 4, false)]
    [InlineData("17−9", 1, true)] [InlineData("17−9", 3, false)] [InlineData("6+1", 0, true)] [InlineData("6+1", 1, false)]
    [InlineData("3×5−20", 7, false)] [InlineData("3×5−2", 7, true)] [InlineData("12²", 9, true)] [InlineData("12²", 10, false)]
    public void a_tier_can_ask_a_fact_only_within_its_makers_ranges(string key, int tier, bool expected) =>
        Assert.Equal(expected, QuestionGenerator.CanAsk(Fact.Of(key), tier));
}
