using System.Globalization;

namespace Tallyvale.Engine;

/// <summary>
/// Invariant decimal text of whole numbers, each small one made once and kept, so labels that count up and down
/// every frame allocate nothing. The values a count shows in play (below <see cref="Prepared"/>) are made up front,
/// so even a count falling through numbers never shown before allocates nothing.
/// </summary>
public static class NumberText
{
    /// <summary>Values from 0 below this are kept; others are formatted each time.</summary>
    public const int Cached = 100_000;
    /// <summary>Values from 0 below this are made when the class is first used (about 320 KB, well under a millisecond).</summary>
    public const int Prepared = 10_000;
    private static readonly string?[] cache = Prepare();

    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    private static string?[] Prepare()
    {
        var c = new string?[Cached];
        for (int i = 0; i < Prepared; i++) c[i] = i.ToString(CultureInfo.InvariantCulture);
        return c;
    }
}
