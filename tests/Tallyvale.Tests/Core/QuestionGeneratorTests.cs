/*
 * Pins the arithmetic question generator: the text and answer of each builder, the wrong answers
 * offered beside it, the kinds and ranges of each tier, and the order in which random numbers are
 * drawn. Builders such as Mul return a Raw, Candidates lists plausible wrong values for it in a
 * fixed order, Distractors picks from those, and Generate puts the answer among them. Loops over
 * many seeds check rules that must hold for whatever is drawn, while two tests replay a seed by
 * hand.
 */
using Tallyvale.Core;
using Tallyvale.Engine;
using Raw = Tallyvale.Core.QuestionGenerator.Raw;

namespace Tallyvale.Tests.Core;

public sealed class QuestionGeneratorTests
{
    /// <summary>
    /// For 7 × 8 = 56 the list runs: one step in either factor (64, 48, 63, 49), near misses by 1
    /// and 2, then 10 either way, then the digits reversed (65). Division starts with the divisor
    /// and the doubled answer instead: 10 and 24 for 120 ÷ 10. Answers below 10 get no steps of 10,
    /// and a reversal equal to the answer is left out, as with 121. The raw list may hold repeats,
    /// negatives and even the answer, like the first 6 of 36 ÷ 6.
    /// </summary>
    public static TheoryData<string, int[]> CandidateTable => new()
    {
        // text, candidates in their fixed order before the shuffle
        { "7 × 8", new[] { 64, 48, 63, 49, 57, 55, 58, 54, 66, 46, 65 } },
        { "11²", new[] { 132, 110, 132, 110, 122, 120, 123, 119, 131, 111 } },
        { "36 ÷ 6", new[] { 6, 12, 7, 5, 8, 4 } },
        { "7 - 7", new[] { 1, -1, 2, -2 } },
        { "5 + 5", new[] { 11, 9, 12, 8, 20, 0, 1 } },
        { "3 × 4 + 5", new[] { 21, 13, 20, 14, 18, 16, 19, 15, 27, 7, 71 } },
        { "3 × 4 - 5", new[] { 11, 3, 10, 4, 8, 6, 9, 5 } },
        { "(2 + 3) × 4", new[] { 24, 16, 25, 15, 21, 19, 22, 18, 30, 10, 2 } },
        { "120 ÷ 10", new[] { 10, 24, 13, 11, 14, 10, 22, 2, 21 } },
    };

    /// <summary>
    /// Div takes the answer and the divisor, not the dividend, so 120 ÷ 10 is built as Div(12, 10).
    /// </summary>
    private static Raw Parse(string text) => text switch
    {
        "7 × 8" => QuestionGenerator.Mul(7, 8),
        "11²" => QuestionGenerator.Square(11),
        "36 ÷ 6" => QuestionGenerator.Div(6, 6),
        "7 - 7" => QuestionGenerator.Sub(7, 7),
        "5 + 5" => QuestionGenerator.Add(5, 5),
        "3 × 4 + 5" => QuestionGenerator.MulAdd(3, 4, 5),
        "3 × 4 - 5" => QuestionGenerator.MulSub(3, 4, 5),
        "(2 + 3) × 4" => QuestionGenerator.ParenMul(2, 3, 4),
        "120 ÷ 10" => QuestionGenerator.Div(12, 10),
        _ => throw new ArgumentException(text),
    };

    [Theory]
    [MemberData(nameof(CandidateTable))]
    public void Distractor_candidates(string text, int[] expected)
    {
        var raw = Parse(text);
        Assert.Equal(text, raw.Text);
        var list = new List<int>();
        QuestionGenerator.Candidates(raw, list);
        Assert.Equal(expected, list);
    }

    [Theory]
    [MemberData(nameof(CandidateTable))]
    public void Distractors_are_distinct_valid_candidates(string text, int[] candidates)
    {
        var raw = Parse(text);
        // Drops what Candidates leaves in: negatives, the answer itself and repeats. For 36 ÷ 6
        // this keeps 12, 7, 5, 8 and 4.
        var valid = candidates.Where(v => v >= 0 && v != raw.Answer).Distinct().ToList();
        for (int seed = 0; seed < 50; seed++)
        {
            var gen = new QuestionGenerator(seed);
            // Two is the most that every entry can supply from its candidates, because 7 - 7 has
            // only 1 and 2 left after filtering.
            for (int count = 1; count <= 2; count++)
            {
                var d = gen.Distractors(raw, count);
                Assert.Equal(count, d.Count);
                Assert.Equal(d.Count, d.Distinct().Count());
                Assert.All(d, v => Assert.Contains(v, valid));
            }
        }
    }

