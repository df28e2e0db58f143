/*
 * Holds the wording of the web pages, with one shared instance per language, and formats the
 * numbers and counts that go into it. PageLanguage picks an instance from All by its Code and uses
 * its position there as a cache index. Pages then read the plain entries directly, while entries
 * with a {0} are patterns that need a value filled in, as PlayerCount does through Format.
 */
using System.Globalization;

namespace Tallyvale.Server.Web;

/// <summary>The pages' words in one language; the game's own wording where the game already says the same.</summary>
public sealed class PageText
{
    /// <summary>
    /// Must be a bare primary tag such as "es": PageLanguage cuts "es-MX" down to "es" before
    /// comparing, so a Code with a region would never match. It also goes into the "?lang=" links
    /// and selects the plural rule.
    /// </summary>
    public required string Code { get; init; }
    public required string NativeName { get; init; }
    public required CultureInfo Numbers { get; init; }
    /// <summary>
    /// Plain text, not markup: the board page escapes it through Html.Text, so a tag written here
    /// would show up as characters.
    /// </summary>
    public required string WorldTitle { get; init; }
    public required string Players { get; init; }
    /// <summary>The count line for exactly one player, where the language has a singular after a number.</summary>
    public required string OnePlayer { get; init; }
    public required string Rank { get; init; }
    public required string Player { get; init; }
    public required string Score { get; init; }
    public required string Empty { get; init; }
    public required string Best { get; init; }
    public required string WorldRank { get; init; }
    public required string Nearby { get; init; }
    public required string BackToBoard { get; init; }
    /// <summary>
    /// A pattern: a translation that leaves out the {0} still formats without an error but silently
    /// loses the value.
    /// </summary>
    public required string Invites { get; init; }
    public required string InviteCode { get; init; }
    public required string Copy { get; init; }
    public required string Copied { get; init; }
    public required string HowToAdd { get; init; }
    /// <summary>
    /// The array is shared by all requests and can be written to, so readers must leave it
    /// unchanged.
    /// </summary>
    public required string[] Steps { get; init; }
    public required string Reward { get; init; }
    public required string NotFoundTitle { get; init; }
    public required string NotFoundBody { get; init; }
    public required string TooManyTitle { get; init; }
    public required string TooManyBody { get; init; }
    public required string Language { get; init; }

    /// <summary>
    /// Groups digits in threes without decimals: 1234567 gives "1.234.567" in Turkish and
    /// "1,234,567" in English.
    /// </summary>
    public string Number(long n) => n.ToString("N0", Numbers);

    /// <summary>
    /// A plain {0} does not group digits, so 1500 passed as a number prints "1500"; pass Number(n)
    /// instead, as PlayerCount does. A placeholder with no matching argument throws a
    /// FormatException.
    /// </summary>
    public string Format(string pattern, params object[] args) => string.Format(Numbers, pattern, args);

    /// <summary>The board's count line in the language's plural form.</summary>
    public string PlayerCount(long n) => Format(Tallyvale.Rules.Words.Plural.IsOne(Code, n) ? OnePlayer : Players, Number(n));

    // Server culture data is invariant-only, so the group separators are set here by hand.
    private static CultureInfo Grouped(string separator)
    {
        // InvariantCulture itself is read-only and would throw on the next assignment; the clone
        // is a writable copy with its own number format.
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // Only the group separator changes. The decimal separator stays ".", so these cultures are
        // meant for whole numbers.
        c.NumberFormat.NumberGroupSeparator = separator;
        // Sealed again because the one instance serves every request in that language.
        return CultureInfo.ReadOnly(c);
    }

