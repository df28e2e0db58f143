using Tallyvale.Engine;
using Raw = Tallyvale.Core.QuestionGenerator.Raw;

namespace Tallyvale.Core;

/// <summary>
/// One entry of the tier table: a builder and its operand ranges (both ends included), drawn in the order written.
/// It also answers whether a given fact lies within its ranges, in either order of a commutative pair.
/// </summary>
public sealed class FactMaker
{
    private readonly int[] lo, hi;

    public FactMaker(FactKind kind, params (int Lo, int Hi)[] ranges)
    {
        Kind = kind;
        lo = ranges.Select(r => r.Lo).ToArray();
        hi = ranges.Select(r => r.Hi).ToArray();
    }

    public FactKind Kind { get; }

    public int Lo(int operand) => lo[operand];
    public int Hi(int operand) => hi[operand];

    /// <summary>Draws the operands with r (uniform in both ends) in the table's order and builds the question.</summary>
    public Raw Draw(Func<int, int, int> r)
    {
        int a = r(lo[0], hi[0]);
        if (Kind == FactKind.Square) return QuestionGenerator.Square(a);
        int b = r(lo[1], hi[1]);
        return Kind switch
        {
            FactKind.Add => QuestionGenerator.Add(a, b),
            FactKind.Sub => QuestionGenerator.Sub(a, b),
            FactKind.Mul => QuestionGenerator.Mul(a, b),
            FactKind.Div => QuestionGenerator.Div(a, b),
            FactKind.MulAdd => QuestionGenerator.MulAdd(a, b, r(lo[2], hi[2])),
            FactKind.MulSub => QuestionGenerator.MulSub(a, b, r(lo[2], hi[2])),
            _ => QuestionGenerator.ParenMul(a, b, r(lo[2], hi[2])),
        };
    }

    private bool In(int operand, int v) => v >= lo[operand] && v <= hi[operand];

    /// <summary>
    /// The question of the fact as this maker could have drawn it, or false when the fact lies outside its ranges.
    /// Where both orders of a pair fit, flip (true, false) picks the order.
    /// </summary>
    public bool TryMake(Fact f, bool flip, out Raw raw)
    {
        raw = default;
        if (f.Kind != Kind) return false;
        switch (Kind)
        {
            case FactKind.Square:
                if (!In(0, f.X)) return false;
                raw = QuestionGenerator.Square(f.X);
                return true;
            case FactKind.Div:
                if (f.Y == 0 || f.X % f.Y != 0 || !In(0, f.X / f.Y) || !In(1, f.Y)) return false;
                raw = QuestionGenerator.Div(f.X / f.Y, f.Y);
                return true;
        }
        if (Kind is FactKind.MulAdd or FactKind.MulSub or FactKind.ParenMul)
        {
            if (!In(2, f.Z)) return false;
            if (Kind == FactKind.MulSub && f.Z > f.X * f.Y) return false;
        }
        bool straight = In(0, f.X) && In(1, f.Y), swapped = In(0, f.Y) && In(1, f.X);
        if (!straight && !swapped) return false;
        bool useSwap = swapped && (!straight || flip);
        int a = useSwap ? f.Y : f.X, b = useSwap ? f.X : f.Y;
        raw = Kind switch
        {
            FactKind.Add => QuestionGenerator.Add(a, b),
            FactKind.Sub => QuestionGenerator.Sub(a, b),
            FactKind.Mul => QuestionGenerator.Mul(a, b),
            FactKind.MulAdd => QuestionGenerator.MulAdd(a, b, f.Z),
            FactKind.MulSub => QuestionGenerator.MulSub(a, b, f.Z),
            _ => QuestionGenerator.ParenMul(a, b, f.Z),
        };
        return true;
    }

    /// <summary>The makers of each tier 0..10, as the generator's table lists them.</summary>
    public static readonly FactMaker[][] Table =
    {
        new[] { new FactMaker(FactKind.Add, (1, 9), (1, 9)) },
        new[] { new FactMaker(FactKind.Add, (3, 15), (2, 12)), new FactMaker(FactKind.Sub, (6, 20), (1, 9)) },
        new[] { new FactMaker(FactKind.Mul, (2, 5), (1, 10)), new FactMaker(FactKind.Add, (8, 30), (5, 20)) },
        new[] { new FactMaker(FactKind.Mul, (2, 9), (2, 10)), new FactMaker(FactKind.Sub, (20, 60), (5, 19)) },
        new[]
        {
            new FactMaker(FactKind.Mul, (3, 9), (3, 10)), new FactMaker(FactKind.Add, (15, 69), (12, 49)),
            new FactMaker(FactKind.Div, (2, 6), (2, 9)),
        },
        new[]
        {
            new FactMaker(FactKind.Div, (2, 10), (2, 9)), new FactMaker(FactKind.Mul, (6, 12), (3, 9)),
            new FactMaker(FactKind.Sub, (40, 99), (12, 39)),
        },
        new[]
        {
            new FactMaker(FactKind.MulAdd, (2, 9), (2, 9), (2, 20)), new FactMaker(FactKind.Div, (3, 12), (3, 9)),
            new FactMaker(FactKind.Mul, (11, 15), (2, 9)),
        },
        new[]
        {
            new FactMaker(FactKind.Mul, (11, 19), (3, 9)), new FactMaker(FactKind.MulSub, (3, 9), (3, 9), (2, 15)),
            new FactMaker(FactKind.Div, (4, 12), (4, 12)),
        },
        new[]
        {
            new FactMaker(FactKind.ParenMul, (2, 9), (2, 9), (3, 9)), new FactMaker(FactKind.Mul, (12, 25), (3, 9)),
            new FactMaker(FactKind.Div, (6, 15), (6, 12)),
        },
        new[]
        {
            new FactMaker(FactKind.Mul, (15, 49), (3, 9)), new FactMaker(FactKind.Square, (11, 20)),
            new FactMaker(FactKind.MulAdd, (6, 12), (6, 12), (10, 40)),
        },
        new[]
        {
            new FactMaker(FactKind.Mul, (21, 99), (3, 9)), new FactMaker(FactKind.Square, (13, 25)),
            new FactMaker(FactKind.Mul, (11, 19), (11, 19)), new FactMaker(FactKind.ParenMul, (5, 15), (5, 15), (3, 9)),
        },
    };
}
