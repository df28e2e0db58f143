/*
 * Calls the server's rules directly, with no server started and no database opened. Most are
 * tables of input and expected answer, where a null answer means refused for addresses and names,
 * but accepted for the plausibility checks, which return or throw an error code. Rules about time
 * take the moment and the offset as arguments, so no clock is needed. The claim test is the
 * exception in style: it searches through offsets minute by minute instead of using a table.
 */
using Tallyvale.Server.Accounts;
using Tallyvale.Server.Friends;
using Tallyvale.Server.Http;
using Tallyvale.Server.Leaderboard;
using Tallyvale.Server.Scores;
using Tallyvale.Server.Security;
using Tallyvale.Server.Storage;
using Tallyvale.Server.Wallet;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Tests;

/// <summary>The server's rules on their own: addresses, names, codes, calendars, plausibility, limits.</summary>
public sealed class RuleTests
{
    [Theory]
    [InlineData("  Ann@Example.COM ", "ann@example.com")]
    [InlineData("a.b+tag@sub.example.org", "a.b+tag@sub.example.org")]
    [InlineData("a@b.c", "a@b.c")]
    [InlineData("a@b", null)]
    [InlineData("@example.com", null)]
    [InlineData("ann@@example.com", null)]
    [InlineData("ann@example.", null)]
    [InlineData("ann@.example.com", null)]
    [InlineData("ann@exa..mple.com", null)]
    [InlineData("ann smith@example.com", null)]
    [InlineData("ann@example.com\r\nBcc: x@y.z", null)]
    [InlineData("<ann@example.com>", null)]
    [InlineData("", null)]
    [InlineData("@.", null)]
    [InlineData("a@.b", null)]
    [InlineData("a@b.", null)]
    [InlineData("a>b@x.io", null)]
    [InlineData("a\"b@x.io", null)]
    [InlineData("a,b@x.io", null)]
    [InlineData("a;b@x.io", null)]
    [InlineData("a(b@x.io", null)]
    [InlineData("a)b@x.io", null)]
    [InlineData("a[b@x.io", null)]
    [InlineData("a]b@x.io", null)]
    [InlineData("a\\b@x.io", null)]
    [InlineData("a\tb@x.io", null)]
    [InlineData("a\u0001b@x.io", null)]
    [InlineData("a@ex_ample.com", null)]
    [InlineData("a@exa-mple.com", "a@exa-mple.com")]
    [InlineData("x:y@example.com", null)]   // a group to the mail library
    [InlineData("a..b@example.com", null)]
    [InlineData(".a@example.com", null)]
    [InlineData("a.@example.com", null)]
    [InlineData("a@b@example.com", null)]
    [InlineData("a\u0000b@example.com", null)]
    [InlineData("o'brien+games@example.com", "o'brien+games@example.com")]
    public void Email_addresses(string raw, string? normalized) => Assert.Equal(normalized, EmailAddress.Normalize(raw));

    /// <summary>
    /// Takes an address already normalized and cuts the local part at its first plus, so ann+a+b
    /// becomes ann. A plus in first place is left alone, because cutting there would leave nothing
    /// before the @.
    /// </summary>
    [Theory]
    [InlineData("ann+games@example.com", "ann@example.com")]
    [InlineData("ann+a+b@example.com", "ann@example.com")]
    [InlineData("ann@example.com", "ann@example.com")]
    [InlineData("+x@example.com", "+x@example.com")]
    public void A_plus_tag_reaches_the_same_mailbox(string normalized, string mailbox) => Assert.Equal(mailbox, EmailAddress.Mailbox(normalized));

    /// <summary>
    /// The local part may have 64 characters and the whole address 254. 64 + 1 + 189 is 254 and
    /// passes, 64 + 1 + 190 is one too many. The middle case has only 86 in all, so it is the local
    /// part alone that fails it.
    /// </summary>
    [Theory]
    [InlineData(64, 189, true)]   // 254 characters, the longest local part
    [InlineData(65, 20, false)]   // local part too long
    [InlineData(64, 190, false)]  // 255 characters
    public void Email_address_lengths(int local, int domain, bool valid)
    {
        // The domain length includes the four characters of .com, so 189 means 185 letters before
        // it.
        var address = new string('a', local) + "@" + new string('b', domain - 4) + ".com";
        Assert.Equal(valid ? address : null, EmailAddress.Normalize(address));
    }

