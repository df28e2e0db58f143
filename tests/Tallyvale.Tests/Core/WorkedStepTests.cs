/*
 * Compares the one-line explanation WorkedStep.Of builds from a parsed Fact with the exact text
 * expected, from single sums and products to two-step questions.
 */
using Tallyvale.Core;

namespace Tallyvale.Tests.Core;

public sealed class WorkedStepTests
{
    /// <summary>
    /// Order is settled by the step, not the question: 8 × 7 is explained as 7 × 8, and 3 + 4 as 4
    /// + 3. A typed hyphen comes back as a minus sign.
    /// </summary>
    [Theory]
    [InlineData("7 × 8", "7 × 8 = 7 × 7 + 7 = 56")]
    [InlineData("8 × 7", "7 × 8 = 7 × 7 + 7 = 56")]
    [InlineData("6 × 14", "6 × 14 = 6 × 10 + 6 × 4 = 84")]
    [InlineData("56 ÷ 8", "56 ÷ 8 = 7, 7 × 8 = 56")]
    [InlineData("13 + 9", "13 + 9 = 13 + 10 − 1 = 22")]
    [InlineData("7 + 5", "7 + 5 = 7 + 3 + 2 = 12")]
    [InlineData("3 + 4", "4 + 3 = 7")]
    [InlineData("47 + 25", "47 + 25 = 47 + 20 + 5 = 72")]
    [InlineData("47 - 19", "47 − 19 = 47 − 20 + 1 = 28")]
    [InlineData("13 - 5", "13 − 5 = 13 − 3 − 2 = 8")]
    [InlineData("12²", "12² = 12 × 12 = 144")]
    [InlineData("(3 + 4) × 6", "(3 + 4) × 6 = 7 × 6 = 42")]
    [InlineData("7 × 8 + 5", "7 × 8 + 5 = 56 + 5 = 61")]
    [InlineData("7 × 8 - 5", "7 × 8 − 5 = 56 − 5 = 51")]
    public void the_worked_step_comes_from_a_nearer_fact(string question, string step) =>
        Assert.Equal(step, WorkedStep.Of(Fact.Of(question)));
}