    /// <summary>
    /// Players and OnePlayer are equal because the Turkish noun stays singular after a number, so
    /// the plural choice makes no difference here.
    /// </summary>
    public static readonly PageText Turkish = new()
    {
        Code = "tr",
        NativeName = "Türkçe",
        Numbers = Grouped("."),
        WorldTitle = "DÜNYA SIRALAMASI",
        Players = "{0} oyuncu",
        OnePlayer = "{0} oyuncu",
        Rank = "Sıra",
        Player = "Oyuncu",
        Score = "Puan",
        Empty = "Henüz skor yok. İlk sen ol!",
        Best = "REKOR",
        WorldRank = "DÜNYA SIRASI",
        Nearby = "Sıralamada yakınındakiler",
        BackToBoard = "Dünya sıralaması",
        Invites = "{0} seni davet ediyor",
        InviteCode = "DAVET KODU",
        Copy = "KOPYALA",
        Copied = "Kopyalandı!",
        HowToAdd = "Oyunda nasıl eklenir",
        Steps =
        [
            "Tallyvale'i aç ve GİRİŞ YAP.",
            "SIRALAMA'ya, sonra ARKADAŞLAR'a dokun.",
            "Kodu \u201cArkadaş kodu\u201d alanına yaz ve EKLE'ye dokun.",
        ],
        Reward = "Yeni katılıyorsan ikiniz de {0} altın kazanırsınız.",
        NotFoundTitle = "Bulunamadı",
        NotFoundBody = "Böyle bir oyuncu ya da davet kodu yok.",
        TooManyTitle = "Biraz yavaş",
        TooManyBody = "Çok fazla istek geldi. Biraz sonra yeniden dene.",
        Language = "Dil",
    };

    /// <summary>
    /// Also the fallback: FromAcceptLanguage returns this instance when the header is empty or
    /// names no supported language.
    /// </summary>
    public static readonly PageText English = new()
    {
        Code = "en",
        NativeName = "English",
        Numbers = Grouped(","),
        WorldTitle = "WORLD RANKING",
        Players = "{0} players",
        OnePlayer = "{0} player",
        Rank = "Rank",
        Player = "Player",
        Score = "Score",
        Empty = "No scores yet. Be the first!",
        Best = "BEST",
        WorldRank = "WORLD RANK",
        Nearby = "Nearby on the board",
        BackToBoard = "World ranking",
        Invites = "{0} invites you",
        InviteCode = "INVITE CODE",
        Copy = "COPY",
        Copied = "Copied!",
        HowToAdd = "How to add it in the game",
        Steps =
        [
            "Open Tallyvale and SIGN IN.",
            "Tap RANKING, then FRIENDS.",
            "Type the code into \u201cFriend code\u201d and tap ADD.",
        ],
        Reward = "If you are new, you both get {0} coins.",
        NotFoundTitle = "Not found",
        NotFoundBody = "There is no such player or invite code.",
        TooManyTitle = "Slow down",
        TooManyBody = "Too many requests. Try again in a little while.",
        Language = "Language",
    };

    /// <summary>
    /// The two count lines differ here: one player reads "1 jugador", while 1500 read "1.500
    /// jugadores".
    /// </summary>
    public static readonly PageText Spanish = new()
    {
        Code = "es",
        NativeName = "Español",
        Numbers = Grouped("."),
        WorldTitle = "RANKING MUNDIAL",
        Players = "{0} jugadores",
        OnePlayer = "{0} jugador",
        Rank = "Puesto",
        Player = "Jugador",
        Score = "Puntos",
        Empty = "Aún no hay puntuaciones. ¡Sé el primero!",
        Best = "RÉCORD",
        WorldRank = "PUESTO MUNDIAL",
        Nearby = "Cerca en el ranking",
        BackToBoard = "Ranking mundial",
        Invites = "{0} te invita",
        InviteCode = "CÓDIGO DE INVITACIÓN",
        Copy = "COPIAR",
        Copied = "¡Copiado!",
        HowToAdd = "Cómo añadirlo en el juego",
        Steps =
        [
            "Abre Tallyvale e INICIA SESIÓN.",
            "Toca RANKING y luego AMIGOS.",
            "Escribe el código en \u201cCódigo de amigo\u201d y toca AÑADIR.",
        ],
        Reward = "Si eres nuevo, los dos ganáis {0} monedas.",
        NotFoundTitle = "No encontrado",
        NotFoundBody = "Ese jugador o código de invitación no existe.",
        TooManyTitle = "Más despacio",
        TooManyBody = "Demasiadas solicitudes. Vuelve a intentarlo en un momento.",
        Language = "Idioma",
    };

    /// <summary>
    /// Must stay below the three instances: static initialisers run in textual order, so placed
    /// above them the list would hold nulls. The order also sets the cache index in
    /// PageLanguage.Variant: Turkish takes 0 and 1, English 2 and 3, Spanish 4 and 5. A fourth
    /// language would reach 7, so PageLanguage.Variants must then grow from 6 to 8, or the board
    /// page's slot array is overrun.
    /// </summary>
    public static IReadOnlyList<PageText> All { get; } = [Turkish, English, Spanish];
}
