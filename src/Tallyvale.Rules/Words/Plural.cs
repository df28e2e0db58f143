namespace Tallyvale.Rules.Words;

/// <summary>
/// Which form a count takes in each of the game's languages: English and Spanish say one thing and many things;
/// Turkish keeps the noun singular after any number ("2 oyuncu"), so it has one form only.
/// </summary>
public static class Plural
{
    /// <summary>Whether <paramref name="n"/> takes the singular ("one") form in the language of the code (tr, en, es).</summary>
    public static bool IsOne(string languageCode, long n) => languageCode switch
    {
        "tr" => false,
        _ => n == 1,
    };
}
