using System.Globalization;

namespace Tallyvale.Core;

/// <summary>
/// One arithmetic fact in a canonical form, so 7 × 8 and 8 × 7 are the same fact. X, Y, Z are the operands as the
/// key writes them: the smaller factor first in products, the larger addend first in sums, the dividend before the
/// divisor, the shown subtrahend last.
/// </summary>
public readonly record struct Fact(FactKind Kind, int X, int Y, int Z = 0)
{
    public const char Minus = '\u2212';

    public static Fact Add(int a, int b) => new(FactKind.Add, Math.Max(a, b), Math.Min(a, b));
    public static Fact Sub(int a, int b) => new(FactKind.Sub, Math.Max(a, b), Math.Min(a, b));
    public static Fact Mul(int a, int b) => new(FactKind.Mul, Math.Min(a, b), Math.Max(a, b));
    public static Fact Div(int dividend, int divisor) => new(FactKind.Div, dividend, divisor);
    public static Fact MulAdd(int a, int b, int c) => new(FactKind.MulAdd, Math.Min(a, b), Math.Max(a, b), c);
    public static Fact MulSub(int a, int b, int c) => new(FactKind.MulSub, Math.Min(a, b), Math.Max(a, b), c);
    public static Fact ParenMul(int a, int b, int c) => new(FactKind.ParenMul, Math.Min(a, b), Math.Max(a, b), c);
    public static Fact Square(int a) => new(FactKind.Square, a, a);

    /// <summary>The correct result.</summary>
    public int Answer => Kind switch
    {
        FactKind.Add => X + Y,
        FactKind.Sub => X - Y,
        FactKind.Mul => X * Y,
        FactKind.Div => Y == 0 ? 0 : X / Y,
        FactKind.MulAdd => X * Y + Z,
        FactKind.MulSub => X * Y - Z,
        FactKind.ParenMul => (X + Y) * Z,
        _ => X * X,
    };

    /// <summary>The stored and shown key: "7×8", "56÷8", "13+9", "47−19", "(3+4)×6", "12²", "7×8+5", "7×8−5".</summary>
    public string Key => Kind switch
    {
        FactKind.Add => $"{N(X)}+{N(Y)}",
        FactKind.Sub => $"{N(X)}{Minus}{N(Y)}",
        FactKind.Mul => $"{N(X)}{QuestionGenerator.Times}{N(Y)}",
        FactKind.Div => $"{N(X)}{QuestionGenerator.Divide}{N(Y)}",
        FactKind.MulAdd => $"{N(X)}{QuestionGenerator.Times}{N(Y)}+{N(Z)}",
        FactKind.MulSub => $"{N(X)}{QuestionGenerator.Times}{N(Y)}{Minus}{N(Z)}",
        FactKind.ParenMul => $"({N(X)}+{N(Y)}){QuestionGenerator.Times}{N(Z)}",
        _ => $"{N(X)}\u00B2",
    };

    /// <summary>The fact as a question reads, spaced like the generator's texts: "7 × 8".</summary>
    public string Spoken => Kind switch
    {
        FactKind.Add => $"{N(X)} + {N(Y)}",
        FactKind.Sub => $"{N(X)} {Minus} {N(Y)}",
        FactKind.Mul => $"{N(X)} {QuestionGenerator.Times} {N(Y)}",
        FactKind.Div => $"{N(X)} {QuestionGenerator.Divide} {N(Y)}",
        FactKind.MulAdd => $"{N(X)} {QuestionGenerator.Times} {N(Y)} + {N(Z)}",
        FactKind.MulSub => $"{N(X)} {QuestionGenerator.Times} {N(Y)} {Minus} {N(Z)}",
        FactKind.ParenMul => $"({N(X)} + {N(Y)}) {QuestionGenerator.Times} {N(Z)}",
        _ => $"{N(X)}\u00B2",
    };

    public override string ToString() => Key;

    /// <summary>True when the fact belongs to the times table of n (a factor, the divisor or the quotient).</summary>
    public bool InTable(int n) => Kind switch
    {
        FactKind.Mul or FactKind.MulAdd or FactKind.MulSub => X == n || Y == n,
        FactKind.Div => Y == n || (Y != 0 && X / Y == n),
        FactKind.ParenMul => Z == n || X + Y == n,
        FactKind.Square => X == n,
        _ => false,
    };

    /// <summary>True for the products and quotients a times-table choice applies to.</summary>
    public bool IsTableFact => Kind is not (FactKind.Add or FactKind.Sub);

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The fact a question text names; the default fact for a text of no known shape.</summary>
    public static Fact Of(string? text) => TryParse(text, out var f) ? f : default;

    /// <summary>The fact a question text or a key names, in any of the generator's spacings and operand orders.</summary>
    public static bool TryParse(string? text, out Fact fact)
    {
        fact = default;
        if (string.IsNullOrEmpty(text)) return false;
        Span<char> buf = stackalloc char[Math.Min(text.Length, 64)];
        int n = 0;
        foreach (char ch in text)
        {
            if (ch == ' ') continue;
            if (n == buf.Length) return false;
            buf[n++] = ch == Minus ? '-' : ch;
        }
        ReadOnlySpan<char> s = buf[..n];
        int p = 0;
        bool paren = p < s.Length && s[p] == '(';
        if (paren) p++;
        if (!Number(s, ref p, out int a) || p >= s.Length) return false;
        if (s[p] == '\u00B2') { fact = Square(a); return p + 1 == s.Length; }
        char op1 = s[p++];
        if (!Number(s, ref p, out int b)) return false;
        if (paren)
        {
            if (op1 != '+' || p + 1 >= s.Length || s[p] != ')' || s[p + 1] != QuestionGenerator.Times) return false;
            p += 2;
            if (!Number(s, ref p, out int c) || p != s.Length) return false;
            fact = ParenMul(a, b, c);
            return true;
        }
        if (p == s.Length)
        {
            switch (op1)
            {
                case '+': fact = Add(a, b); return true;
                case '-': fact = Sub(a, b); return true;
                case QuestionGenerator.Times: fact = Mul(a, b); return true;
                case QuestionGenerator.Divide: fact = Div(a, b); return b != 0;
                default: return false;
            }
        }
        if (op1 != QuestionGenerator.Times) return false;
        char op2 = s[p++];
        if (!Number(s, ref p, out int z) || p != s.Length) return false;
        if (op2 == '+') { fact = MulAdd(a, b, z); return true; }
        if (op2 == '-') { fact = MulSub(a, b, z); return true; }
        return false;
    }

    private static bool Number(ReadOnlySpan<char> s, ref int p, out int value)
    {
        value = 0;
        int start = p;
        while (p < s.Length && s[p] >= '0' && s[p] <= '9' && p - start < 9) value = value * 10 + (s[p++] - '0');
        return p > start;
    }
}