    [Fact]
    public void Seven_minus_seven_needs_no_fallback_for_two_distractors()
    {
        for (int seed = 0; seed < 50; seed++)
        {
            var d = new QuestionGenerator(seed).Distractors(QuestionGenerator.Sub(7, 7), 2);
            // Sorting removes the effect of the shuffle, since both usable values must be taken in
            // either order.
            Assert.Equal(new[] { 1, 2 }, d.Order());
        }
    }

    [Fact]
    public void Fallback_walks_outward_with_coins_once_the_candidates_run_out()
    {
        // 1 + 1: candidates 3, 1, 4, 0 give four; asking for six needs two fallback values at k >= 3.
        for (int seed = 0; seed < 50; seed++)
        {
            var raw = QuestionGenerator.Add(1, 1);
            var d = new QuestionGenerator(seed).Distractors(raw, 6);
            Assert.Equal(new[] { 0, 1, 3, 4 }, d.Take(4).Order());
            // The answer is 2, so going down by 3 or more would be negative. Only 2 + k remains,
            // which is 5 or higher.
            Assert.All(d.Skip(4), v => Assert.True(v >= 5));
            Assert.Equal(6, d.Distinct().Count());
        }
    }

    /// <summary>
    /// Leading zeros vanish, so 10 turns into 1 and 120 into 21. Zero and negative numbers give 0.
    /// </summary>
    [Theory]
    [InlineData(10, 1)] [InlineData(120, 21)] [InlineData(121, 121)] [InlineData(56, 65)] [InlineData(7, 7)]
    [InlineData(0, 0)] [InlineData(-12, 0)]
    public void Reverse(int n, int expected) => Assert.Equal(expected, QuestionGenerator.Reverse(n));

    /// <summary>
    /// A subtrahend above the product is cut to the product less one: 20 against 12 becomes 11 and
    /// leaves 1. One equal to the product stays and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 20, "3 × 4 - 11", 1)]
    [InlineData(3, 4, 12, "3 × 4 - 12", 0)]
    [InlineData(3, 4, 5, "3 × 4 - 5", 7)]
    public void MulSub_never_goes_negative(int a, int b, int c, string text, int answer)
    {
        var raw = QuestionGenerator.MulSub(a, b, c);
        Assert.Equal(text, raw.Text);
        Assert.Equal(answer, raw.Answer);
    }

    /// <summary>
    /// Sub puts the larger number first whatever the argument order. ParenMul keeps the sum as its
    /// first factor, so (2 + 3) × 4 carries 5 and 4.
    /// </summary>
    [Fact]
    public void Builders_write_their_texts_and_factors()
    {
        Assert.Equal(new Raw("9 - 4", 5, 9, 4, '-'), QuestionGenerator.Sub(4, 9));
        Assert.Equal(new Raw("42 ÷ 7", 6, 6, 7, '÷'), QuestionGenerator.Div(6, 7));
        Assert.Equal(new Raw("(2 + 3) × 4", 20, 5, 4, '×'), QuestionGenerator.ParenMul(2, 3, 4));
        Assert.Equal(new Raw("13²", 169, 13, 13, '×'), QuestionGenerator.Square(13));
    }

    /// <summary>
    /// The bounds span all kinds of a tier together. At tier 1, 27 is 15 + 12 from the addition,
    /// and 0 comes from subtracting equal numbers. Tier 25 repeats the row of tier 10, as tiers
    /// beyond the last behave like it.
    /// </summary>
    public static TheoryData<int, string[], int, int> MakerTable => new()
    {
        // tier, allowed patterns, min answer, max answer
        { 0, new[] { "+" }, 2, 18 },
        { 1, new[] { "+", "-" }, 0, 27 },
        { 2, new[] { "×", "+" }, 2, 50 },
        { 3, new[] { "×", "-" }, 1, 90 },
        { 4, new[] { "×", "+", "÷" }, 2, 118 },
        { 5, new[] { "÷", "×", "-" }, 1, 108 },
        { 6, new[] { "× +", "÷", "×" }, 3, 135 },
        { 7, new[] { "×", "× -", "÷" }, 0, 171 },
        { 8, new[] { "( + ×", "×", "÷" }, 6, 225 },
        { 9, new[] { "×", "²", "× +" }, 45, 441 },
        { 10, new[] { "×", "²", "( + ×" }, 30, 891 },
        { 25, new[] { "×", "²", "( + ×" }, 30, 891 },
    };

