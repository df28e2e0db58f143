using System.Globalization;
using Tallyvale.Engine;

namespace Tallyvale.Core;

/// <summary>
/// Arithmetic questions by tier, with wrong options drawn from likely mistakes. The order in which the random
/// source is consumed is fixed (makers, shuffle, fallback coins, correct index) so seeded runs repeat exactly.
/// </summary>
public sealed class QuestionGenerator
{
    /// <summary>A question before its options: A and B are the two factors of the product inside it.</summary>
    public readonly record struct Raw(string Text, int Answer, int A, int B, char Op);

    public const char Times = '\u00D7';
    public const char Divide = '\u00F7';
    private const int MaxTier = 10;
    private const int MakeAttempts = 12;

    private readonly Rng rng;
    private string lastText = "";
    /// <summary>
    /// Scratch lists, refilled on each call; Generate copies the values into a new array, so no
    /// question holds on to them.
    /// </summary>
    private readonly List<int> candidates = new(16);
    private readonly List<int> taken = new(4);

    private readonly Func<int, int, int> r;

    public QuestionGenerator(int? seed = null)
    {
        rng = seed.HasValue ? new Rng(seed.Value) : new Rng();
        r = R;
    }

    public Rng Rng => rng;

    /// <summary>Chooses within the tier's makers for a learner; null leaves the table's own uniform draws.</summary>
    public QuestionCoach? Coach { get; set; }

    public MathQuestion Generate(int tier, int optionCount)
    {
        optionCount = Math.Max(1, optionCount);
        var coach = Coach;
        Raw raw;
        if (coach is null)
        {
            raw = Make(tier);
            for (int i = 1; i < MakeAttempts && raw.Text == lastText; i++) raw = Make(tier);
        }
        else raw = coach.Choose(Makers(tier), lastText, rng, r);
        lastText = raw.Text;
        return Complete(raw, optionCount);
    }

    /// <summary>The tier's makers, as the table lists them.</summary>
    public static FactMaker[] Makers(int tier) => FactMaker.Table[Math.Clamp(tier, 0, MaxTier)];

    /// <summary>True when one of the tier's makers can ask the fact within its ranges.</summary>
    public static bool CanAsk(Fact f, int tier)
    {
        foreach (var m in Makers(tier)) if (m.TryMake(f, false, out _)) return true;
        return false;
    }

    /// <summary>A question of the given fact as the tier would ask it, or null when its makers cannot.</summary>
    public MathQuestion? Ask(Fact f, int tier, int optionCount)
    {
        bool flip = rng.Next(2) == 1;
        foreach (var m in Makers(tier))
        {
            if (m.TryMake(f, flip, out var raw)) return Complete(raw, Math.Max(1, optionCount));
        }
        return null;
    }

    private MathQuestion Complete(Raw raw, int optionCount)
    {
        var coach = Coach;
        Distractors(raw, optionCount - 1, taken);
        coach?.AddOwnMistakes(raw, taken);
        int c = rng.Next(optionCount);
        var options = new int[optionCount];
        int next = 0;
        for (int i = 0; i < optionCount; i++) options[i] = i == c ? raw.Answer : taken[next++];
        return new MathQuestion(raw.Text, raw.Answer, options, c) { Fact = Fact.Of(raw.Text) };
    }

    /// <summary>Uniform integer in [min, max], both ends included.</summary>
    private int R(int min, int max) => rng.Range(min, max + 1);

    private int Pick(int makers) => rng.Next(makers);

