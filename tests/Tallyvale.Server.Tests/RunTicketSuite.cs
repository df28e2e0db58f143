using System.Globalization;
using System.Net;
using Tallyvale.Rules.Run;

namespace Tallyvale.Server.Tests;

/// <summary>Runs the server saw start: the only runs the world board takes, each once, no longer than its ticket was in play.</summary>
public abstract class RunTicketSuite : BackendSuite
{
    [SkippableFact]
    public async Task A_ticket_names_the_run_its_seed_and_when_it_started_for_a_device_or_an_account()
    {
        var server = Server();
        var device = server.Api();
        var t = await device.Post("/api/runs/start");
        Assert.Equal(HttpStatusCode.OK, t.Status);
        Assert.Matches("^[0-9a-f]{32}$", t.Str("runId"));
        Assert.InRange(t.Int("seed"), 0, int.MaxValue);
        Assert.Equal(server.Clock.GetUtcNow(), DateTimeOffset.Parse(t.Str("startedAt"), CultureInfo.InvariantCulture));
        Assert.Equal(["runId", "seed", "startedAt"], t.Json.EnumerateObject().Select(p => p.Name));

        var account = server.Api();
        await account.SignIn("ann@example.com");
        Assert.NotEqual(t.Str("runId"), (await account.Post("/api/runs/start")).Str("runId"));

        var nobody = server.Api();
        nobody.DeviceId = "";
        var refused = await nobody.Post("/api/runs/start");
        Assert.Equal((HttpStatusCode.BadRequest, "invalid_device"), (refused.Status, refused.Error));
    }

    // One request ages a device id; six hours later a new account signed in from it posts the most six hours can
    // score. Without a ticket, and with a ticket taken just before, the board refuses it.
    [SkippableFact]
    public async Task A_device_id_aged_in_advance_gives_a_new_account_nothing_on_the_board()
    {
        var server = Server();
        var api = server.Api();
        Assert.Equal(HttpStatusCode.OK, (await api.Get("/api/wallet")).Status);
        server.Clock.Advance(TimeSpan.FromHours(6));
        await api.SignIn("aged@example.com");
        var most = Score(NewRunId(), (int)RunBounds.MaxScore(21600), (int)RunBounds.MaxDistance(21600), 4571, 4571, 21600f);
        var forged = await api.Post("/api/scores", most);
        Assert.Equal((HttpStatusCode.BadRequest, "unknown_run"), (forged.Status, forged.Error));
        var justTaken = await api.Post("/api/runs/start");
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        var withTicket = await api.Post("/api/scores", Score(justTaken.Str("runId"), (int)RunBounds.MaxScore(21600),
            (int)RunBounds.MaxDistance(21600), 4571, 4571, 21600f));
        Assert.Equal((HttpStatusCode.BadRequest, "unknown_run"), (withTicket.Status, withTicket.Error));
        Assert.Equal(0, (await api.Get("/api/leaderboard?limit=12")).Json.GetProperty("entries").GetArrayLength());

        // A six-hour report on the one-minute ticket is refused too; the same report without a ticket is bounded by
        // the device's play time, as a run that began offline is.
        var report = await api.Post("/api/wallet/run", Run(justTaken.Str("runId"), 13704, 4571, 1522, 21600));
        Assert.Equal((HttpStatusCode.BadRequest, "implausible_run"), (report.Status, report.Error));
    }

    public static TheoryData<string, string?> RefusedScores => new()
    {
        { "no run id", "" },
        { "a run id the server never handed out", "0123456789abcdef0123456789abcdef" },
        { "another account's ticket", "other" },
        { "a device's ticket that never signed in to the account", "device" },
        { "longer than its ticket was in play", "short" },
        { "longer than the ticket lasted before the next run started", "ended" },
    };

    [SkippableTheory]
    [MemberData(nameof(RefusedScores))]
    public async Task A_score_that_names_no_ticket_of_its_own_that_it_fits_is_an_unknown_run(string what, string? run)
    {
        var server = Server();
        var api = server.Api();
        await api.SignIn("ann@example.com");
        var runId = run switch
        {
            "other" => await OtherAccountTicket(server),
            "device" => await server.Api().Ticket(),
            "short" => await api.Ticket(TimeSpan.FromSeconds(100)),
            "ended" => await EndedTicket(server, api),
            _ => run!,
        };
        var r = await api.Post("/api/scores", Score(runId, 500, durationSec: 200));
        Assert.True((HttpStatusCode.BadRequest, "unknown_run") == (r.Status, r.Error), what + ": " + r);
    }