    [Theory]
    [MemberData(nameof(MakerTable))]
    public void Makers_by_tier(int tier, string[] patterns, int minAnswer, int maxAnswer)
    {
        // A fixed seed per tier makes the 400 draws the same on each run, so the check that every
        // kind appears can't fail by chance.
        var gen = new QuestionGenerator(tier * 31 + 7);
        var seen = new HashSet<string>();
        for (int i = 0; i < 400; i++)
        {
            var raw = gen.Make(tier);
            Assert.InRange(raw.Answer, minAnswer, maxAnswer);
            Assert.Contains(Shape(raw.Text), patterns);
            seen.Add(Shape(raw.Text));
        }
        // Every kind of the tier comes up.
        Assert.Equal(patterns.Order(StringComparer.Ordinal), seen.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Keeps the operators and the opening bracket and drops digits, spaces and the closing
    /// bracket: (2 + 3) × 4 becomes "( + ×".
    /// </summary>
    private static string Shape(string text)
    {
        var ops = text.Where(ch => "+-×÷²(".Contains(ch)).Select(ch => ch.ToString());
        return string.Join(" ", ops);
    }

    [Theory]
    [InlineData(0, 2)] [InlineData(3, 3)] [InlineData(7, 3)] [InlineData(10, 2)]
    public void Generate_places_the_answer_once_among_distinct_options(int tier, int count)
    {
        var gen = new QuestionGenerator(99);
        for (int i = 0; i < 300; i++)
        {
            var q = gen.Generate(tier, count);
            Assert.Equal(count, q.Options.Length);
            Assert.Equal(q.Answer, q.Options[q.CorrectIndex]);
            Assert.Single(q.Options, v => v == q.Answer);
            Assert.Equal(count, q.Options.Distinct().Count());
            Assert.All(q.Options, v => Assert.True(v >= 0));
        }
    }

    [Fact]
    public void Consecutive_questions_differ()
    {
        var gen = new QuestionGenerator(5);
        string last = "";
        for (int i = 0; i < 500; i++)
        {
            // Tier 0 has only 81 operand pairs, so plain drawing would repeat a text about six
            // times in 500 questions.
            var q = gen.Generate(0, 2);
            Assert.NotEqual(last, q.Text);
            last = q.Text;
        }
    }

    [Fact]
    public void Random_source_is_consumed_makers_then_shuffle_then_index()
    {
        const int seed = 1234;
        var gen = new QuestionGenerator(seed);
        var q = gen.Generate(0, 2);

        // Replay the same draws by hand: two operands, the shuffle of the candidate list, the correct index.
        var rng = new Rng(seed);
        int a = rng.Range(1, 10), b = rng.Range(1, 10);
        var raw = QuestionGenerator.Add(a, b);
        var cands = new List<int>();
        QuestionGenerator.Candidates(raw, cands);
        // The shuffle runs from the last place down and draws from 0 to i inclusive. Another
        // direction or bound would use different draws and fail the replay.
        for (int i = cands.Count - 1; i >= 1; i--)
        {
            int j = rng.Next(i + 1);
            (cands[i], cands[j]) = (cands[j], cands[i]);
        }
        // The first usable value after the shuffle is the wrong option, and with two options it
        // sits at 1 - c, opposite the answer.
        int wrong = cands.First(v => v >= 0 && v != raw.Answer);
        int c = rng.Next(2);

        Assert.Equal(raw.Text, q.Text);
        Assert.Equal(c, q.CorrectIndex);
        Assert.Equal(wrong, q.Options[1 - c]);
        // Both generators are now at the same point of the sequence.
        Assert.Equal(rng.NextDouble(), gen.Rng.NextDouble());
    }

    [Fact]
    public void Tier_pick_comes_before_the_operands()
    {
        const int seed = 77;
        var gen = new QuestionGenerator(seed);
        var raw = gen.Make(1);
        var rng = new Rng(seed);
        // Operands are evaluated left to right, so the draws come as pick, first operand, second
        // operand. Only the chosen kind may draw its operands.
        var expected = rng.Next(2) == 0 ? QuestionGenerator.Add(rng.Range(3, 16), rng.Range(2, 13)) : QuestionGenerator.Sub(rng.Range(6, 21), rng.Range(1, 10));
        Assert.Equal(expected, raw);
    }
}
