/*
 * Checks how many sign-in codes can be asked for and guessed, and whom a refusal hits, mostly with
 * the shipped limits or with a single limit lowered to 3. Attack tests drive one server as many
 * clients by changing address and device id, count the codes mailed and the guesses checked, then
 * let the owner sign in. Other tests put two instances on one database through a twin, which also
 * shares clock and mailbox. Time passes by moving the clock, so cooldowns and hourly budgets take
 * no waiting.
 */
using System.Net;
using Xunit.Abstractions;

namespace Tallyvale.Server.Tests;

/// <summary>The sign-in budgets under the shipped limits: an attacker who knows an address cannot keep its owner out.</summary>
public abstract class SignInSuite(ITestOutputHelper output) : BackendSuite
{
    private const string Owner = "owner@example.com";

    /// <summary>The shipped sign-in limits, in place of the test fixture's open ones.</summary>
    private static readonly Dictionary<string, string?> Shipped = new()
    {
        ["Tallyvale:RateLimits:PerAddress:Limit"] = "600",
        ["Tallyvale:RateLimits:CodeStartPerAddress:Limit"] = "10",
        ["Tallyvale:RateLimits:CodeStartPerClient:Limit"] = "5",
        ["Tallyvale:RateLimits:CodeStartPerEmailAddress:Limit"] = "10",
        ["Tallyvale:RateLimits:CodeStartPerEmail:Limit"] = "40",
        ["Tallyvale:RateLimits:VerifyPerAddress:Limit"] = "30",
        ["Tallyvale:RateLimits:GuessesPerEmail:Limit"] = "60",
    };

    /// <summary>The worst case for the address's own budgets: an attacker with networks enough that no per-network budget binds.</summary>
    private static readonly Dictionary<string, string?> NoNetworkVerifyLimit = new(Shipped)
    {
        ["Tallyvale:RateLimits:VerifyPerAddress:Limit"] = "0",
    };

    /// <summary>
    /// A numeric retryAfter marks an answer that refuses with a wait; a missing or non-numeric one
    /// gives false. The attack uses this to tell a guess turned away from a guess checked.
    /// </summary>
    private static bool HasRetry(Reply r) =>
        r.Json.TryGetProperty("retryAfter", out var v) && v.ValueKind == System.Text.Json.JsonValueKind.Number;

    /// <summary>
    /// Picks a code sure to be wrong: 000000, unless that is the mailed code, which gets 111111.
    /// </summary>
    private static string WrongFor(string code) => code == "000000" ? "111111" : "000000";

    /// <summary>
    /// Requests counts starts and guesses together; CodesMailed is the mail sent during the attack
    /// alone.
    /// </summary>
    private sealed record Attack(int Requests, int CodesMailed, int WrongCodesChecked);

