/*
 * Drives the account endpoints over HTTP and checks statuses, error codes and answer fields. A
 * test calls Server() for the backend and Api() for a client; Other() gives a second client for
 * another device or player. Login codes are read from server.Mail, and time passes through
 * server.Clock, so cooldowns and expiry need no waiting. A code has to be requested before it can
 * be verified, and the client's Token then opens the account. The class is abstract, and the
 * database checks handle SQLite and a second kind of store.
 */
using System.Net;
using Microsoft.AspNetCore.Http;
using System.Text.RegularExpressions;

namespace Tallyvale.Server.Tests;

/// <summary>Sign-in by e-mail code, tokens and names, through the HTTP pipeline.</summary>
public abstract class AccountSuite : BackendSuite
{
    [SkippableFact]
    public async Task Verifying_creates_the_account_once_and_the_token_opens_it()
    {
        var server = Server();
        var phone = server.Api();
        // The spaces and capitals are deliberate: the address must be normalized before lookup, or
        // the later sign-in with the plain spelling would create a second account.
        var first = await phone.SignIn("  Ann@Example.com ");
        Assert.True(first.Bool("created"));
        Assert.Matches(new Regex("^Player[0-9]{5}$"), first.Str("user", "username"));
        Assert.Equal("ann@example.com", first.Str("user", "email"));
        Assert.Equal(43, first.Str("token").Length);
        var id = first.Int("user", "id");
        Assert.True(id > 0);

        var me = await phone.Get("/api/me");
        Assert.Equal(HttpStatusCode.OK, me.Status);
        Assert.Equal(id, me.Int("user", "id"));
        Assert.False(me.Bool("created"));
        Assert.Equal(phone.Token, me.Str("token"));

        // Steps past the 60-second cooldown that the first code started for this address;
        // otherwise the next sign-in would be refused.
        server.Clock.Advance(TimeSpan.FromSeconds(61));
        var tablet = phone.Other();
        var second = await tablet.SignIn("ann@example.com");
        Assert.False(second.Bool("created"));
        Assert.Equal(id, second.Int("user", "id"));
        Assert.NotEqual(phone.Token, tablet.Token);
        // A sign-in on another device issues a further token and must leave the earlier one
        // working.
        Assert.Equal(HttpStatusCode.OK, (await phone.Get("/api/me")).Status);
    }

    [SkippableFact]
    public async Task A_code_works_once()
    {
        var server = Server();
        var api = server.Api();
        await api.Post("/api/auth/email/start", new { email = "once@example.com", lang = "tr" });
        var code = server.Mail.CodeFor("once@example.com");
        Assert.Equal(HttpStatusCode.OK, (await api.Post("/api/auth/email/verify", new { email = "once@example.com", code })).Status);
        // A used code gets the same answer as one that ran out of time, not invalid_code.
        var again = await api.Post("/api/auth/email/verify", new { email = "once@example.com", code });
        Assert.Equal(HttpStatusCode.BadRequest, again.Status);
        Assert.Equal("code_expired", again.Error);
    }

    [SkippableFact]
    public async Task Guessing_stops_after_five_wrong_codes_even_for_the_right_one()
    {
        var server = Server();
        var api = server.Api();
        await api.Post("/api/auth/email/start", new { email = "guess@example.com", lang = "en" });
        var code = server.Mail.CodeFor("guess@example.com");
        // The mailed code could itself be 000000, so the wrong guess is chosen to differ from it.
        var wrong = code == "000000" ? "111111" : "000000";
        // Four wrong guesses count down 4, 3, 2, 1. The fifth reports the lock instead of zero
        // attempts left.
        for (var left = 4; left >= 1; left--)
        {
            var r = await api.Post("/api/auth/email/verify", new { email = "guess@example.com", code = wrong });
            Assert.Equal(HttpStatusCode.BadRequest, r.Status);
            Assert.Equal("invalid_code", r.Error);
            Assert.Equal(left, r.Int("attemptsLeft"));
        }
        var fifth = await api.Post("/api/auth/email/verify", new { email = "guess@example.com", code = wrong });
        Assert.Equal(HttpStatusCode.TooManyRequests, fifth.Status);
        Assert.Equal("too_many_attempts", fifth.Error);
        // The lock takes precedence over the comparison, so the correct code no longer helps.
        var right = await api.Post("/api/auth/email/verify", new { email = "guess@example.com", code });
        Assert.Equal("too_many_attempts", right.Error);

        // A new code after the cooldown starts over.
        server.Clock.Advance(TimeSpan.FromSeconds(60));
        await api.SignIn("guess@example.com");
    }