    private static async Task<string> OtherAccountTicket(TestServer server)
    {
        var bob = server.Api();
        await bob.SignIn("bob@example.com");
        return await bob.Ticket();
    }

    // In play 100 s when the next run started; the score comes an hour later.
    private static async Task<string> EndedTicket(TestServer server, Api api)
    {
        var first = await api.Ticket(TimeSpan.FromSeconds(100));
        await api.Post("/api/runs/start");
        server.Clock.Advance(TimeSpan.FromHours(1));
        return first;
    }

    [SkippableFact]
    public async Task A_run_played_signed_out_counts_for_the_account_its_device_signs_in_to_once()
    {
        var server = Server();
        var device = server.Api();
        var run = await device.Ticket();
        await device.SignIn("new@example.com");
        var first = await device.Post("/api/scores", Score(run, 700));
        Assert.Equal((HttpStatusCode.OK, 1), (first.Status, first.Int("rank")));
        // Sent again it is the same run, answered as before.
        Assert.Equal(700, (await device.Post("/api/scores", Score(run, 700))).Int("best"));

        // Another account on the same device is not the one it signed in to: the ticket is not its own.
        var other = device.Other();
        other.DeviceId = device.DeviceId;
        await other.SignIn("second@example.com");
        var again = await other.Post("/api/scores", Score(run, 800));
        Assert.Equal((HttpStatusCode.BadRequest, "unknown_run"), (again.Status, again.Error));
    }

    [SkippableFact]
    public async Task A_run_report_with_a_ticket_is_bounded_by_it_and_goes_to_one_wallet()
    {
        var server = Server();
        var api = server.Api();
        await api.Get("/api/wallet");
        server.Clock.Advance(TimeSpan.FromHours(1));
        var run = await api.Ticket(TimeSpan.FromSeconds(60));
        var tooLong = await api.Post("/api/wallet/run", Run(run, 10, 10, durationSec: 300));
        Assert.Equal((HttpStatusCode.BadRequest, "implausible_run"), (tooLong.Status, tooLong.Error));
        Assert.Equal(HttpStatusCode.OK, (await api.Post("/api/wallet/run", Run(run, 10, 10, durationSec: 60))).Status);
        Assert.True((await api.Post("/api/wallet/run", Run(run, 10, 10, durationSec: 60))).Bool("duplicate"));

        // The device's wallet moves into the account it makes: the same wallet, the run counted once.
        await api.SignIn("later@example.com");
        var moved = await api.Post("/api/wallet/run", Run(run, 10, 10, durationSec: 60));
        Assert.Equal(HttpStatusCode.OK, moved.Status);
        Assert.True(moved.Bool("duplicate"));
    }

    [SkippableFact]
    public async Task A_new_run_ends_the_one_in_play()
    {
        var server = Server();
        var api = server.Api();
        await api.SignIn("ann@example.com");
        var first = await api.Ticket(TimeSpan.FromSeconds(300));
        var second = await api.Ticket(TimeSpan.FromSeconds(0));
        server.Clock.Advance(TimeSpan.FromMinutes(30));
        await using var c = server.OpenDatabase();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT run_id, ended_at IS NULL FROM run_tickets ORDER BY started_at";
        await using var r = await cmd.ExecuteReaderAsync();
        var rows = new List<(string, bool)>();
        while (await r.ReadAsync())
            rows.Add((r.GetString(0), Convert.ToBoolean(r.GetValue(1))));
        Assert.Equal([(first, false), (second, true)], rows);
        // The first lasted its 300 s: a score of 250 s fits it, one of 400 s does not.
        Assert.Equal(HttpStatusCode.OK, (await api.Post("/api/scores", Score(first, 300, durationSec: 250))).Status);
        Assert.Equal("unknown_run", (await api.Post("/api/scores", Score(second, 300, durationSec: 1900))).Error);
    }
}
