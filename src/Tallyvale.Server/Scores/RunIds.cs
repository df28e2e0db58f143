using System.Text.RegularExpressions;

namespace Tallyvale.Server.Scores;

/// <summary>Run ids as the game makes them (32 hex digits), with room for other well-formed ids.</summary>
public static partial class RunIds
{
    [GeneratedRegex("^[A-Za-z0-9._:-]{1,64}$")]
    private static partial Regex Pattern();

    public static bool IsValid(string? id) => id is not null && Pattern().IsMatch(id);
}