    [SkippableFact]
    public async Task Parallel_guesses_get_no_more_than_five_tries()
    {
        var server = Server();
        var api = server.Api();
        await api.Post("/api/auth/email/start", new { email = "race@example.com", lang = "en" });
        var code = server.Mail.CodeFor("race@example.com");
        var wrong = code == "000000" ? "111111" : "000000";
        // The guesses overlap on purpose. If the server read the attempt count and wrote it back
        // in separate unguarded steps, two requests could use the same attempt and more than four
        // would see invalid_code.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ =>
            api.Post("/api/auth/email/verify", new { email = "race@example.com", code = wrong })));
        // The fifth wrong guess already answers too_many_attempts, so twenty replies split into 4
        // and 16.
        Assert.Equal(4, replies.Count(r => r.Error == "invalid_code"));
        Assert.Equal(16, replies.Count(r => r.Error == "too_many_attempts"));
    }

    [SkippableFact]
    public async Task A_code_expires_after_ten_minutes()
    {
        var server = Server();
        var api = server.Api();
        await api.Post("/api/auth/email/start", new { email = "late@example.com", lang = "es" });
        // Exactly ten minutes is already too late: the end of the lifetime is exclusive.
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        var r = await api.Post("/api/auth/email/verify", new { email = "late@example.com", code = server.Mail.CodeFor("late@example.com") });
        Assert.Equal(HttpStatusCode.BadRequest, r.Status);
        Assert.Equal("code_expired", r.Error);
    }

    [SkippableFact]
    public async Task A_new_code_within_a_minute_is_refused_with_the_seconds_to_wait()
    {
        var server = Server();
        var api = server.Api();
        Assert.Equal(HttpStatusCode.OK, (await api.Post("/api/auth/email/start", new { email = "cool@example.com", lang = "en" })).Status);
        var first = server.Mail.CodeFor("cool@example.com");

        // The capitals show that the cooldown belongs to the normalized address, so another
        // spelling cannot get round it.
        var soon = await api.Post("/api/auth/email/start", new { email = "COOL@example.com", lang = "en" });
        Assert.Equal(HttpStatusCode.TooManyRequests, soon.Status);
        Assert.Equal("code_cooldown", soon.Error);
        Assert.Equal(60, soon.Int("retryAfter"));

        server.Clock.Advance(TimeSpan.FromSeconds(45));
        // 60 − 45 leaves 15, which also shows that the refused request did not restart the
        // cooldown.
        Assert.Equal(15, (await api.Post("/api/auth/email/start", new { email = "cool@example.com", lang = "en" })).Int("retryAfter"));

        server.Clock.Advance(TimeSpan.FromSeconds(15));
        // At exactly 60 seconds the wait is over.
        Assert.Equal(HttpStatusCode.OK, (await api.Post("/api/auth/email/start", new { email = "cool@example.com", lang = "en" })).Status);
        // Only the two accepted requests sent mail; the refused ones sent none.
        Assert.Equal(2, server.Mail.Sent);
        var second = server.Mail.CodeFor("cool@example.com");
        // Two codes can be equal by chance, and then the old one would rightly pass, so the check
        // runs only when they differ. A new code replaces the previous one.
        if (second != first)
        {
            var old = await api.Post("/api/auth/email/verify", new { email = "cool@example.com", code = first });
            Assert.Equal("invalid_code", old.Error);
        }
    }

    [SkippableFact]
    public async Task Bad_addresses_and_bad_tokens_are_refused()
    {
        var server = Server();
        var api = server.Api();
        // The domain has no dot, which is enough to refuse the address.
        var bad = await api.Post("/api/auth/email/start", new { email = "a@b", lang = "en" });
        Assert.Equal(HttpStatusCode.BadRequest, bad.Status);
        Assert.Equal("invalid_email", bad.Error);

        api.Token = "not-a-token";
        var me = await api.Get("/api/me");
        Assert.Equal(HttpStatusCode.Unauthorized, me.Status);
        Assert.Equal("unauthorized", me.Error);

        // Without a token, reads and writes alike must answer 401.
        api.Token = null;
        Assert.Equal(HttpStatusCode.Unauthorized, (await api.Get("/api/me")).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await api.Post("/api/me/username", new { username = "Someone" })).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await api.Post("/api/scores", Score(NewRunId(), 10))).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await api.Get("/api/friends")).Status);
    }

    [SkippableFact]
    public async Task Names_are_unique_regardless_of_case_and_keep_the_token()
    {
        var server = Server();
        var ann = server.Api();
        await ann.SignIn("ann@example.com");
        var bob = ann.Other();
        await bob.SignIn("bob@example.com");

        // Surrounding spaces are trimmed, Turkish letters are allowed, and the rename must not
        // sign the player out.
        var renamed = await ann.Post("/api/me/username", new { username = " Işık_Ann " });
        Assert.Equal(HttpStatusCode.OK, renamed.Status);
        Assert.Equal("Işık_Ann", renamed.Str("user", "username"));
        Assert.Equal(ann.Token, renamed.Str("token"));
        Assert.Equal("Işık_Ann", (await ann.Get("/api/me")).Str("user", "username"));

        var taken = await bob.Post("/api/me/username", new { username = "IŞIK_ANN" });
        Assert.Equal(HttpStatusCode.Conflict, taken.Status);
        Assert.Equal("username_taken", taken.Error);

        // A player may respell her own name; the uniqueness check must not count her own account
        // as the holder.
        var own = await ann.Post("/api/me/username", new { username = "işık_ann" });
        Assert.Equal(HttpStatusCode.OK, own.Status);

        // Two characters are too few and seventeen too many; a space inside, a semicolon and an
        // empty name are refused as well.
        foreach (var name in new[] { "ab", "seventeen_chars_x", "has space", "semi;colon", "" })
        {
            var r = await bob.Post("/api/me/username", new { username = name });
            Assert.Equal(HttpStatusCode.BadRequest, r.Status);
            Assert.Equal("invalid_username", r.Error);
        }
    }

    [SkippableFact]
    public async Task Neither_the_database_nor_the_log_holds_a_code_token_or_address_in_clear()
    {
        var server = Server();
        var api = server.Api();
        await api.Post("/api/auth/email/start", new { email = "secret.person@example.com", lang = "en" });
        var code = server.Mail.CodeFor("secret.person@example.com");
        var wrong = code == "000000" ? "111111" : "000000";
        // A failed guess comes first so that the refusal path also has its chance to write to the
        // database and the log.
        await api.Post("/api/auth/email/verify", new { email = "secret.person@example.com", code = wrong });

        // Read while the code is still pending, since its row may have changed or gone once the
        // code is used.
        var pendingCells = await DatabaseCells(server);
        // Compares whole cells, because six digits could turn up by chance inside a longer value.
        // The token is long enough to be searched for as a part of a cell.
        Assert.DoesNotContain(code, pendingCells);

        var verified = await api.Post("/api/auth/email/verify", new { email = "secret.person@example.com", code });
        var token = verified.Str("token");
        // Uses the token on a read and on a score, so the later search covers what those requests
        // store and log.
        await api.Get("/api/me");
        await api.Post("/api/scores", Score(await api.Ticket(), 100));

        var cells = await DatabaseCells(server);
        Assert.DoesNotContain(cells, c => c.Contains(token, StringComparison.Ordinal));
        Assert.DoesNotContain(code, cells);
        if (server.SqliteFile is string file)
        {
            // The raw files are searched too: SQLite can keep recent writes in the -wal file, and
            // its pages can hold remains of deleted rows that a SELECT no longer returns.
            foreach (var f in new[] { file, file + "-wal" }.Where(File.Exists))
            {
                // The server may still have the database open, so the file must be opened with
                // write sharing or the open can fail.
                using var s = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                // Latin-1 maps each byte to one character, so binary content decodes without
                // errors and ASCII text stays searchable.
                using var reader = new StreamReader(s, System.Text.Encoding.Latin1);
                Assert.DoesNotContain(token, await reader.ReadToEndAsync());
            }
        }

        var log = string.Join("\n", server.Log.Lines);
        Assert.DoesNotContain("secret.person@example.com", log);
        Assert.DoesNotContain(token, log);
        Assert.DoesNotContain(code, log);
        // The masked form keeps the first letter of the name and of the domain. Finding it also
        // proves that the log was captured, without which the absence checks above would mean
        // nothing.
        Assert.Contains("s***@e***.com", log);
    }

    /// <summary>Every value of every table, as text.</summary>
    private static async Task<List<string>> DatabaseCells(TestServer server)
    {
        await using var c = server.OpenDatabase();
        var tables = new List<string>();
        // The block disposes the command and its reader before the tables are queried, as a
        // connection may allow only one open reader at a time.
        await using (var cmd = c.CreateCommand())
        {
            // SQLite lists its tables in sqlite_master; the other store is asked through
            // information_schema, limited to the current schema to leave out system tables.
            cmd.CommandText = server.Kind == StoreKind.Sqlite
                ? "SELECT name FROM sqlite_master WHERE type = 'table'"
                : "SELECT table_name FROM information_schema.tables WHERE table_schema = current_schema()";
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync())
                tables.Add(r.GetString(0));
        }
        // Guards the callers: with an empty or wrong table list, their checks for absent secrets
        // would pass without looking at anything.
        Assert.Contains("login_codes", tables);
        var cells = new List<string>();
        foreach (var t in tables)
        {
            await using var cmd = c.CreateCommand();
            // A table name cannot be an SQL parameter, so it is joined into the text; it comes
            // from the database's own list.
            cmd.CommandText = "SELECT * FROM " + t;
            await using var r = await cmd.ExecuteReaderAsync();
            // Values become culture-independent text, so numbers are compared as well; a NULL ends
            // up as an empty string.
            while (await r.ReadAsync())
                for (var i = 0; i < r.FieldCount; i++)
                    cells.Add(Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture) ?? "");
        }
        return cells;
    }

    [SkippableFact]
    public async Task An_undelivered_code_is_reported_and_holds_nobody_in_the_cooldown()
    {
        var server = Server();
        var api = server.Api();
        // Makes the next mails fail with this exception until Fail is set back to null.
        server.Mail.Fail = new IOException("connection refused");
        var failed = await api.Post("/api/auth/email/start", new { email = "lost@example.com", lang = "en" });
        Assert.Equal((HttpStatusCode.InternalServerError, "mail_failed"), (failed.Status, failed.Error));
        // The log names the exception's type and the masked address.
        Assert.Contains(server.Log.Lines, l => l.Contains("Login code mail to l***@e***.com failed: IOException", StringComparison.Ordinal));

        // An ApiException keeps its own error code, while another exception, like the IOException
        // above, is reported as mail_failed.
        server.Mail.Fail = new Http.ApiException(StatusCodes.Status500InternalServerError, "mail_unavailable");
        Assert.Equal("mail_unavailable", (await api.Post("/api/auth/email/start", new { email = "lost@example.com", lang = "en" })).Error);

        server.Mail.Fail = null;
        // The clock has not moved since the failed attempts, so this succeeds only because a
        // failed delivery leaves no cooldown behind.
        var sent = await api.Post("/api/auth/email/start", new { email = "lost@example.com", lang = "en" });
        Assert.Equal((HttpStatusCode.OK, true, 10), (sent.Status, sent.Bool("ok"), sent.Int("expiresInMin")));
        Assert.Equal(HttpStatusCode.OK, (await api.Post("/api/auth/email/verify", new { email = "lost@example.com", code = server.Mail.CodeFor("lost@example.com") })).Status);
    }

    [SkippableFact]
    public async Task The_account_answer_carries_the_verified_address_and_the_rank_once_there_is_a_best()
    {
        var server = Server();
        var api = server.Api();
        var first = await api.SignIn("ann@example.com");
        Assert.True(first.Bool("user", "emailVerified"));
        // Zero stands for no best score and no rank yet.
        Assert.Equal((0, 0), (first.Int("best"), first.Int("rank")));

        var other = api.Other();
        await other.SignIn("bob@example.com");
        // Bob's 500 puts Ann's 300 in second place, so the rank is not merely the 1 of a lone
        // player.
        await other.Post("/api/scores", Score(await other.Ticket(), 500));
        await api.Post("/api/scores", Score(await api.Ticket(), 300));
        var me = await api.Get("/api/me");
        Assert.Equal((300, 2, false), (me.Int("best"), me.Int("rank"), me.Bool("created")));

        // A rename answers with the same account fields, so best and rank must be filled in there
        // too.
        var renamed = await api.Post("/api/me/username", new { username = "Annie" });
        Assert.Equal((false, 300, 2), (renamed.Bool("created"), renamed.Int("best"), renamed.Int("rank")));
    }

    [SkippableFact]
    public async Task A_code_typed_with_spaces_or_too_short_is_read_as_typed()
    {
        var server = Server();
        var api = server.Api();
        await api.Post("/api/auth/email/start", new { email = "typed@example.com", lang = "en" });
        var code = server.Mail.CodeFor("typed@example.com");
        // Five of the six digits count as a wrong guess and cost an attempt, leaving four.
        var shorter = await api.Post("/api/auth/email/verify", new { email = "typed@example.com", code = code[..5] });
        Assert.Equal((HttpStatusCode.BadRequest, "invalid_code", 4), (shorter.Status, shorter.Error, shorter.Int("attemptsLeft")));
        // Spaces around the code are ignored, and the code still works after the earlier miss.
        var spaced = await api.Post("/api/auth/email/verify", new { email = "typed@example.com", code = " " + code + " " });
        Assert.Equal(HttpStatusCode.OK, spaced.Status);
    }
}
