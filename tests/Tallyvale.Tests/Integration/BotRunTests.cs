using System.Text.Json;
using Xunit.Abstractions;
using Tallyvale.App;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.Net;
using Tallyvale.Server.Runs;
using Tallyvale.Services;

namespace Tallyvale.Tests.Integration;

/// <summary>
/// Two hundred whole runs by a scripted player, on the local wallet (server off) and on the server wallet with no
/// server reachable; now and then the app is closed or killed in the middle of a run (or just before its game-over
/// screen) and started again on the same folder. After every run the settings file on disk must parse and agree with
/// the game: best score, coins, weekly answers and boosts as the runs earned, bought, claimed and used them, counted
/// once, no interrupted run left behind, the wallet queue as long as the operations the runs queued. Nothing may throw
/// and nothing may be logged.
/// </summary>
public sealed class BotRunTests(ITestOutputHelper output) : IDisposable
{
    private const int Runs = 200;
    private const float FrameTime = 0.1f; // the longest frame the engine clock takes

    // No warning is expected in either mode: an unreachable server answers "network", which is not logged.
    private static readonly string[] ExpectedWarnings = [];

    private readonly string root = Path.Combine(Path.GetTempPath(), "tallyvale-bot-" + Guid.NewGuid().ToString("N"));
    private readonly ManualWallClock clock = new(new DateTime(2025, 3, 3, 6, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(3));
    private readonly List<string> log = new();
    private HeadlessHost host = null!;
    private int cuts;
    private GameManager game = null!;

    private string DataFolder => Path.Combine(root, "data");
    private string SettingsFile => Path.Combine(DataFolder, "settings.json");

    private void Boot(string configJson, Action<EngineContext>? seed = null)
    {
        var options = EngineOptions.ForTests(DataFolder);
        options.WallClock = clock;
        host = new HeadlessHost(options) { FrameTime = FrameTime };
        host.Context.Device.Language = "en";
        host.Context.Log.Written += line => log.Add(line);
        string file = Path.Combine(DataFolder, "Resources", "Tallyvale", "TallyvaleConfig.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, configJson);
        host.Context.Resources.ClearCache();
        seed?.Invoke(host.Context);
        game = GameSetup.Create();
        host.Step();
    }

    private const string OfflineConfig = """{ "useServer": false }""";
    // The shipped configuration except the address: a closed port on this machine, so nothing leaves it.
    private const string UnreachableConfig = """{ "useServer": true, "serverUrl": "http://127.0.0.1:9" }""";

    [Fact]
    public void Offline_runs_on_the_local_wallet_keep_score_and_wallet_consistent()
    {
        Boot(OfflineConfig, ctx =>
        {
            ctx.Settings.SetInt(LocalWalletService.CoinKey, 3000);
            ctx.Settings.Save();
        });
        Assert.IsType<LocalWalletService>(game.Wallet);
        var wallet = new Expected(3000, 0, 0);
        var bot = new RunBot(host, game, seed: 20251);

        var week = WeekStart();
        int correctBeforeWeek = 0;
        for (int run = 0; run < Runs; run++)
        {
            if (run % 9 == 8) clock.Advance(TimeSpan.FromDays(1));
            if (WeekStart() != week) { week = WeekStart(); correctBeforeWeek = bot.CorrectReported; }
            Claims(bot, wallet, expectError: null);
            Shop(bot, wallet, expectError: null);
            var o = PlayOne(bot, run, CheckLocalInterrupted);
            if (o.Cut != Cut.None) Restart(bot, OfflineConfig);

            var s = ReadSettingsFile();
            Assert.False(s.Strings.ContainsKey(GameManager.InterruptedKey), "interrupted run left after run " + run);
            Assert.False(s.Strings.ContainsKey(ScoreOutbox.InterruptedReportKey), "interrupted report left after run " + run);
            Assert.False(s.Strings.ContainsKey(GameManager.PendingKey), "offline play queued a score");
            CheckBest(bot, s, o);

            int coins = wallet.Coins + bot.CoinsEarned;
            int shields = wallet.Shields - bot.ShieldsUsed, slows = wallet.Slows - bot.SlowsUsed;
            Assert.Equal(coins, game.Wallet.Coins);
            Assert.Equal(shields, game.Wallet.Owned(PowerUp.Shield));
            Assert.Equal(slows, game.Wallet.Owned(PowerUp.SlowMotion));
            Assert.Equal(coins, s.Int(LocalWalletService.CoinKey));
            Assert.Equal(shields, s.Int(LocalWalletService.ItemKey + nameof(PowerUp.Shield)));
            Assert.Equal(slows, s.Int(LocalWalletService.ItemKey + nameof(PowerUp.SlowMotion)));
            // The week's correct answers are those of the runs reported since its Monday.
            Assert.Equal(Math.Min(WalletCatalog.WeeklyGoal, bot.CorrectReported - correctBeforeWeek), game.Wallet.WeeklyProgress);
            Assert.Equal(bot.CorrectReported - correctBeforeWeek, s.Int(LocalWalletService.WeekProgressKey));
        }
        CheckCoverage(bot, wallet);
        Assert.True(cuts > 3, "the app was cut off only " + cuts + " times");
        Assert.True(wallet.Bought > 0 && wallet.DailyClaims > 5 && wallet.WeeklyClaims > 0,
            $"bought {wallet.Bought}, daily {wallet.DailyClaims}, weekly {wallet.WeeklyClaims}");
        CheckLog();
    }

    [Fact]
    public void Runs_with_the_server_unreachable_queue_every_wallet_operation()
    {
        Boot(UnreachableConfig, ctx =>
        {
            ctx.Settings.SetString(ServerWalletService.CacheKey, Json.Write(new WalletDto
            {
                coins = 2000, shield = 200, slow = 200,
                daily = new DailyDto { available = true, index = 2, nextInSec = 3600 },
                weekly = new WeeklyDto { progress = 10, goal = 60, resetInSec = 86400 },
            }));
            ctx.Settings.Save();
        });
        Assert.IsType<ServerWalletService>(game.Wallet);
        var wallet = new Expected(2000, 200, 200);
        var bot = new RunBot(host, game, seed: 777);

        for (int run = 0; run < Runs; run++)
        {
            // Purchases and claims wait for the queue and fail with "network"; nothing is spent or granted.
            if (run % 10 == 3) Claims(bot, wallet, expectError: Errors.Network);
            if (run % 3 == 0) Shop(bot, wallet, expectError: Errors.Network);
            var o = PlayOne(bot, run, CheckServerInterrupted);
            if (o.Cut != Cut.None) Restart(bot, UnreachableConfig);
            var server = Assert.IsType<ServerWalletService>(game.Wallet);
            int queued = bot.RunsReported + bot.ShieldsUsed + bot.SlowsUsed;

            var s = ReadSettingsFile();
            Assert.False(s.Strings.ContainsKey(GameManager.InterruptedKey), "interrupted run left after run " + run);
            CheckBest(bot, s, o);
            // The server never answered a run's start: a finished run has no ticket and its score does not wait for the
            // board; only a run the app was stopped in waits, for the server to judge. The best stays on the device.
            if (Json.TryRead<ScoreRequest>(s.String(GameManager.PendingKey), out var pending, out _) && pending is not null)
                Assert.True(pending.score <= game.Best, "a pending score above the best after run " + run);

            Assert.Equal(queued, server.PendingCount);
            Assert.True(Json.TryRead<ServerWalletService.PendingList>(s.String(ServerWalletService.QueueKey), out var list, out _) && list is not null,
                "queue unreadable after run " + run);
            Assert.Equal(queued, list!.ops.Count);
            Assert.Equal(bot.CoinsEarned, list.ops.Sum(op => op.dCoins));
            Assert.Equal(-bot.ShieldsUsed, list.ops.Sum(op => op.dShield));
            Assert.Equal(-bot.SlowsUsed, list.ops.Sum(op => op.dSlow));
            Assert.Equal(bot.CorrectReported, list.ops.Sum(op => op.dWeek));
            Assert.All(list.ops, op => Assert.True(op.kind is "run" or "use", op.kind));
            var runIds = list.ops.Where(op => op.kind == "run").Select(op => op.run.runId).ToList();
            Assert.True(runIds.Count == runIds.Distinct().Count(), "a run queued twice after run " + run);

            Assert.Equal(wallet.Coins + bot.CoinsEarned, game.Wallet.Coins);
            Assert.Equal(wallet.Shields - bot.ShieldsUsed, game.Wallet.Owned(PowerUp.Shield));
            Assert.Equal(wallet.Slows - bot.SlowsUsed, game.Wallet.Owned(PowerUp.SlowMotion));
            Assert.Equal(Math.Min(WalletCatalog.WeeklyGoal, 10 + bot.CorrectReported), game.Wallet.WeeklyProgress);
        }
        CheckCoverage(bot, wallet);
        Assert.True(cuts > 3, "the app was cut off only " + cuts + " times");
        Assert.True(wallet.FailedPurchases > 0 && wallet.FailedClaims > 0);
        CheckLog();
    }

    /// <summary>The app started again on the same folder after a run was cut off; the same player goes on.</summary>
    private void Restart(RunBot bot, string configJson)
    {
        host.Dispose();
        Boot(configJson);
        bot.Attach(host, game);
    }

    /// <summary>The Monday that starts the wall clock's local week.</summary>
    private DateTime WeekStart()
    {
        var local = (clock.Utc + clock.Offset).Date;
        return local.AddDays(-(((int)local.DayOfWeek + 6) % 7));
    }

    private RunOutcome PlayOne(RunBot bot, int run, Action<RunBot> onBackground)
    {
        // Every tenth run with the interface fully built and laid out each frame; the rest skip the canvas geometry.
        bot.BuildCanvases = run % 10 == 0;
        bot.Start();
        // Most players tire after a few rows; one in fifteen keeps going deep into the tiers.
        bool deep = bot.Rng.NextDouble() < 0.07;
        double skill = deep ? 0.97 : bot.Rng.Range(0.3f, 0.95f);
        int tire = deep ? 3 * game.Config.maxTier + bot.Rng.Next(4) : 1 + bot.Rng.Next(7);
        float leaveAt = bot.Rng.NextDouble() < 0.15 ? bot.Rng.Range(0.5f, 40f) : float.MaxValue;
        // One run in twenty is cut off by the app closing or being killed.
        var cut = bot.Rng.NextDouble() < 0.05 ? (Cut)(1 + bot.Rng.Next(3)) : Cut.None;
        float cutAt = bot.Rng.Range(1f, 30f);
        // The questions are not seeded, so a random cut late in a run may never come; every 25th run is cut early
        // as well, each kind in turn, so every kind of cut is always tried.
        if (run % 25 == 12) (cut, cutAt) = ((Cut)(1 + run / 25 % 3), 1.5f);
        var o = bot.Play(skill, tire, leaveAt, onBackground, cut, cutAt);
        // However the run went (continues, pauses, the app leaving), the server's bounds take its report and score.
        var request = game.CurrentScoreRequest();
        Assert.True(RunBounds.RunPossible(request.durationSec, request.correct, game.BattlesWon, game.RunCoins), "run report refused: " + bot.Describe());
        Assert.True(RunBounds.ScorePossible(request.durationSec, request.score, request.distance, request.correct, request.maxStreak, request.continues),
            "score refused: " + bot.Describe());
        if (o.Cut != Cut.None)
        {
            cuts++;
            return o;
        }
        if (!o.Left)
        {
            var info = Assert.NotNull(o.Info);
            Assert.Equal(o.Score, info.Score);
            Assert.Equal(o.Coins, info.Coins);
            Assert.Equal(game.Best, info.Best);
        }
        // Half the finished runs go back to the menu before the next one.
        if (!o.Left && bot.Rng.NextDouble() < 0.5)
        {
            if (!bot.Tap("Menu")) game.GoToMenu();
            bot.Step();
        }
        return o;
    }

    /// <summary>Mid-run in the background the file holds the running run as the interrupted one.</summary>
    private void CheckLocalInterrupted(RunBot bot) => CheckInterruptedNow();

    private void CheckServerInterrupted(RunBot bot) => CheckInterruptedNow();

    private void CheckInterruptedNow()
    {
        var s = ReadSettingsFile();
        var now = game.CurrentScoreRequest();
        if (now.score <= 0 || now.durationSec < 1f) return;
        Assert.True(Json.TryRead<ScoreRequest>(s.String(GameManager.InterruptedKey), out var saved, out _) && saved is not null,
            "no interrupted run stored in the background");
        Assert.Equal(now.runId, saved!.runId);
        Assert.Equal(now.score, saved.score);
        Assert.True(s.Int(GameManager.BestKey) >= now.score);
    }

    private void CheckBest(RunBot bot, StoredSettings s, RunOutcome o)
    {
        Assert.Equal(bot.BestScoreSeen, game.Best);
        Assert.Equal(bot.BestScoreSeen, s.Int(GameManager.BestKey));
    }

    private void CheckCoverage(RunBot bot, Expected wallet)
    {
        output.WriteLine($"{Runs} runs, {bot.Frames} frames, coins earned {bot.CoinsEarned}, shields used {bot.ShieldsUsed}, slows used {bot.SlowsUsed}, " +
            $"backgrounds {bot.Backgrounds}, revived {bot.Revived}, continues {string.Join(" ", bot.Continues.Select(p => p.Key + "=" + p.Value))}, " +
            $"bought {wallet.Bought}, failed purchases {wallet.FailedPurchases}, daily {wallet.DailyClaims}, weekly {wallet.WeeklyClaims}, failed claims {wallet.FailedClaims}");
        for (int t = 0; t <= game.Config.maxTier; t++) Assert.True(bot.TiersSeen[t], "tier " + t + " never reached");
        foreach (var c in Enum.GetValues<ContinueChoice>())
            Assert.True(bot.Continues.GetValueOrDefault(c) > 0, "continue answer " + c + " never tried");
        Assert.True(bot.Revived > 0 && bot.Backgrounds > 0 && bot.ShieldsUsed > 0 && bot.SlowsUsed > 0);
    }

    private void CheckLog()
    {
        var unexpected = log.Where(l => !ExpectedWarnings.Any(l.StartsWith)).ToList();
        Assert.True(unexpected.Count == 0, "unexpected log lines:\n" + string.Join("\n", unexpected.Take(20)));
    }

    private void Shop(RunBot bot, Expected wallet, string? expectError)
    {
        int n = bot.Rng.Next(3);
        for (int i = 0; i < n; i++)
        {
            var item = WalletCatalog.Catalog[bot.Rng.Next(WalletCatalog.Catalog.Length)];
            // The shop offers only what the coins shown can pay for.
            if (game.Wallet.Coins < item.Price) continue;
            string? error = "unanswered";
            game.Wallet.Buy(item, e => error = e);
            WaitFor(() => error != "unanswered");
            Assert.Equal(expectError, error);
            if (error is null)
            {
                wallet.Bought++;
                wallet.Coins -= item.Price;
                if (item.Item == PowerUp.Shield) wallet.Shields += item.Amount;
                else wallet.Slows += item.Amount;
            }
            else wallet.FailedPurchases++;
        }
    }

    private void Claims(RunBot bot, Expected wallet, string? expectError)
    {
        var w = game.Wallet;
        if (w.DailyAvailable) Claim(w.ClaimDaily, wallet, expectError, weekly: false);
        if (w.WeeklyAvailable) Claim(w.ClaimWeekly, wallet, expectError, weekly: true);
    }

    private void Claim(Action<Action<Reward, string?>?> claim, Expected wallet, string? expectError, bool weekly)
    {
        bool done = false;
        Reward got = default;
        string? error = null;
        claim((r, e) => { got = r; error = e; done = true; });
        WaitFor(() => done);
        Assert.Equal(expectError, error);
        if (error is not null)
        {
            Assert.Equal(default, got);
            wallet.FailedClaims++;
            return;
        }
        if (weekly) wallet.WeeklyClaims++; else wallet.DailyClaims++;
        wallet.Coins += got.Coins;
        wallet.Shields += got.Shields;
        wallet.Slows += got.Slows;
    }

    /// <summary>Steps frames, letting real time pass for answers on their way, until the callback has run.</summary>
    private void WaitFor(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "no answer in 10 s");
            host.Step();
            if (!condition()) Thread.Sleep(1);
        }
    }

    /// <summary>The settings file as it is on disk, parsed on its own.</summary>
    private StoredSettings ReadSettingsFile()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsFile));
        var r = doc.RootElement;
        Assert.Equal(1, r.GetProperty("version").GetInt32());
        var ints = r.GetProperty("ints").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt64());
        var strings = r.GetProperty("strings").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "");
        Assert.All(ints.Keys.Concat(strings.Keys), k => Assert.StartsWith("tv_", k));
        return new StoredSettings(ints, strings);
    }

    private sealed record StoredSettings(Dictionary<string, long> Ints, Dictionary<string, string> Strings)
    {
        public long Int(string key) => Ints.GetValueOrDefault(key);
        public string String(string key) => Strings.GetValueOrDefault(key) ?? "";
    }

    /// <summary>The wallet as purchases and claims left it, before the runs' own coins and boost uses.</summary>
    private sealed class Expected(int coins, int shields, int slows)
    {
        public int Coins = coins, Shields = shields, Slows = slows;
        public int Bought, FailedPurchases, DailyClaims, WeeklyClaims, FailedClaims;
    }

    public void Dispose()
    {
        host?.Dispose();
        try { if (Directory.Exists(root)) Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
