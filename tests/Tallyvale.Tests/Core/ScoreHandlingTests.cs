using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.Net;
using Tallyvale.Services;
using Tallyvale.UI;

namespace Tallyvale.Tests.Core;

public sealed class ScoreHandlingTests : GameTest
{
    /// <summary>Plays a short run and lets the crowd be wiped out with continues off, then waits for the screen.</summary>
    private int PlayToGameOver(int correctGates)
    {
        StartWithKey();
        for (int i = 0; i < correctGates; i++) Answer(correct: true);
        Game.PlayerCrowd.SetCount(1, false);
        SquadAhead(3);
        Assert.True(Host.StepUntil(() => Game.State == GameState.GameOver, 2000));
        int score = Game.Score;
        Host.StepSeconds(1f);
        Assert.Equal(1, Game.Ui.GameOverShown);
        return score;
    }

    private const string NoContinue = """{ "offerContinue": false }""";

    private ScoreRequest? Pending()
    {
        string json = Context.Settings.GetString(GameManager.PendingKey);
        return Json.TryRead<ScoreRequest>(json, out var r, out _) ? r : null;
    }

    [Fact]
    public void Signed_out_new_best_is_queued_with_the_sign_in_message()
    {
        Boot(NoContinue, new FakeBackend());
        int score = PlayToGameOver(1);
        Assert.Equal(Loc.T("go.signInToRank"), Game.Ui.ServerInfo);
        var pending = Pending();
        Assert.NotNull(pending);
        Assert.Equal(score, pending!.score);
        Assert.Equal(Game.RunId, pending.runId);
        Assert.Equal(1, pending.correct);
        Assert.Empty(Fake!.Submitted);
    }

    [Fact]
    public void Signed_out_score_below_the_best_is_neither_sent_nor_queued()
    {
        Context.Settings.SetInt(GameManager.BestKey, 1_000_000);
        Boot(NoContinue, new FakeBackend());
        PlayToGameOver(1);
        Assert.Null(Game.Ui.ServerInfo);
        Assert.Null(Pending());
        Assert.False(Game.Ui.GameOver!.Value.NewBest);
        Assert.Equal(1_000_000, Game.Best);
    }

    [Fact]
    public void Signed_in_score_is_sent_and_the_rank_shown()
    {
        Boot(NoContinue, new FakeBackend { IsLoggedIn = true, RestoreAnswer = true, Rank = 12 });
        int score = PlayToGameOver(2);
        var sent = Assert.Single(Fake!.Submitted);
        Assert.Equal(score, sent.score);
        Assert.Equal(Loc.F("go.savedRank", 12), Game.Ui.ServerInfo);
        Assert.Null(Pending());
    }

    [Fact]
    public void Network_failure_keeps_exactly_one_pending_score_which_the_next_login_sends()
    {
        var fake = new FakeBackend { IsLoggedIn = true, SubmitError = Errors.Network };
        Boot(NoContinue, fake);
        PlayToGameOver(1);
        Assert.Equal(Errors.ToMessage(Errors.Network), Game.Ui.ServerInfo);
        int first = Pending()!.score;

        // A second failing run replaces the pending score instead of adding one.
        Game.StartRun();
        Answer(correct: true);
        Answer(correct: true);
        Game.PlayerCrowd.SetCount(1, false);
        SquadAhead(3);
        Assert.True(Host.StepUntil(() => Game.State == GameState.GameOver, 2000));
        int second = Game.Score;
        Host.StepSeconds(1f);
        Assert.Equal(2, fake.Submitted.Count);
        var pending = Pending()!;
        Assert.Equal(second, pending.score);
        Assert.NotEqual(first, second);

        fake.Logout();
        fake.SubmitError = null;
        fake.Submitted.Clear();
        fake.VerifyBest = 5_000_000;
        Result<AuthResponse>? answer = null;
        Game.VerifyLoginCode("a@b.c", "123456", r => answer = r);
        Assert.True(answer!.Ok);
        Assert.Equal(second, Assert.Single(fake.Submitted).score);
        Assert.Null(Pending());
        Assert.Equal(5_000_000, Game.Best);
        Assert.Equal(5_000_000, Context.Settings.GetInt(GameManager.BestKey));
    }

    [Theory]
    [InlineData("rate_limited", false)]
    [InlineData("implausible_score", false)]
    [InlineData("unavailable", true)] // the backend could not serve: the same run is sent again later
    public void Only_a_failure_worth_retrying_keeps_the_score(string error, bool kept)
    {
        var fake = new FakeBackend { IsLoggedIn = true, SubmitError = error };
        Boot(NoContinue, fake);
        PlayToGameOver(1);
        Assert.Single(fake.Submitted);
        Assert.Equal(kept, Pending() is not null);
    }

