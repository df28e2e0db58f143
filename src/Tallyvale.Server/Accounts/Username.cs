using System.Text;

namespace Tallyvale.Server.Accounts;

/// <summary>
/// User names: 3 to 16 letters (Latin, Turkish, Spanish), digits or underscores; unique regardless of case and of
/// the characters that pass for one another on screen.
/// </summary>
public static class Username
{
    public const int MinLength = 3;
    public const int MaxLength = 16;

    // Letters of the game's three languages only: look-alikes from other scripts cannot pose as another player.
    private const string ExtraLetters = "çÇğĞıİöÖşŞüÜñÑáÁéÉíÍóÓúÚ";

    /// <summary>The name in its stored form, or null when it breaks the rules.</summary>
    public static string? Normalize(string? raw)
    {
        var s = (raw ?? "").Trim().Normalize(NormalizationForm.FormC);
        if (s.Length < MinLength || s.Length > MaxLength)
            return null;
        foreach (var ch in s)
            if (!(ch is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' || ExtraLetters.Contains(ch)))
                return null;
        return s;
    }

    /// <summary>
    /// The uniqueness key: case folded; accents dropped (á, ç, ğ, ñ, ö, ş, ü and the rest count as their base letter);
    /// I, l, 1, dotted and dotless i counted as one letter, O with 0, and "rn" with m, so that "PIayer1", "Pláyer1" or
    /// "Piayerrn" cannot stand beside "Player1" or "Piayerm".
    /// </summary>
    public static string Key(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (var ch in name)
            sb.Append(char.ToLowerInvariant(ch) switch
            {
                'ı' or 'İ' or 'i' or 'í' or 'l' or '1' => 'i',
                '0' or 'ó' or 'ö' => 'o',
                'á' => 'a',
                'é' => 'e',
                'ú' or 'ü' => 'u',
                'ç' => 'c',
                'ğ' => 'g',
                'ñ' => 'n',
                'ş' => 's',
                var low => low,
            });
        return sb.Replace("rn", "m").ToString();
    }

    /// <summary>A suggested name for a new account, such as "Player48213".</summary>
    public static string Generate(int extraDigits = 0) =>
        "Player" + Security.Secrets.RandomText("0123456789", 5 + extraDigits);
}