    /// <summary>
    /// A name has 3 to 16 characters after trimming and keeps its case. The last six refused signs
    /// are the direct neighbours of a, z, A, Z, 0 and 9 in ASCII, so a range check that is off by
    /// one at any end lets one of them in.
    /// </summary>
    [Theory]
    [InlineData(" Ann_99 ", "Ann_99")]
    [InlineData("Işık", "Işık")]
    [InlineData("Peña", "Peña")]
    [InlineData("abc", "abc")]
    [InlineData("sixteen_chars_ok", "sixteen_chars_ok")]
    [InlineData("ab", null)]
    [InlineData("seventeen_chars_x", null)]
    [InlineData("with space", null)]
    [InlineData("dash-name", null)]
    [InlineData("Ехо", null)] // Cyrillic look-alikes
    [InlineData("emoji😀", null)]
    [InlineData("azAZ09_", "azAZ09_")]
    [InlineData("abc`", null)]
    [InlineData("abc{", null)]
    [InlineData("abc@", null)]
    [InlineData("abc[", null)]
    [InlineData("abc/", null)]
    [InlineData("abc:", null)]
    public void Usernames(string raw, string? normalized) => Assert.Equal(normalized, Username.Normalize(raw));

    [Theory]
    [InlineData("Ann", "ANN", true)]
    [InlineData("Işık", "IŞIK", true)]
    [InlineData("İpek", "ipek", true)]
    [InlineData("isik", "IŞIK", true)] // ş passes for s on screen
    [InlineData("Player12345", "PIayer12345", true)]
    [InlineData("Player12345", "P1ayer12345", true)]
    [InlineData("Player12345", "Playerl2345", true)]
    [InlineData("Player12345", "PLAYERI2345", true)]
    [InlineData("Bob_O", "bob_0", true)]
    [InlineData("Işıl", "ISIL", true)]
    [InlineData("Pláyer_Ivan", "Player_Ivan", true)]
    [InlineData("Niño", "Nino", true)]
    [InlineData("Çağrı", "Cagri", true)]
    [InlineData("Üzüm", "Uzum", true)]
    [InlineData("Playerrn", "Playerm", true)]
    [InlineData("Bernard", "Bemard", true)]
    [InlineData("Barn", "Bam", true)]
    [InlineData("Ram", "Ran", false)]
    [InlineData("Ilık", "1lik", true)]
    [InlineData("Player12345", "Player12346", false)]
    [InlineData("Ana", "Ama", false)]
    public void Name_keys_ignore_case_and_look_alikes(string a, string b, bool same) => Assert.Equal(same, Username.Key(a) == Username.Key(b));

    /// <summary>
    /// Both generators are random, so the rules are checked on 200 draws. Their output has to pass
    /// the rules for typed input, or a player could be given a code that the server then refuses.
    /// </summary>
    [Fact]
    public void Generated_names_and_invite_codes_follow_their_own_rules()
    {
        for (var i = 0; i < 200; i++)
        {
            Assert.Matches("^Player[0-9]{5}$", Username.Generate());
            // The larger argument gives seven digits in place of five; at 13 characters the name
            // still fits the limit of 16.
            Assert.Matches("^Player[0-9]{7}$", Username.Generate(2));
            var code = InviteCode.Generate();
            Assert.Equal(code, InviteCode.Normalize(code));
            Assert.DoesNotContain(code, c => "O0I1L".Contains(c));
        }
        Assert.Equal("AB23CD", InviteCode.Normalize(" ab23cd "));
        // Five characters are too few. The next code has the right length but ends in a zero, one
        // of the signs that generated codes leave out.
        Assert.Null(InviteCode.Normalize("AB23C"));
        Assert.Null(InviteCode.Normalize("AB23C0"));
    }

    [Fact]
    public void Login_codes_are_six_digits_and_hashes_depend_on_salt_and_pepper()
    {
        var codes = Enumerable.Range(0, 500).Select(_ => Secrets.NewLoginCode()).ToList();
        Assert.All(codes, c => Assert.Matches("^[0-9]{6}$", c));
        // With a million possible codes, 500 even draws hold about 0.12 equal pairs on average.
        // The bound of 450 leaves ample room for chance and fails only when the generator really
        // repeats itself.
        Assert.True(codes.Distinct().Count() > 450);
        var salt = Secrets.NewSalt();
        // The same code, salt and pepper must give the same hash, or no login could be checked.
        // Changing the salt or the pepper alone must change it, and the code must not be readable
        // inside it.
        Assert.Equal(Secrets.CodeHash("123456", salt, ""), Secrets.CodeHash("123456", salt, ""));
        Assert.NotEqual(Secrets.CodeHash("123456", salt, ""), Secrets.CodeHash("123456", Secrets.NewSalt(), ""));
        Assert.NotEqual(Secrets.CodeHash("123456", salt, ""), Secrets.CodeHash("123456", salt, "pepper"));
        Assert.DoesNotContain("123456", Secrets.CodeHash("123456", salt, ""));
        Assert.NotEqual(Secrets.NewToken(), Secrets.NewToken());
    }

