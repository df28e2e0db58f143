using System.Globalization;

namespace Tallyvale.Engine;

/// <summary>
/// Invariant decimal text of whole numbers, each small one made once and kept, so labels that count up and down
/// every frame allocate nothing after the first time they show a value.
/// </summary>
public static class NumberText
{
    /// <summary>Values from 0 below this are kept; others are formatted each time.</summary>
    public const int Cached = 100_000;
    private static readonly string?[] cache = new string?[Cached];

    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