    /// <summary>
    /// From each network address, a fresh device id per request: code requests for the owner's address, and for every
    /// code that was mailed wrong guesses until its tries run out.
    /// </summary>
    private static async Task<Attack> AttackAsync(TestServer server, int addresses, int requestsPerAddress)
    {
        var requests = 0;
        // The mailbox may hold the owner's code already, so the attack counts from here.
        var mailedBefore = server.Mail.Sent;
        var checkedWrong = 0;
        for (var a = 0; a < addresses; a++)
        {
            var attacker = server.Api();
            attacker.Address = "198.51.100." + (10 + a);
            for (var i = 0; i < requestsPerAddress; i++)
            {
                // A fresh device id makes a new client of the request, so neither the cooldown nor
                // the code budget of one client stops the attack.
                attacker.DeviceId = "gen-" + Guid.NewGuid().ToString("N");
                var start = await attacker.Post("/api/auth/email/start", new { email = Owner, lang = "en" });
                requests++;
                if (start.Status != HttpStatusCode.OK)
                    continue;
                // Up to a code's five tries; a refusal with a wait means the try was not even checked.
                for (var g = 0; g < 5; g++)
                {
                    var guess = await attacker.Post("/api/auth/email/verify", new { email = Owner, code = WrongFor(server.Mail.CodeFor(Owner)) });
                    requests++;
                    if (HasRetry(guess))
                        break;
                    Assert.Contains(guess.Error, new[] { "invalid_code", "too_many_attempts" });
                    checkedWrong++;
                }
            }
        }
        return new Attack(requests, server.Mail.Sent - mailedBefore, checkedWrong);
    }

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(3)]
    public async Task An_attacker_on_the_owners_address_neither_blocks_nor_spoils_the_owners_code(int attackerAddresses)
    {
        // A verify limit of 0 turns that budget off, so what stops the guessing here is the budget
        // of the email address.
        var server = Server(NoNetworkVerifyLimit);
        var owner = server.Api();
        owner.Address = "203.0.113.5";
        Assert.Equal(HttpStatusCode.OK, (await owner.Post("/api/auth/email/start", new { email = Owner, lang = "en" })).Status);
        // Kept now, because the attack will mail newer codes to the same mailbox.
        var ownerCode = server.Mail.CodeFor(Owner);

        var attack = await AttackAsync(server, attackerAddresses, 60);
        output.WriteLine($"{attackerAddresses} attacker address(es): {attack.Requests} requests, {attack.CodesMailed} codes mailed, " +
            $"{attack.WrongCodesChecked} wrong codes checked");
        // Of the 60 code requests from an address 10 get through, the limit for one email from one
        // address. Three attackers make 30, under the 40 for the email as a whole.
        Assert.Equal(10 * attackerAddresses, attack.CodesMailed);
        // With three attackers, the first 15 codes take five guesses each and use up the budget of
        // 60, as first tries are free; the other 15 get just their free try. That is 75 + 15 = 90.
        Assert.True(attack.WrongCodesChecked <= 100, attack.ToString());

        // The owner's code was neither replaced nor used up, and the owner's own budgets are untouched.
        var verify = await owner.Post("/api/auth/email/verify", new { email = Owner, code = ownerCode });
        Assert.True(verify.Status == HttpStatusCode.OK, verify.ToString());

        server.Clock.Advance(TimeSpan.FromSeconds(60));
        var tablet = owner.Other();
        tablet.Address = owner.Address;
        await tablet.SignIn(Owner);
    }

    [SkippableFact]
    public async Task Wrong_codes_for_one_address_stop_at_a_hundred_an_hour_and_a_fresh_code_is_still_checked()
    {
        var server = Server(NoNetworkVerifyLimit);
        // Four networks reach the ceiling of codes for the address, and try every code five times.
        var attack = await AttackAsync(server, 4, 15);
        output.WriteLine($"4 attacker addresses: {attack.Requests} requests, {attack.CodesMailed} codes, {attack.WrongCodesChecked} wrong codes checked");
        Assert.Equal(40, attack.CodesMailed);
        // The 40 first tries need no budget and 60 more guesses use it up: 15 codes are tried five
        // times (75), the remaining 25 once.
        Assert.Equal(100, attack.WrongCodesChecked);

        var owner = server.Api();
        // No request has come from this network address so far, so it is the email's budget of 40
        // that refuses.
        owner.Address = "203.0.113.5";
        var refused = await owner.Post("/api/auth/email/start", new { email = Owner, lang = "en" });
        Assert.Equal((HttpStatusCode.TooManyRequests, "rate_limited"), (refused.Status, refused.Error));

        // The hour over, the owner signs in: the first try of a fresh code needs no guessing budget.
        server.Clock.Advance(TimeSpan.FromHours(1));
        await owner.SignIn(Owner);
    }

    [SkippableFact]
    public async Task The_cooldown_and_the_code_budget_belong_to_one_client()
    {
        var server = Server(Shipped);
        var phone = server.Api();
        var codes = new List<HttpStatusCode>();
        // A round asks twice, then waits out the cooldown. Rounds one to five mail a code and meet
        // the cooldown on the second request; in round six the budget of 5 refuses both. Cooldown
        // refusals spend nothing, or the fourth round would already fail.
        for (var i = 0; i < 6; i++)
        {
            var start = await phone.Post("/api/auth/email/start", new { email = Owner, lang = "en" });
            codes.Add(start.Status);
            var soon = await phone.Post("/api/auth/email/start", new { email = Owner, lang = "en" });
            Assert.Equal(start.Status == HttpStatusCode.OK ? "code_cooldown" : "rate_limited", soon.Error);
            server.Clock.Advance(TimeSpan.FromSeconds(60));
        }
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, 5), HttpStatusCode.TooManyRequests], codes);

        // Another device of the same network is a client of its own.
        var laptop = phone.Other();
        await laptop.SignIn(Owner);
    }

    [SkippableFact]
    public async Task A_restart_keeps_the_budgets_cooldowns_and_spent_tries()
    {
        var first = Server(Shipped);
        var phone = first.Api();
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await phone.Post("/api/auth/email/start", new { email = Owner, lang = "en" })).Status);
            first.Clock.Advance(TimeSpan.FromSeconds(60));
        }
        var code = first.Mail.CodeFor(Owner);
        // Uses up the five tries of the last code, so that even the right one must fail after the
        // restart.
        for (var i = 0; i < 5; i++)
            await phone.Post("/api/auth/email/verify", new { email = Owner, code = WrongFor(code) });
        var tablet = phone.Other();
        // The clock stands still from here, so the tablet's cooldown is still running when the
        // second server takes over.
        Assert.Equal(HttpStatusCode.OK, (await tablet.Post("/api/auth/email/start", new { email = Owner, lang = "en" })).Status);

        // The twin must exist before the first server is disposed: the database is dropped with
        // its last server, and the twin keeps that count above zero.
        var second = first.Twin();
        first.Dispose();
        var phoneAgain = phone.On(second);
        Assert.Equal("rate_limited", (await phoneAgain.Post("/api/auth/email/start", new { email = Owner, lang = "en" })).Error);
        Assert.Equal("too_many_attempts", (await phoneAgain.Post("/api/auth/email/verify", new { email = Owner, code })).Error);
        Assert.Equal("code_cooldown", (await tablet.On(second).Post("/api/auth/email/start", new { email = Owner, lang = "en" })).Error);

        // The code mailed before the restart still signs the tablet in: the pepper was kept too.
        var signedIn = await tablet.On(second).Post("/api/auth/email/verify", new { email = Owner, code = first.Mail.CodeFor(Owner) });
        Assert.Equal(HttpStatusCode.OK, signedIn.Status);
    }

    [SkippableFact]
    public async Task Two_instances_on_one_database_share_one_budget()
    {
        var a = Server(Shipped);
        var b = a.Twin();
        var phone = a.Api();
        var answers = new List<HttpStatusCode>();
        // The requests alternate, four to an instance. With separate counts neither would reach 5
        // and all eight would pass; with a shared one the sixth is refused.
        for (var i = 0; i < 8; i++)
        {
            var via = i % 2 == 0 ? phone : phone.On(b);
            answers.Add((await via.Post("/api/auth/email/start", new { email = Owner, lang = "en" })).Status);
            a.Clock.Advance(TimeSpan.FromSeconds(60));
        }
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, 5), .. Enumerable.Repeat(HttpStatusCode.TooManyRequests, 3)], answers);

        // A code mailed by one instance is checked by the other.
        var tablet = phone.Other();
        await tablet.Post("/api/auth/email/start", new { email = Owner, lang = "en" });
        Assert.Equal(HttpStatusCode.OK, (await tablet.On(b).Post("/api/auth/email/verify", new { email = Owner, code = a.Mail.CodeFor(Owner) })).Status);
    }

    [SkippableFact]
    public async Task Without_a_configured_pepper_the_first_start_makes_one_only_the_server_can_read()
    {
        var server = Server();
        await server.Api().SignIn(Owner);
        var pepper = (await File.ReadAllTextAsync(server.PepperFile)).Trim();
        Assert.Matches("^[0-9a-f]{64}$", pepper);
        // Unix file modes can't be read on Windows, where the call throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(server.PepperFile));

        // The twin has the same pepper path and must read the file, not write a new one.
        var again = server.Twin();
        await again.Api().SignIn("second@example.com");
        Assert.Equal(pepper, (await File.ReadAllTextAsync(server.PepperFile)).Trim());
        Assert.DoesNotContain(pepper, string.Join("\n", server.Log.Lines.Concat(again.Log.Lines)));

        var configured = Server(new Dictionary<string, string?> { ["Tallyvale:Auth:CodePepper"] = "a-configured-secret-of-enough-length" });
        await configured.Api().SignIn(Owner);
        Assert.False(File.Exists(configured.PepperFile));
    }

    /// <summary>One request of the kind a budget counts, the n-th time; each kind varies what the other budgets count.</summary>
    private static async Task<Reply> Spend(TestServer server, Api api, string kind, int n)
    {
        // The cooldown could refuse a repeated code request before the budget does, so the start
        // kinds change the email or the device, or move the clock by 60 seconds.
        switch (kind)
        {
            case "emails":
                return await api.Post("/api/auth/email/start", new { email = $"someone{n}@example.com", lang = "en" });
            case "devices":
                api.DeviceId = "gen-" + Guid.NewGuid().ToString("N");
                return await api.Post("/api/auth/email/start", new { email = Owner, lang = "en" });
            case "cooldowns":
                server.Clock.Advance(TimeSpan.FromSeconds(60));
                return await api.Post("/api/auth/email/start", new { email = Owner, lang = "en" });
            case "networks":
                api.DeviceId = "gen-" + Guid.NewGuid().ToString("N");
                api.Address = "192.0.2." + (n + 1);
                return await api.Post("/api/auth/email/start", new { email = Owner, lang = "en" });
            case "verifies":
                // No code was asked for, so the answer is an error, but the request counts all the
                // same.
                return await api.Post("/api/auth/email/verify", new { email = Owner, code = "123456" });
            case "renames":
                return await api.Post("/api/me/username", new { username = "Name" + n });
            case "scores":
                return await api.Post("/api/scores", Score(await api.Ticket(), 10, distance: 100, correct: 1, maxStreak: 1, durationSec: 30));
            default:
                return await api.Get("/api/wallet");
        }
    }

    [SkippableTheory]
    [InlineData("CodeStartPerAddress", "emails")]
    [InlineData("CodeStartPerEmailAddress", "devices")]
    [InlineData("CodeStartPerClient", "cooldowns")]
    [InlineData("CodeStartPerEmail", "networks")]
    [InlineData("VerifyPerAddress", "verifies")]
    [InlineData("RenamePerAccount", "renames")]
    [InlineData("ScoresPerAccount", "scores")]
    [InlineData("WalletPerOwner", "wallet")]
    public async Task Each_budget_lets_its_limit_through_and_refuses_the_next(string rule, string kind)
    {
        // Lowers one limit to 3 and leaves the fixture's 100000 for the rest, so the refusal comes
        // from the named budget.
        var server = Server(new Dictionary<string, string?> { [$"Tallyvale:RateLimits:{rule}:Limit"] = "3" });
        var api = server.Api();
        // These budgets are kept per account, so there must be a signed-in one.
        if (kind is "renames" or "scores")
            await api.SignIn(Owner);
        for (var n = 0; n < 3; n++)
        {
            var r = await Spend(server, api, kind, n);
            // Another error, such as a wrong code, is fine here: the budget let the request
            // through.
            Assert.True(r.Status != HttpStatusCode.TooManyRequests, r.ToString());
        }
        var refused = await Spend(server, api, kind, 3);
        Assert.Equal((HttpStatusCode.TooManyRequests, "rate_limited"), (refused.Status, refused.Error));
        Assert.True(refused.Int("retryAfter") > 0);
    }

    [SkippableFact]
    public async Task Sign_ins_and_sign_outs_are_logged_by_account_number_only()
    {
        var server = Server();
        var api = server.Api();
        var first = await api.SignIn(Owner);
        var id = first.Int("user", "id");
        server.Clock.Advance(TimeSpan.FromSeconds(60));
        await api.Other().SignIn(Owner);
        await api.Post("/api/auth/logout");
        // The space after the number keeps account 1 from matching account 12. What precedes the
        // first colon and space is cut off, leaving the message.
        var lines = server.Log.Lines.Where(l => l.Contains($"Account {id} ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(": ", StringComparison.Ordinal) + 2)..]);
        // The first sign-in created the account and is marked new; comparing whole messages shows
        // that no email address is added to them.
        Assert.Equal([$"Account {id} signed in (new)", $"Account {id} signed in", $"Account {id} signed out"], lines);
    }
}
