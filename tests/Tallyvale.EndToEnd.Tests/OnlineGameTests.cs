using System.Numerics;
using Tallyvale.App;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.Net;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.UI;

namespace Tallyvale.EndToEnd.Tests;

/// <summary>
/// The whole game, run controller and screens included, against the real server on loopback: a run played signed
/// out waits as the pending score, sign-in with the code from the outbox sends it, runs played signed in are ranked
/// on the game-over screen, their coins reach the server-held wallet, and the leaderboard screen lists the player.
/// </summary>
public sealed class OnlineGameTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "tallyvale-online-" + Guid.NewGuid().ToString("N"));
    private readonly LiveServer server = new(new Dictionary<string, string?> { ["Tallyvale:Auth:CodeCooldownSeconds"] = "0" });
    private readonly HeadlessHost host;
    private readonly GameManager game;
    private readonly List<string> log = new();
    private readonly List<Text> texts = new();

    public OnlineGameTests()
    {
        var options = EngineOptions.ForTests(data);
        host = new HeadlessHost(options) { FrameTime = 0.1f };
        host.Context.Device.Language = "en";
        host.Context.Log.Written += line => log.Add(line);
        string file = Path.Combine(data, "Resources", "Tallyvale", "TallyvaleConfig.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{ \"useServer\": true, \"serverUrl\": \"" + server.Url + "\", \"offerContinue\": false }");
        host.Context.Resources.ClearCache();
        game = GameSetup.Create();
        host.Step();
    }

    [Fact]
    public void A_session_signs_in_with_the_outbox_code_plays_ranked_runs_and_finds_itself_on_the_board()
    {
        var wallet = Assert.IsType<ServerWalletService>(game.Wallet);
        // The start-up exchange: no account yet, the device's wallet fetched.
        StepUntil(() => host.Context.Settings.HasKey(ServerWalletService.CacheKey));

        // Signed out, the first run is a new best and waits as the pending score.
        int first = PlayRun(correctRows: 4);
        StepUntil(() => ShownText(Loc.T("go.signInToRank")));
        Assert.True(Json.TryRead<ScoreRequest>(host.Context.Settings.GetString(GameManager.PendingKey), out var pending, out _));
        Assert.Equal(first, pending!.score);

        const string email = "bot.player@example.com";
        Call<Result<CodeSentResponse>>(d => game.RequestLoginCode(email, d), r => Assert.True(r.Ok, r.Error));
        Call<Result<AuthResponse>>(d => game.VerifyLoginCode(email, server.CodeFor(email), d), r => Assert.True(r.Ok, r.Error));
        Assert.True(game.Backend.IsLoggedIn);
        // The sign-in sends the pending score.
        StepUntil(() => !host.Context.Settings.HasKey(GameManager.PendingKey) && MyEntry() is { } e && e.score == first);

        Flush(wallet);
        int coinsBefore = wallet.Coins, earned = 0, best = first;
        for (int run = 0; run < 3; run++)
        {
            int score = PlayRun(correctRows: 2 + 3 * run);
            earned += game.RunCoins;
            // The game-over screen shows the rank the server gave, the same the board lists.
            best = Math.Max(best, score);
            var me = StepUntilValue(() => MyEntry() is { } e && e.score == best ? e : null);
            Assert.Equal(1, me.rank);
            StepUntil(() => ShownText(Loc.F("go.savedRank", me.rank)));
            Assert.False(host.Context.Settings.HasKey(GameManager.PendingKey));
        }

        // The runs' coins are in the server-held wallet.
        Flush(wallet);
        Assert.True(earned > 0);
        Assert.Equal(coinsBefore + earned, wallet.Coins);

        // The board screen lists the player under their name, marked as the player's own row, first.
        string name = game.Backend.Username;
        Assert.False(string.IsNullOrEmpty(name));
        game.Interface!.ShowLeaderboard();
        StepUntil(() => Shown(t => t.Contains(name, StringComparison.Ordinal) && t.Contains(Loc.T("lb.you"), StringComparison.Ordinal)));
        Assert.True(ShownText("1"));
        Assert.Empty(log);
    }

    /// <summary>Steers under the right panel of the first rows and a wrong one after, until the game-over screen.</summary>
    private int PlayRun(int correctRows)
    {
        if (game.State != GameState.Menu) game.GoToMenu();
        game.StartRun();
        // The headless game plays faster than real time: its run has been in play an hour by the server's ticket.
        StepUntil(() => game.RunTicketed);
        server.BackdateTicket(game.RunId, TimeSpan.FromHours(1));
        GateRow? aimed = null;
        while (game.State == GameState.Playing)
        {
            GateRow? row = null;
            foreach (var r in game.Rows) if (r.IsAlive && !r.Resolved) { row = r; break; }
            if (row is not null && row != aimed)
            {
                aimed = row;
                int n = row.OptionCount;
                int panel = game.GatesPassed < correctRows ? row.Question.CorrectIndex : (row.Question.CorrectIndex + 1) % n;
                float w = game.Config.roadWidth / n;
                Drag(-game.Config.roadWidth / 2f + w * (panel + 0.5f));
            }
            host.Step();
            Assert.True(game.RunTime < 600f, "the run does not end");
        }
        Assert.Equal(GameState.GameOver, game.State);
        int score = game.Score;
        host.StepSeconds(1.2f);
        return score;
    }

    private void Drag(float x)
    {
        var input = host.Context.Input;
        float width = host.Context.Screen.Width;
        float dx = (x - game.SteerX) / (game.Config.roadWidth * game.Config.steerSensitivity) * width;
        var from = new Vector2(width * 0.5f, host.Context.Screen.Height * 0.55f);
        input.SetPointer(from, true);
        host.Step();
        input.SetPointer(from + new Vector2(dx, 0f), true);
        host.Step();
        input.SetPointer(from + new Vector2(dx, 0f), false);
    }

    private LeaderboardEntry? MyEntry()
    {
        LeaderboardEntry? mine = null;
        bool done = false;
        game.Backend.GetLeaderboard(50, r =>
        {
            if (r.Ok) mine = r.Data!.entries.FirstOrDefault(e => e.username == game.Backend.Username);
            done = true;
        });
        StepUntil(() => done);
        return mine;
    }

    private bool ShownText(string value) => Shown(t => t == value);

    private bool Shown(Func<string, bool> match)
    {
        texts.Clear();
        host.Context.Scene.FindAll(texts);
        return texts.Any(t => t.IsActiveAndEnabled && match(t.Value));
    }

    private void Flush(ServerWalletService wallet)
    {
        StepUntil(() => wallet.PendingCount == 0 && !wallet.IsSending);
        bool changed = false;
        void OnChanged() => changed = true;
        wallet.Changed += OnChanged;
        wallet.Refresh();
        StepUntil(() => changed && !wallet.IsSending);
        wallet.Changed -= OnChanged;
    }

    private void Call<T>(Action<Action<T>> start, Action<T> check)
    {
        bool done = false;
        T got = default!;
        start(v => { got = v; done = true; });
        StepUntil(() => done);
        check(got);
    }

    private T StepUntilValue<T>(Func<T?> get) where T : class
    {
        T? v = null;
        StepUntil(() => (v = get()) is not null);
        return v!;
    }

    /// <summary>Steps frames with real time passing for the server's answers.</summary>
    private void StepUntil(Func<bool> condition, double seconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until)
                throw new TimeoutException("condition not reached; server log:\n" + string.Join("\n", server.Log.Lines.TakeLast(15)));
            host.Step();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
        try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }
}
