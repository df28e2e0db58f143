/*
 * Turns a Fact into one line of text that reaches the answer through an easier calculation, or
 * states the answer directly when no easier step applies. Of picks the layout by kind; within
 * addition and subtraction the first matching test wins, so their order matters. N formats each
 * number, and nothing is kept between calls.
 */
using System.Globalization;

namespace Tallyvale.Core;

/// <summary>The step that leads to an answer from a nearer fact: "7 × 8 = 7 × 7 + 7 = 56".</summary>
public static class WorkedStep
{
    private const char T = QuestionGenerator.Times, M = Fact.Minus;

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static string Of(Fact f)
    {
        int x = f.X, y = f.Y, z = f.Z;
        switch (f.Kind)
        {
            case FactKind.Mul:
                // The smaller factor stays; one group fewer of it is the nearer fact (a square or a ×10 when there is one).
                if (y >= 11) return $"{N(x)} {T} {N(y)} = {N(x)} {T} 10 + {N(x)} {T} {N(y - 10)} = {N(x * y)}";
                return $"{N(x)} {T} {N(y)} = {N(x)} {T} {N(y - 1)} + {N(x)} = {N(x * y)}";
            case FactKind.Div:
                // A zero divisor gives an empty string instead of a DivideByZeroException. The
                // check by multiplication is true only when y divides x exactly: 56 and 8 give 7,
                // then 7 × 8 = 56.
                return y == 0 ? "" : $"{N(x)} {QuestionGenerator.Divide} {N(y)} = {N(x / y)}, {N(x / y)} {T} {N(y)} = {N(x)}";
            case FactKind.Add:
                // Tested before the split into tens, so 19 is rounded up: 27 + 19 = 27 + 20 − 1 =
                // 46.
                if (y % 10 == 9) return $"{N(x)} + {N(y)} = {N(x)} + {N(y + 1)} {M} 1 = {N(x + y)}";
                if (y >= 10) return $"{N(x)} + {N(y)} = {N(x)} + {N(y / 10 * 10)} + {N(y % 10)} = {N(x + y)}";
                if (x % 10 + y > 10)
                {
                    // Make a ten first: 7 + 5 = 7 + 3 + 2.
                    int fill = 10 - x % 10;
                    return $"{N(x)} + {N(y)} = {N(x)} + {N(fill)} + {N(y - fill)} = {N(x + y)}";
                }
                return $"{N(x)} + {N(y)} = {N(x + y)}";
            case FactKind.Sub:
                if (y % 10 == 9) return $"{N(x)} {M} {N(y)} = {N(x)} {M} {N(y + 1)} + 1 = {N(x - y)}";
                if (y >= 10) return $"{N(x)} {M} {N(y)} = {N(x)} {M} {N(y / 10 * 10)} {M} {N(y % 10)} = {N(x - y)}";
                // 20 − 5 starts on a ten and 18 − 5 stays above one, so both skip this split.
                if (x % 10 < y && x >= 10 && x % 10 > 0)
                {
                    // Down to the ten first: 13 − 5 = 13 − 3 − 2.
                    int ones = x % 10;
                    return $"{N(x)} {M} {N(y)} = {N(x)} {M} {N(ones)} {M} {N(y - ones)} = {N(x - y)}";
                }
                return $"{N(x)} {M} {N(y)} = {N(x - y)}";
            case FactKind.Square:
                return $"{N(x)}\u00B2 = {N(x)} {T} {N(x)} = {N(x * x)}";
            case FactKind.MulAdd:
                return $"{N(x)} {T} {N(y)} + {N(z)} = {N(x * y)} + {N(z)} = {N(x * y + z)}";
            case FactKind.MulSub:
                return $"{N(x)} {T} {N(y)} {M} {N(z)} = {N(x * y)} {M} {N(z)} = {N(x * y - z)}";
            default:
                // Any kind without a case above is worked as a sum times z: (2 + 3) × 4 = 5 × 4 =
                // 20.
                return $"({N(x)} + {N(y)}) {T} {N(z)} = {N(x + y)} {T} {N(z)} = {N((x + y) * z)}";
        }
    }
}
