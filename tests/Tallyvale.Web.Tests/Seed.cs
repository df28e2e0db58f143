using Tallyvale.Server.Friends;

namespace Tallyvale.Web.Tests;

/// <summary>
/// The board every browser test sees: 130 players, bests falling by 500 with one tie at the top and one further down,
/// names in the three languages' letters, two names made of markup (written straight into the database, as the
/// name rules would refuse them), one player well inside the top 100 and one below it, and a player without a score.
/// </summary>
public static class Seed
{
    public const string Markup = "<script>window.pwned=1</script>";
    public const string ImageMarkup = "<img src=x onerror=\"window.pwned=2\">";
    public const string Middle = "Zeynep";
    public const string Below = "Mateo";
    public const string NoScore = "Quiet_One";
    public const string MiddleCode = "ZEYN42";

    public static IReadOnlyList<SeededPlayer> Players { get; } = Build();

    public static SeededPlayer Named(string name) => Players.Single(p => p.Name == name);

    private static List<SeededPlayer> Build()
    {
        var special = new Dictionary<int, string>
        {
            [0] = "Çağla_Şükrü",
            [2] = Markup,
            [5] = "İlkay",
            [9] = "Ñandú_Peña",
            [20] = ImageMarkup,
            [41] = Middle,
            [117] = Below,
        };
        var players = new List<SeededPlayer>();
        for (var i = 0; i < 130; i++)
        {
            var name = special.GetValueOrDefault(i, "Runner" + (i + 1).ToString("000"));
            // Places 4 and 5 share a best, and so do places 60 to 62.
            var best = 100_000 - 500 * i;
            if (i == 4) best = 100_000 - 500 * 3;
            if (i is 61 or 62) best = 100_000 - 500 * 60;
            players.Add(new SeededPlayer(name, best, i == 41 ? MiddleCode : CodeFor(i)));
        }
        for (var i = 0; i < players.Count; i++)
            players[i].Rank = i > 0 && players[i].Best == players[i - 1].Best ? players[i - 1].Rank : i + 1;
        return players;
    }

    private static string CodeFor(int i)
    {
        var chars = new char[InviteCode.Length];
        var n = i + 1000;
        for (var k = chars.Length - 1; k >= 0; k--)
        {
            chars[k] = InviteCode.Alphabet[n % InviteCode.Alphabet.Length];
            n /= InviteCode.Alphabet.Length;
        }
        return new string(chars);
    }
}
