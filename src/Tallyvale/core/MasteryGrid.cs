namespace Tallyvale.Core;

/// <summary>
/// One grid of the progress view: the facts of an operation laid out by its two operands, rows and columns
/// labelled. Products and quotients span 2..12 by 2..12; sums and differences stay within 20.
/// </summary>
public sealed class MasteryGrid
{
    private readonly Func<int, int, Fact> cell;

    private MasteryGrid(string name, char symbol, int first, int last, Func<int, int, Fact> cell)
    {
        Name = name;
        Symbol = symbol;
        First = first;
        Last = last;
        this.cell = cell;
    }

    /// <summary>A stable name for the grid ("mul", "div", "add", "sub").</summary>
    public string Name { get; }
    public char Symbol { get; }
    /// <summary>The first and last label of both rows and columns.</summary>
    public int First { get; }
    public int Last { get; }
    public int Size => Last - First + 1;

    /// <summary>The fact at a row and column label: row × column, (row × column) ÷ row, row + column, (row + column) − row.</summary>
    public Fact At(int row, int col) => cell(row, col);

    public static readonly MasteryGrid Mul = new("mul", QuestionGenerator.Times, 2, 12, Fact.Mul);
    public static readonly MasteryGrid Div = new("div", QuestionGenerator.Divide, 2, 12, (d, q) => Fact.Div(d * q, d));
    public static readonly MasteryGrid Add = new("add", '+', 1, 10, Fact.Add);
    public static readonly MasteryGrid Sub = new("sub", Fact.Minus, 1, 10, (b, d) => Fact.Sub(b + d, b));

    public static IReadOnlyList<MasteryGrid> All { get; } = new[] { Mul, Div, Add, Sub };

    /// <summary>True when the grid shows the fact.</summary>
    public bool Holds(Fact f)
    {
        for (int r = First; r <= Last; r++)
            for (int c = First; c <= Last; c++)
                if (At(r, c) == f) return true;
        return false;
    }
}