    [Theory]
    [InlineData("alice@example.com", "a***@e***.com")]
    [InlineData("x@y.org", "x***@y***.org")]
    [InlineData("broken", "***")]
    public void Addresses_are_shortened_for_the_log(string email, string shown) => Assert.Equal(shown, Redact.Email(email));

    // 2026-03-04 is a Wednesday.
    [Theory]
    [InlineData("2026-03-04T12:00:00Z", 0, "2026-03-04", "2026-03-02", 12 * 3600)]
    [InlineData("2026-03-04T22:30:00Z", 180, "2026-03-05", "2026-03-02", 22 * 3600 + 1800)]
    [InlineData("2026-03-02T02:00:00Z", -300, "2026-03-01", "2026-02-23", 3 * 3600)]
    [InlineData("2026-03-08T23:59:59Z", 0, "2026-03-08", "2026-03-02", 1)]
    [InlineData("2026-03-04T12:00:00Z", 345, "2026-03-04", "2026-03-02", 6 * 3600 + 15 * 60)]
    public void Local_days_follow_the_offset(string utc, int tz, string today, string monday, int secondsToMidnight)
    {
        // The offset is in minutes added to UTC, and weeks start on Monday. 22:30 with 180 is
        // 01:30 on the next day, which leaves 22 and a half hours to midnight. 02:00 on Monday the
        // 2nd with -300 is still 21:00 on Sunday, so the week is the one that began on 23
        // February.
        var d = LocalDay.At(DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), tz);
        Assert.Equal(DateOnly.Parse(today, System.Globalization.CultureInfo.InvariantCulture).DayNumber, d.Today);
        Assert.Equal(DateOnly.Parse(monday, System.Globalization.CultureInfo.InvariantCulture).DayNumber, d.WeekStart);
        // The argument is a day number, as are Today and WeekStart, so Today + 1 asks for the next
        // local midnight.
        Assert.Equal(secondsToMidnight, d.SecondsUntil(d.Today + 1));
    }

    [Theory]
    [InlineData(0, 0, 0, true, 0)]   // never claimed
    [InlineData(-1, 3, 3, true, 3)]  // claimed yesterday as day 3: day 4 next
    [InlineData(-1, 7, 7, true, 0)]  // after day 7 the calendar starts again
    [InlineData(-2, 3, 3, true, 0)]  // a missed day resets the streak
    [InlineData(0, 3, 3, false, 2)]  // claimed today: shows the day claimed
    [InlineData(1, 4, 4, false, 3)]  // claimed "tomorrow" under another offset: still claimed
    public void Daily_calendar(int lastOffsetDays, int streak, int _, bool available, int index)
    {
        // DailyIndex counts from 0. A streak of 3 claimed yesterday gives 3, the fourth day, which
        // is open; claimed today it gives 2, the day just taken. The first row, with offset and
        // streak both 0, is stored as last day 0, meaning no claim yet.
        var day = LocalDay.At(new DateTimeOffset(2026, 3, 4, 12, 0, 0, TimeSpan.Zero), 0);
        var w = WalletRow.Empty with { DailyLastDay = lastOffsetDays == 0 && streak == 0 ? 0 : day.Today + lastOffsetDays, DailyStreak = streak };
        Assert.Equal((available, index), (WalletCalendar.DailyAvailable(w, day), WalletCalendar.DailyIndex(w, day)));
    }

    // An attacker who may send any offset each minute and claims the moment one opens: never two claims closer than a
    // fixed-offset player's, and never more than one per day over days.
    [Theory]
    [InlineData(ClaimRule.Period.Day, 6, 24)]
    [InlineData(ClaimRule.Period.Week, 29, 7 * 24)]
    public void No_offset_sequence_opens_claims_faster_than_the_calendar(ClaimRule.Period period, int days, int hours)
    {
        var start = new DateTimeOffset(2026, 3, 4, 0, 0, 0, TimeSpan.Zero);
        var claims = new List<long>();
        long lastMs = 0;
        var lastTz = 0;
        // Weeks are walked in steps of ten minutes to keep the longer span affordable; days are
        // walked minute by minute.
        var step = period == ClaimRule.Period.Day ? 1 : 10;
        for (var minute = 0; minute < days * 24 * 60; minute += step)
        {
            var now = start.AddMinutes(minute);
            // Tries the offsets in half-hour steps from the lowest up and claims at the first that
            // is open. The break allows one claim per moment, and the next round starts from the
            // time and offset of that claim.
            for (var tz = -ClientHeaders.MaxTzMinutes; tz <= ClientHeaders.MaxTzMinutes; tz += 30)
            {
                var day = LocalDay.At(now, tz);
                if (!ClaimRule.Open(lastMs, lastTz, day, period))
                    continue;
                // Skipped for the first claim, when lastMs is still 0. After that a switch of
                // offset may not open a claim before the moment at which the previous offset would
                // have opened it.
                if (lastMs > 0)
                    Assert.True(day.UtcMs >= ClaimRule.OpensAtMs(lastMs, lastTz, LocalDay.At(now, lastTz), period));
                (lastMs, lastTz) = (day.UtcMs, tz);
                claims.Add(lastMs);
                break;
            }
        }
        // Neighbouring claims may be close, such as one just before local midnight and one just
        // after. Two apart is where the rule bites: three claims must span more than one full
        // period.
        for (var i = 2; i < claims.Count; i++)
            Assert.True(claims[i] - claims[i - 2] > hours * 3_600_000L, $"claims {i - 2} and {i} within {hours} h");
        // Integer division gives 6 for the days and 4 for the weeks (696 hours by 168), so 6 to 8
        // and 4 to 6 claims are accepted. The lower bound catches a rule that is too strict.
        Assert.InRange(claims.Count, days * 24 / hours, days * 24 / hours + 2);
    }

    [Fact]
    public void A_week_never_rolls_backwards()
    {
        var wed = LocalDay.At(new DateTimeOffset(2026, 3, 4, 12, 0, 0, TimeSpan.Zero), 0);
        var next = wed.WeekStart + 7;
        var w = WalletRow.Empty with { WeekStartDay = next, WeekProgress = 30, WeekClaimed = true };
        // A stored week ahead of the current one is left as it is, claimed flag included.
        // Resetting it would let a player whose local day moves back over a Monday claim the same
        // week again.
        Assert.Equal(w, WalletCalendar.RollWeek(w, wed));
        var old = w with { WeekStartDay = wed.WeekStart - 7 };
        // A week in the past gives way to the current one, with progress and claim cleared.
        Assert.Equal((wed.WeekStart, 0, false), (WalletCalendar.RollWeek(old, wed).WeekStartDay, WalletCalendar.RollWeek(old, wed).WeekProgress, WalletCalendar.RollWeek(old, wed).WeekClaimed));
        // The progress shown stops at 60, though the row holds 75.
        Assert.Equal(60, WalletCalendar.ToDto(WalletRow.Empty with { WeekStartDay = wed.WeekStart, WeekProgress = 75 }, wed).weekly!.progress);
    }

    private static ScoreRequest S(int score, int distance, int correct, int maxStreak, float duration, int continues = 0) =>
        new() { score = score, distance = distance, correct = correct, maxStreak = maxStreak, durationSec = duration, continues = continues, runId = "r" };

    /// <summary>
    /// Null means accepted. InvalidScore is for a value that is wrong by itself or contradicts
    /// another outright, such as a streak of 2 with 1 answer; ImplausibleScore is for values that
    /// are possible but do not fit the time, distance or answers. With the same 30 seconds and five
    /// answers, 1465 passes and 1500 does not. The rows with int.MaxValue use 21600 seconds, the
    /// longest duration that is still weighed; 21601 is invalid outright.
    /// </summary>
    public static TheoryData<ScoreRequest, string?> Scores => new()
    {
        { S(0, 0, 0, 0, 0), null },
        { S(373, 123, 2, 2, 30), null },
        { S(1465, 265, 5, 5, 30), null },                  // a flawless half minute
        { S(298_937, 8000, 101, 101, 600), null },          // a flawless ten minutes: every row, every battle
        { S(250_000, 9000, 120, 40, 700, 1), null },
        { S(-1, 10, 0, 0, 5), ErrorCodes.InvalidScore },
        { S(10, -1, 0, 0, 5), ErrorCodes.InvalidScore },
        { S(10, 10, 1, 2, 5), ErrorCodes.InvalidScore },     // streak longer than the answers
        { S(10, 10, 0, 0, 5, 2), ErrorCodes.InvalidScore },
        { S(10, 10, 0, 0, float.NaN), ErrorCodes.InvalidScore },
        { S(10, 10, 0, 0, -3), ErrorCodes.InvalidScore },
        { S(10, 5000, 0, 0, 10), ErrorCodes.ImplausibleScore }, // faster than the road allows
        { S(10, 300, 60, 5, 40), ErrorCodes.ImplausibleScore },  // more answers than rows
        { S(10_000_000, 300, 5, 5, 40), ErrorCodes.ImplausibleScore },
        { S(1500, 265, 5, 5, 30), ErrorCodes.ImplausibleScore },    // more points than five rows hold
        { S(int.MaxValue, 300_000, 4000, 4000, 21600), ErrorCodes.ImplausibleScore },
        { S(int.MaxValue, 0, 0, 0, 21600), ErrorCodes.ImplausibleScore },
        { S(10, 10, 0, 0, 21601), ErrorCodes.InvalidScore },         // longer than any run is taken
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void Score_plausibility(ScoreRequest request, string? refusal) => Assert.Equal(refusal, ScorePlausibility.Check(request));

    /// <summary>
    /// The coins may not exceed what the answers and battles pay. Twelve answers pay 4 × 1 + 8 × 2
    /// = 20, so 20 passes and 21 fails; six battles raise that to 38, three each. The flawless ten
    /// minutes reach it exactly: 4 + 97 × 2 + 32 × 3 = 294. Answers and battles must also fit the
    /// time, so 24 coins for twelve answers fail in a minute.
    /// </summary>
    [Theory]
    [InlineData(38, 12, 6, 300f, null)]       // four plain answers, eight in a streak, six battles
    [InlineData(20, 12, 0, 120f, null)]
    [InlineData(0, 0, 0, 0f, null)]
    [InlineData(294, 101, 32, 600f, null)]    // a flawless ten minutes
    [InlineData(39, 12, 6, 300f, ErrorCodes.ImplausibleRun)]  // one coin more than those answers and battles pay
    [InlineData(21, 12, 0, 120f, ErrorCodes.ImplausibleRun)]
    [InlineData(24, 12, 0, 60f, ErrorCodes.ImplausibleRun)]   // twelve rows do not fit in a minute
    [InlineData(43212, 14403, 4802, 21600f, ErrorCodes.ImplausibleRun)]
    [InlineData(10, 10, 3, 60f, ErrorCodes.ImplausibleRun)]   // a minute holds two battles
    [InlineData(10, 100, 0, 30f, ErrorCodes.ImplausibleRun)]  // more answers than rows in the time
    [InlineData(10, 5, 30, 30f, ErrorCodes.ImplausibleRun)]   // more battles than rows allow
    [InlineData(-1, 5, 0, 30f, ErrorCodes.InvalidRun)]
    [InlineData(1, 5, 0, float.PositiveInfinity, ErrorCodes.InvalidRun)]
    public void Run_report_plausibility(int coins, int correct, int battles, float duration, string? refusal)
    {
        var report = new RunReport { runId = "r1", coins = coins, correct = correct, battles = battles, durationSec = duration };
        // CheckRun refuses by throwing, so the exception is recorded and its code compared. A run
        // that is accepted throws nothing and gives null.
        var e = Record.Exception(() => WalletService.CheckRun(report));
        Assert.Equal(refusal, (e as ApiException)?.Code);
    }

    /// <summary>
    /// A rank is one plus the number of strictly better rows. The three at 500 have one row above
    /// them and share rank 2; the next two have four above them and get 5, not 3. The rows go in
    /// sorted from best to worst.
    /// </summary>
    [Fact]
    public void Equal_bests_share_a_rank()
    {
        var rows = new[] { 900, 500, 500, 500, 200, 200, 10 }.Select((b, i) => new BoardRow(i, "p" + i, b)).ToList();
        Assert.Equal([1, 2, 2, 2, 5, 5, 7], BoardRanks.Of(rows));
    }
}
