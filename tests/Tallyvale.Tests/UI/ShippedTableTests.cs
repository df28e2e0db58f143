/*
 * Holds the list of text keys the game reads, each with its argument count, and checks the shipped
 * strings table against it. Build assembles that list once, when the class is initialised. One
 * test parses the file and compares the placeholders of each text with the argument count, another
 * loads the table through Loc in each language, and a third checks the raw lines for tabs and line
 * endings. A new key belongs in Build, or the placeholder test will not look at it.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Tallyvale.UI;

namespace Tallyvale.Tests.UI;

/// <summary>The strings table we ship: every key the game reads, in all three languages, with fitting placeholders.</summary>
public partial class ShippedTableTests : UITest
{
    /// <summary>Error codes raised by the client or sent by the backend; each is shown through "err." + code.</summary>
    public static readonly string[] ErrorCodes =
    [
        "network", "bad_response", "unknown", "not_logged_in", "offline", "not_enough_coins", "already_claimed",
        "not_available", "invalid_email", "invalid_invite", "rate_limited", "internal", "unauthorized", "invalid_code",
        "too_many_attempts", "code_expired", "code_cooldown",
    ];

    /// <summary>Every key the game reads, with the number of arguments it is formatted with (0 = read with T).</summary>
    public static readonly (string Key, int Args)[] Vocabulary = Build();

    /// <summary>
    /// Runs as the initialiser of Vocabulary and reads ErrorCodes. Static fields are initialised in
    /// the order they are written, so ErrorCodes has to stay above Vocabulary; below it, the loop
    /// over the codes would meet null.
    /// </summary>
    private static (string, int)[] Build()
    {
        var v = new List<(string, int)>();
        // T adds keys read without arguments; F adds keys that are formatted with n arguments.
        void T(params string[] keys) { foreach (var k in keys) v.Add((k, 0)); }
        void F(int n, params string[] keys) { foreach (var k in keys) v.Add((k, n)); }

        T("lang.title");
        T("menu.play", "menu.subtitle", "menu.hint", "menu.shop", "menu.daily", "menu.weekly", "menu.leaderboard",
            "menu.login", "menu.logout", "menu.best", "menu.ready");
        F(1, "menu.player");
        T("hud.score");
        F(1, "hud.level", "hud.streak");
        F(1, "fb.correct", "fb.wrong", "fb.shielded", "fb.level", "fb.victory");
        // Zones are numbered from zero: zone.0 to zone.5.
        for (int i = 0; i < 6; i++) T("zone." + i);
        T("banner.shield", "banner.slow");
        T("boost.shield", "boost.slow", "boost.shieldShort", "boost.slowShort");
        F(1, "boost.none");
        F(2, "boost.limit");
        T("go.title", "go.newBest", "go.score", "go.coinsTitle", "go.again", "go.sending", "go.offline",
            "go.signInToRank", "go.saved");
        // Four arguments, so each translation must use {0}, {1}, {2} and {3}.
        F(4, "go.stats");
        F(1, "go.savedRank");
        T("pause.title", "pause.resume", "common.menu");
        T("cont.title", "cont.subtitle", "cont.watch", "cont.no", "cont.loading", "cont.opening", "cont.banner",
            "cont.notFinished");
        T("ad.title", "ad.hint", "ad.claim");
        T("shop.title", "shop.buying");
        F(1, "shop.tip", "shop.owned", "shop.notEnough", "shop.bought");
        // Each shop item needs a title and a description, for example item.shield1.title and
        // item.shield1.desc.
        foreach (var id in new[] { "shield1", "slow1", "shield5", "slow5" }) T($"item.{id}.title", $"item.{id}.desc");
        T("daily.title", "daily.sub", "daily.claim", "daily.claimed", "daily.today");
        F(1, "daily.day", "daily.todayReward", "daily.next");
        T("weekly.title", "weekly.open", "weekly.keepPlaying");
        F(1, "weekly.goal", "weekly.reward", "weekly.next");
        T("wallet.waiting");
        F(1, "reward.coins", "reward.shields", "reward.slows", "reward.won");
        F(2, "time.dh", "time.hm");
        F(1, "time.m");
        T("lb.title", "lb.world", "lb.friends", "lb.loading", "lb.empty", "lb.signIn", "lb.you", "lb.offlineTitle", "lb.offline");
        F(1, "lb.yourBest");
        T("friends.add", "friends.copy", "friends.enterCode", "friends.invite", "friends.signIn", "friends.yourCode",
            "friends.empty", "friends.copied");
        F(1, "friends.rewardHint", "friends.codeCopied", "friends.added");
        F(2, "friends.shareText", "friends.addedReward");
        T("login.title", "login.info", "login.note", "login.send", "login.sending", "login.alreadySent", "login.verify",
            "login.checking", "login.codeLength", "login.changeEmail", "login.resend", "login.created", "login.keep",
            "login.save", "login.saving", "login.welcomeTitle", "login.emailPlaceholder", "login.codePlaceholder",
            "login.namePlaceholder");
        F(1, "login.sent", "login.resendIn", "login.welcome", "login.attemptsLeft", "login.yourName");
        T("err.unknown");
        // The unknown code was added just above, so it is skipped here to keep the key from being
        // listed twice.
        foreach (var code in ErrorCodes) if (code != "unknown") T("err." + code);
        return v.ToArray();
    }

    /// <summary>
    /// Captures the index and allows a format suffix: both {0} and {0:00} give 0.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)[^{}]*\}")]
    private static partial Regex Placeholder();

    private static string ShippedText() =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Tallyvale", "Localization", "strings.tsv"));

    /// <summary>
    /// Problems are collected over the whole table and asserted once at the end, so a single run
    /// reports each missing key, empty text and wrong placeholder.
    /// </summary>
    [Fact]
    public void Every_key_has_three_non_empty_texts_with_the_placeholders_of_its_arguments()
    {
        var table = Loc.Parse(ShippedText());
        var problems = new List<string>();
        foreach (var (key, args) in Vocabulary)
        {
            if (!table.TryGetValue(key, out var texts)) { problems.Add($"{key}: missing"); continue; }
            // The column number doubles as the Language value, so the texts must stand in the
            // order of that enum.
            for (int l = 0; l < 3; l++)
            {
                string text = texts[l];
                string where = $"{key} [{(Language)l}]";
                if (string.IsNullOrWhiteSpace(text)) { problems.Add($"{where}: empty"); continue; }
                // A set, because a translation may repeat a placeholder or put them in another
                // order: "{1} of {0}, {1}" gives 0 and 1, which fits two arguments.
                var used = Placeholder().Matches(text).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToHashSet();
                // the level caption is formatted with an empty argument and may leave it out
                var expected = Enumerable.Range(0, args).ToHashSet();
                // With zero arguments the expected set is empty, so a stray {0} in a plain text is
                // reported. For hud.level both no placeholder and {0} alone pass.
                bool fits = key == "hud.level" ? used.IsSubsetOf(expected) : used.SetEquals(expected);
                if (!fits) problems.Add($"{where}: placeholders {{{string.Join(",", used)}}} for {args} argument(s)");
                if (args > 0)
                {
                    // Null arguments format as empty text, so this only tests the syntax. It
                    // catches what the pattern overlooks, such as a lone brace.
                    try { _ = string.Format(CultureInfo.InvariantCulture, text, new object[args]); }
                    catch (FormatException) { problems.Add($"{where}: not a valid format"); }
                }
            }
        }
        Assert.Empty(problems);
    }

    /// <summary>
    /// Uses the same path as the game: Loc finds and loads the table itself. Getting the key back
    /// counts as a failed lookup, and an empty log shows that loading reported nothing.
    /// </summary>
    [Fact]
    public void The_shipped_table_loads_through_the_resource_loader_in_every_language()
    {
        foreach (Language l in Enum.GetValues<Language>())
        {
            Loc.Set(l);
            Assert.NotEqual("menu.play", Loc.T("menu.play"));
            Assert.NotEqual("", Loc.F("hud.level", "").Trim());
        }
        Assert.Empty(Context.Log.Recent);
    }

    [Fact]
    public void Every_line_has_a_key_and_exactly_three_texts()
    {
        int line = 0;
        // Splitting on the line feed alone leaves a carriage return in the line, where the last
        // check can find it. A blank line saved with Windows endings has length 1, so it is not
        // skipped and fails on its field count.
        foreach (var raw in ShippedText().Split('\n'))
        {
            line++;
            if (raw.Length == 0 || raw[0] == '#' || raw.StartsWith("key\t", StringComparison.Ordinal)) continue;
            // Key plus three texts makes four fields. A tab typed inside a text would make five
            // and shift the later languages.
            Assert.True(raw.Split('\t').Length == 4, $"line {line} has {raw.Split('\t').Length} fields");
            Assert.DoesNotContain('\r', raw);
        }
    }
}