    internal Raw Make(int tier)
    {
        var makers = FactMaker.Table[Math.Clamp(tier, 0, MaxTier)];
        // A tier of one maker draws no pick.
        var maker = makers.Length == 1 ? makers[0] : makers[Pick(makers.Length)];
        return maker.Draw(r);
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    internal static Raw Add(int a, int b) => new($"{N(a)} + {N(b)}", a + b, a, b, '+');

    internal static Raw Sub(int a, int b)
    {
        // Operands may come in either order: 6 and 9 become 9 - 6 = 3, and equal ones give 0.
        int hi = Math.Max(a, b), lo = Math.Min(a, b);
        return new($"{N(hi)} - {N(lo)}", hi - lo, hi, lo, '-');
    }

    internal static Raw Mul(int a, int b) => new($"{N(a)} {Times} {N(b)}", a * b, a, b, Times);

    /// <summary>
    /// Built backwards from the quotient so that it divides evenly: q = 6 and d = 7 give 42 ÷ 7
    /// with answer 6.
    /// </summary>
    internal static Raw Div(int q, int d) => new($"{N(q * d)} {Divide} {N(d)}", q, q, d, Divide);

    internal static Raw MulAdd(int a, int b, int c) => new($"{N(a)} {Times} {N(b)} + {N(c)}", a * b + c, a, b, Times);

    internal static Raw MulSub(int a, int b, int c)
    {
        int ab = a * b;
        // With 3 × 3 and c = 15, cc is 8 and the answer 1; a c equal to the product stays and
        // gives 0.
        int cc = c > ab ? ab - 1 : c; // never a negative answer
        return new($"{N(a)} {Times} {N(b)} - {N(cc)}", ab - cc, a, b, Times);
    }

    /// <summary>
    /// A is the sum, not a: (2 + 3) × 4 has factors 5 and 4, so its factor mistakes are 24, 16, 25
    /// and 15.
    /// </summary>
    internal static Raw ParenMul(int a, int b, int c) => new($"({N(a)} + {N(b)}) {Times} {N(c)}", (a + b) * c, a + b, c, Times);

    internal static Raw Square(int a) => new($"{N(a)}\u00B2", a * a, a, a, Times);

    /// <summary>The likely mistakes for a question, before shuffling, in their fixed order.</summary>
    internal static void Candidates(Raw raw, List<int> into)
    {
        into.Clear();
        int ans = raw.Answer;
        if (raw.Op == Divide)
        {
            // 42 ÷ 7 offers the divisor 7 and the doubled answer 12.
            into.Add(raw.B);
            into.Add(2 * ans);
        }
        else if (raw.Op == Times)
        {
            into.Add(ans + raw.B);
            into.Add(ans - raw.B);
            into.Add(ans + raw.A);
            into.Add(ans - raw.A);
        }
        into.Add(ans + 1);
        into.Add(ans - 1);
        into.Add(ans + 2);
        into.Add(ans - 2);
        // From 10 up, a slip in the tens or swapped digits is plausible: 56 adds 66, 46 and 65,
        // while 55 reads the same reversed.
        if (ans > 9)
        {
            into.Add(ans + 10);
            into.Add(ans - 10);
            int rev = Reverse(ans);
            if (rev != ans) into.Add(rev);
        }
    }

    /// <summary>Exactly count distinct wrong, non-negative values.</summary>
    internal void Distractors(Raw raw, int count, List<int> result)
    {
        result.Clear();
        Candidates(raw, candidates);
        Shuffle(candidates);
        for (int i = 0; i < candidates.Count && result.Count < count; i++)
        {
            int v = candidates[i];
            // Candidates can be negative, repeated (a square has equal factors) or the answer
            // itself (49 ÷ 7 offers 7).
            if (v >= 0 && v != raw.Answer && !result.Contains(v)) result.Add(v);
        }
        // Needed when too few candidates survive: an answer of 0 leaves just 1 and 2. Offsets
        // start at 3 because 1 and 2 were already tried, and they grow on each pass, so a rejected
        // value is not tried forever.
        for (int k = 3; result.Count < count; k++)
        {
            int v = rng.Next(2) == 1 ? raw.Answer - k : raw.Answer + k;
            if (v >= 0 && !result.Contains(v)) result.Add(v);
        }
    }

    internal List<int> Distractors(Raw raw, int count)
    {
        var list = new List<int>(count);
        Distractors(raw, count, list);
        return list;
    }

    /// <summary>
    /// Trailing zeros drop out: 120 becomes 21.
    /// </summary>
    internal static int Reverse(int n)
    {
        if (n <= 0) return 0;
        int r = 0;
        while (n > 0) { r = r * 10 + n % 10; n /= 10; }
        return r;
    }

    private void Shuffle(List<int> list)
    {
        // A Fisher-Yates shuffle from the end with one draw per step, so the list's length sets
        // how many draws it uses.
        for (int i = list.Count - 1; i >= 1; i--)
        {
            int j = rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
