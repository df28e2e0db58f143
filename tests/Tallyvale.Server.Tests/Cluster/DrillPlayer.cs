using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Tallyvale.Server.Tests.Cluster;

/// <summary>One answer the drill's clients got (status 0: no answer at all), in milliseconds since the drill began.</summary>
public sealed record DrillAttempt(string Kind, long StartMs, long EndMs, int Status, string? Error, bool RetryAfter);

/// <summary>
/// A signed-in player as the game behaves: every run sends its score and its wallet report under the run's id and
/// sends them again, with the same id, after a transient failure (no answer, 503, 429), until acknowledged; a purchase
/// is sent once; the board is read between runs. Everything it was told is kept for the checks afterwards.
/// </summary>
public sealed class DrillPlayer(int index, long accountId, string token, HttpClient http, Stopwatch clock, ConcurrentQueue<DrillAttempt> attempts)
{
    public const int SlowPrice = 100;

    public long AccountId { get; } = accountId;
    public List<string> AckedScores { get; } = [];
    public List<string> AckedRuns { get; } = [];
    public int AckedBuys { get; private set; }

    /// <summary>Purchases whose answer never came or was 503: applied or not, nobody can say from the client.</summary>
    public int UnknownBuys { get; private set; }

    /// <summary>Answers no client of a sound server should get under this load (anything but success or a transient status).</summary>
    public List<string> Unexpected { get; } = [];

    private readonly Random rng = new(index * 7919 + 1);
    private int coins;

    public static bool IsTransient(int status) => status is 0 or 503 or 429;

    public async Task PlayAsync(Func<bool> keepPlaying, CancellationToken giveUp)
    {
        for (var run = 1; keepPlaying() && !giveUp.IsCancellationRequested; run++)
        {
            var runId = $"drill-{index}-{run}";
            // A slow minute-long run: well inside what the game allows for its length.
            var score = 300 + rng.Next(300);
            var scoreBody = $$"""{"score":{{score}},"distance":300,"correct":8,"maxStreak":5,"durationSec":60,"continues":0,"runId":"{{runId}}"}""";
            if (await UntilAnsweredAsync("score", "/api/scores", scoreBody, giveUp) is not null)
                AckedScores.Add(runId);
            var report = $$"""{"runId":"{{runId}}","coins":12,"correct":8,"battles":1,"durationSec":60}""";
            if (await UntilAnsweredAsync("run", "/api/wallet/run", report, giveUp) is { } ran)
            {
                AckedRuns.Add(runId);
                coins = Coins(ran);
            }
            if (coins >= SlowPrice && run % 3 == 0 && !giveUp.IsCancellationRequested)
                await BuyAsync(giveUp);
            if (!giveUp.IsCancellationRequested)
                await SendAsync("board", HttpMethod.Get, "/api/leaderboard?limit=12", null, giveUp);
            await Delay(20 + rng.Next(40), giveUp);
        }
    }

    private async Task BuyAsync(CancellationToken giveUp)
    {
        var (status, body) = await SendAsync("buy", HttpMethod.Post, "/api/wallet/buy", "{\"itemId\":\"slow1\",\"purchaseId\":\"" + Guid.NewGuid().ToString("N") + "\"}", giveUp);
        if (status == 200)
        {
            AckedBuys++;
            coins = Coins(body!);
        }
        else if (IsTransient(status))
            UnknownBuys++;
    }

    /// <summary>The answer's body once acknowledged; null when the drill gave up first or the answer was final and not a success.</summary>
    private async Task<string?> UntilAnsweredAsync(string kind, string path, string body, CancellationToken giveUp)
    {
        while (!giveUp.IsCancellationRequested)
        {
            var (status, text) = await SendAsync(kind, HttpMethod.Post, path, body, giveUp);
            if (status == 200)
                return text;
            if (!IsTransient(status))
                return null;
            // Retry-After is 1 s; a little sooner keeps the drill short, with jitter so the players do not march in step.
            await Delay(200 + rng.Next(300), giveUp);
        }
        return null;
    }

    private async Task<(int Status, string? Body)> SendAsync(string kind, HttpMethod method, string path, string? json, CancellationToken giveUp)
    {
        using var req = new HttpRequestMessage(method, path);
        if (json is not null)
            req.Content = new StringContent(json, Encoding.UTF8, "application/json");
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        req.Headers.Add("X-Device-Id", $"drill-device-{index:D4}");
        req.Headers.Add("X-Tz-Offset", "0");
        var start = clock.ElapsedMilliseconds;
        try
        {
            using var res = await http.SendAsync(req, giveUp);
            var text = await res.Content.ReadAsStringAsync(giveUp);
            var status = (int)res.StatusCode;
            string? error = null;
            if (status != 200)
            {
                error = ErrorCode(text);
                if (!IsTransient(status))
                    Unexpected.Add($"{kind} {status} {text}");
            }
            attempts.Enqueue(new DrillAttempt(kind, start, clock.ElapsedMilliseconds, status, error, res.Headers.RetryAfter is not null));
            return (status, text);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !giveUp.IsCancellationRequested)
        {
            attempts.Enqueue(new DrillAttempt(kind, start, clock.ElapsedMilliseconds, 0, e.GetType().Name, false));
            return (0, null);
        }
        catch (OperationCanceledException)
        {
            return (-1, null);
        }
    }

    private static int Coins(string walletResponse) =>
        JsonDocument.Parse(walletResponse).RootElement.GetProperty("wallet").GetProperty("coins").GetInt32();

    private static string? ErrorCode(string text)
    {
        try
        {
            return JsonDocument.Parse(text).RootElement.TryGetProperty("error", out var e) ? e.GetString() : null;
        }
        catch (JsonException)
        {
            return "not json";
        }
    }

    private static async Task Delay(int ms, CancellationToken giveUp)
    {
        try
        {
            await Task.Delay(ms, giveUp);
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>What a plain HTTP client for the drill looks like: many connections, a bounded wait per request.</summary>
    public static HttpClient Client(string baseUrl) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = 512, PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30) })
        {
            BaseAddress = new Uri(baseUrl),
            Timeout = TimeSpan.FromSeconds(20),
            DefaultRequestVersion = HttpVersion.Version11,
        };
}