    [Fact]
    public void Offline_configuration_shows_offline_and_queues_nothing()
    {
        Boot("""{ "useServer": false, "offerContinue": false }""");
        PlayToGameOver(1);
        Assert.Equal(Loc.T("go.offline"), Game.Ui.ServerInfo);
        Assert.Null(Pending());
    }

    [Fact]
    public void Unreadable_pending_score_is_dropped_at_restore()
    {
        Context.Settings.SetString(GameManager.PendingKey, "{ broken");
        var fake = new FakeBackend { IsLoggedIn = true, RestoreAnswer = true };
        Boot("{}", fake);
        Assert.False(Context.Settings.HasKey(GameManager.PendingKey));
        Assert.Empty(fake.Submitted);
    }

    [Fact]
    public void Very_short_runs_are_never_sent_saved_or_queued()
    {
        Boot("{}", new FakeBackend());
        StartWithKey();
        Host.Step(10);
        Context.Quit();
        Assert.False(Context.Settings.HasKey(GameManager.InterruptedKey));
        Game.StartRun();
        Assert.Null(Pending());
        Assert.Equal(0, Game.Best);
    }

    [Fact]
    public void Quitting_mid_run_keeps_the_score_and_the_next_start_makes_it_pending()
    {
        var options = Context.Options;
        Boot("{}", new FakeBackend());
        StartWithKey();
        Answer(correct: true);
        Answer(correct: true);
        int score = Game.Score;
        Assert.True(score > 0);
        Context.Quit();
        Assert.Equal(score, Context.Settings.GetInt(GameManager.BestKey));
        Assert.Contains($"\"score\":{score}", Context.Settings.GetString(GameManager.InterruptedKey));
        Assert.False(Context.Settings.HasKey(GameManager.PendingKey));

        // The next start of the app, same data folder.
        Host.Dispose();
        using var next = new HeadlessHost(options);
        var game = new SceneObject("Game").AddComponent<GameManager>();
        game.UseBackend(new FakeBackend());
        next.Step();
        var settings = next.Context.Settings;
        Assert.Equal(score, game.Best);
        Assert.False(settings.HasKey(GameManager.InterruptedKey));
        Assert.True(Json.TryRead<ScoreRequest>(settings.GetString(GameManager.PendingKey), out var pending, out _));
        Assert.Equal(score, pending!.score);
    }

    [Theory]
    [InlineData(600, true)]
    [InlineData(100, false)]
    public void A_better_pending_score_wins_over_the_interrupted_run(int pendingScore, bool pendingKept)
    {
        var run = new ScoreRequest { score = 500, durationSec = 30, runId = "run" };
        var waiting = new ScoreRequest { score = pendingScore, durationSec = 30, runId = "old" };
        Context.Settings.SetString(GameManager.InterruptedKey, Json.Write(run));
        Context.Settings.SetString(GameManager.PendingKey, Json.Write(waiting));
        Boot("{}", new FakeBackend());
        Assert.False(Context.Settings.HasKey(GameManager.InterruptedKey));
        Assert.Equal(pendingKept ? "old" : "run", Pending()!.runId);
    }

    [Fact]
    public void App_sent_to_the_background_pauses_and_saves_the_run()
    {
        Boot("{}", new FakeBackend());
        StartWithKey();
        Answer(correct: true);
        Context.SetPaused(true);
        Assert.True(Game.Paused);
        Assert.True(Context.Settings.HasKey(GameManager.InterruptedKey));
        Context.SetPaused(false);
        Assert.True(Game.Paused);
        // Leaving the run settles the score and clears the saved run.
        Game.GoToMenu();
        Assert.False(Context.Settings.HasKey(GameManager.InterruptedKey));
        Assert.NotNull(Pending());
    }

    [Fact]
    public void Restored_session_sends_the_pending_score_and_refreshes_the_account()
    {
        Context.Settings.SetString(GameManager.PendingKey, Json.Write(new ScoreRequest { score = 42, durationSec = 5, runId = "x" }));
        var fake = new FakeBackend { IsLoggedIn = true, RestoreAnswer = true };
        Boot("{}", fake);
        Assert.Equal(42, Assert.Single(fake.Submitted).score);
        Assert.Equal(1, Game.Ui.AccountRefreshes);
        Assert.Null(Pending());
    }
}
