/*
 * Checks what becomes of a run's score when the run ends, is cut off or waits for an answer: sent
 * to the backend, held in the single pending slot, saved as an interrupted run, or kept only as
 * the best on the device. A typical test sets up a FakeBackend, boots the game, plays to game
 * over, then compares the fake's Submitted list, the text on the screen and the stored settings.
 * Values the game should find at its start are written to the settings before Boot. Tests about
 * closing the app dispose the host and start another with the same options, so both use one data
 * folder.
 */
using Tallyvale.App;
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
        // The crowd is cut to 1 before a squad of 3 is put ahead, so the next fight ends the run.
        // The score is read as soon as the state is GameOver; the extra second is for the screen,
        // which comes later.
        StartWithKey();
        for (int i = 0; i < correctGates; i++) Answer(correct: true);
        Game.PlayerCrowd.SetCount(1, false);
        SquadAhead(3);
        Assert.True(Host.StepUntil(() => Game.State == GameState.GameOver, 2000));
        int score = Game.Score;
        Host.StepSeconds(1f);
        // Expects a count of one, so this helper suits only the first run to end on a host. Tests
        // that play a second run spell out the steps themselves.
        Assert.Equal(1, Shown.GameOverShown);
        return score;
    }

    /// <summary>
    /// With the offer on, a wiped-out crowd leads to GameState.Reviving first, and the wait for
    /// GameOver in PlayToGameOver would not be met.
    /// </summary>
    private const string NoContinue = """{ "offerContinue": false }""";

    /// <summary>
    /// Reads the running game's own store, so it also sees a value not yet written to the file;
    /// PendingOnDisk opens the file afresh to tell the two apart.
    /// </summary>
    private ScoreRequest? Pending() => PendingIn(Context.Settings);

    /// <summary>The pending score as the settings file holds it: what the next start of the app finds.</summary>
    private ScoreRequest? PendingOnDisk() =>
        PendingIn(new Engine.Storage.SettingsStore(Context.Settings.FilePath!, new PlatformLog(null, false)));

    /// <summary>
    /// Null stands for a missing entry and for an unreadable one alike. Where the difference
    /// matters, a test asks HasKey instead.
    /// </summary>
    private static ScoreRequest? PendingIn(Engine.Storage.SettingsStore store) =>
        Json.TryRead<ScoreRequest>(store.GetString(GameManager.PendingKey), out var r, out _) ? r : null;

    [Fact]
    public void Signed_out_new_best_is_queued_with_the_sign_in_message()
    {
        // A FakeBackend with no flags set is signed out, so the score has to wait in the slot with
        // Submitted left empty. The single correct gate comes back as correct = 1.
        Boot(NoContinue, new FakeBackend());
        int score = PlayToGameOver(1);
        Assert.Equal(Loc.T("go.signInToRank"), Shown.ServerInfo);
        var pending = Pending();
        Assert.NotNull(pending);
        Assert.Equal(score, pending!.score);
        Assert.Equal(Game.RunId, pending.runId);
        Assert.Equal(1, pending.correct);
        Assert.Empty(Fake!.Submitted);
    }

    [Fact]
    public void A_run_started_online_goes_by_its_ticket_and_its_questions_by_the_tickets_seed()
    {
        var fake = new FakeBackend { IsLoggedIn = true, RestoreAnswer = true };
        Boot(NoContinue, fake);
        StartWithKey();
        Assert.True(Game.RunTicketed);
        // D26 pads the 1 with zeros to 26 digits, so the expected id is "ticket" plus 25 zeros and
        // a 1, 32 characters in all.
        Assert.Equal("ticket" + 1.ToString("D26"), Game.RunId);
        // The rows ahead carry the questions of a generator seeded with the ticket's seed.
        var seeded = new QuestionGenerator(1001) { Coach = Game.Questions.Coach };
        // The second generator's first question must match this row, so the row has to be taken
        // before anything is answered. Tier and option count come from the row itself, since they
        // are inputs to Generate.
        var row = NextRow();
        Assert.Equal(seeded.Generate(row.Tier, row.OptionCount).Text, row.Question.Text);

        Game.PlayerCrowd.SetCount(1, false);
        SquadAhead(3);
        Assert.True(Host.StepUntil(() => Game.State == GameState.GameOver, 2000));
        Host.StepSeconds(1f);
        Assert.Equal(Game.RunId, Assert.Single(fake.Submitted).runId);
    }

    [Fact]
    public void A_run_that_began_without_a_ticket_keeps_its_best_on_the_device_and_says_so()
    {
        // The player is signed in and only the ticket request fails. That alone must keep the
        // score from being sent or queued, while the best is still updated in the game and in the
        // settings.
        var fake = new FakeBackend { IsLoggedIn = true, RestoreAnswer = true, TicketError = Errors.Network };
        Boot(NoContinue, fake);
        int score = PlayToGameOver(2);
        Assert.False(Game.RunTicketed);
        Assert.Empty(fake.Submitted);
        Assert.Null(Pending());
        Assert.Equal(Loc.T("go.deviceOnly"), Shown.ServerInfo);
        Assert.Equal(score, Game.Best);
        Assert.Equal(score, Context.Settings.GetInt(GameManager.BestKey));
    }

    [Fact]
    public void Signed_out_score_below_the_best_is_neither_sent_nor_queued()
    {
        // Set before Boot so the game starts with a best that one correct gate cannot reach. With
        // nothing sent or queued, the screen has no server text at all.
        Context.Settings.SetInt(GameManager.BestKey, 1_000_000);
        Boot(NoContinue, new FakeBackend());
        PlayToGameOver(1);
        Assert.Null(Shown.ServerInfo);
        Assert.Null(Pending());
        Assert.False(Shown.GameOver!.Value.NewBest);
        Assert.Equal(1_000_000, Game.Best);
    }

    [Fact]
    public void Signed_in_score_is_sent_and_the_rank_shown()
    {
        // The rank of 12 travels from the fake's answer into the formatted text, which shows that
        // the message is built from the reply and not from local data.
        Boot(NoContinue, new FakeBackend { IsLoggedIn = true, RestoreAnswer = true, Rank = 12 });
        int score = PlayToGameOver(2);
        var sent = Assert.Single(Fake!.Submitted);
        Assert.Equal(score, sent.score);
        Assert.Equal(Loc.F("go.savedRank", 12), Shown.ServerInfo);
        Assert.Null(Pending());
    }

    [Fact]
    public void Network_failure_keeps_exactly_one_pending_score_which_the_next_login_sends()
    {
        // Covers the slot's whole life: filled by a failed send, overwritten by a second failed
        // run, then emptied by a sign-in that gets through.
        var fake = new FakeBackend { IsLoggedIn = true, SubmitError = Errors.Network };
        Boot(NoContinue, fake);
        PlayToGameOver(1);
        Assert.Equal(ServiceText.Error(Errors.Network), Shown.ServerInfo);
        int first = Pending()!.score;

        // A second failing run replaces the pending score instead of adding one.
        Game.StartRun();
        // Two correct answers against one in the first run give a different score, so the slot's
        // content tells which run it holds. The NotEqual below guards that: with equal scores a
        // slot never replaced would pass too.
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

        // Signing out first makes the code check a fresh sign-in, and clearing Submitted lets
        // Single count only what that sign-in sends.
        fake.Logout();
        fake.SubmitError = null;
        fake.Submitted.Clear();
        // The account's best is far above the local one, so it must replace it both in the game
        // and under BestKey.
        fake.VerifyBest = 5_000_000;
        Result<AuthResponse>? answer = null;
        Game.VerifyLoginCode("a@b.c", "123456", r => answer = r);
        // No frame is stepped in between: the fake answers within the call, so the callback has
        // already run here.
        Assert.True(answer!.Ok);
        Assert.Equal(second, Assert.Single(fake.Submitted).score);
        Assert.Null(Pending());
        Assert.Equal(5_000_000, Game.Best);
        Assert.Equal(5_000_000, Context.Settings.GetInt(GameManager.BestKey));
    }

    /// <summary>Answer codes of a score submission: whether the stored copy stays, and whether the account does.</summary>
    public static TheoryData<string?, bool, bool> Answers => new()
    {
        { null, false, true },
        { "invalid_run_id", false, true },
        { "implausible_score", false, true },
        { Errors.Network, true, true },
        { Errors.BadResponse, true, true },
        { Errors.Unknown, true, true },
        { "rate_limited", true, true },
        { "internal", true, true },
        { Errors.Unavailable, true, true }, // the backend or its proxy could not serve for a moment
        { "unauthorized", true, false },
        { Errors.NotLoggedIn, true, false },
    };

    /// <summary>
    /// Each row gives the answer code, whether the score stays stored and whether the player stays
    /// signed in. For "invalid_run_id" both reads give null and the test returns early; for
    /// "unauthorized" the score stays, the sign-in is lost, and the next sign-in sends the score as
    /// Submitted[1].
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void A_run_score_leaves_storage_only_on_a_definite_answer(string? code, bool kept, bool stillSignedIn)
    {
        var fake = new FakeBackend { IsLoggedIn = true, SubmitError = code };
        Boot(NoContinue, fake);
        PlayToGameOver(1);
        Assert.Single(fake.Submitted);
        Assert.Equal(kept ? Game.RunId : null, Pending()?.runId);
        Assert.Equal(kept ? Game.RunId : null, PendingOnDisk()?.runId);
        Assert.Equal(stillSignedIn, fake.IsLoggedIn);
        // Must be gone whatever the answer was, or the next start would turn the same run into a
        // pending score again.
        Assert.False(Context.Settings.HasKey(GameManager.InterruptedKey));
        if (!kept) return;

        // Kept scores go again at the next sign-in (or restore), and leave once taken.
        fake.SubmitError = null;
        Game.VerifyLoginCode("a@b.c", "123456", null);
        // One send at game over and one at the sign-in. The second carries the same run id, so it
        // is a repeat of that run and not a new entry.
        Assert.Equal(2, fake.Submitted.Count);
        Assert.Equal(Game.RunId, fake.Submitted[1].runId);
        Assert.Null(Pending());
        Assert.Null(PendingOnDisk());
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_pending_score_sent_at_restore_leaves_storage_only_on_a_definite_answer(string? code, bool kept, bool stillSignedIn)
    {
        // No run is played here: the score is put in the slot before Boot, and restoring the
        // session is what sends it. The id "waiting" marks it in the fake and in both stores.
        Context.Settings.SetString(GameManager.PendingKey, Json.Write(new ScoreRequest { score = 42, durationSec = 5, runId = "waiting" }));
        var fake = new FakeBackend { IsLoggedIn = true, RestoreAnswer = true, SubmitError = code };
        Boot("{}", fake);
        Assert.Equal("waiting", Assert.Single(fake.Submitted).runId);
        Assert.Equal(kept ? "waiting" : null, Pending()?.runId);
        Assert.Equal(kept ? "waiting" : null, PendingOnDisk()?.runId);
        Assert.Equal(stillSignedIn, fake.IsLoggedIn);
        // A restored session refreshes the account once; losing the sign-in through the answer has
        // to refresh it again, hence at least two.
        if (!stillSignedIn) Assert.True(Shown.AccountRefreshes >= 2);
    }

    [Fact]
    public void A_score_on_its_way_stays_stored_and_a_late_answer_never_touches_the_next_run()
    {
        // HoldScores keeps each answer back as a delegate in Held, so the test decides when and in
        // which order the answers arrive.
        var fake = new FakeBackend { IsLoggedIn = true, HoldScores = true, Rank = 12 };
        Boot(NoContinue, fake);
        PlayToGameOver(1);
        string first = Game.RunId;
        // Between the request and its answer the score is on disk: a quit or a kill here costs nothing.
        Assert.Equal(first, Pending()!.runId);
        Assert.Equal(Loc.T("go.sending"), Shown.ServerInfo);

        Game.StartRun();
        Answer(correct: true);
        Answer(correct: true);
        Game.PlayerCrowd.SetCount(1, false);
        SquadAhead(3);
        Assert.True(Host.StepUntil(() => Game.State == GameState.GameOver, 2000));
        Host.StepSeconds(1f);
        Assert.Equal(2, fake.Held.Count);
        Assert.Equal(Loc.T("go.sending"), Shown.ServerInfo);

        // The screen now belongs to the second run, so the first run's answer must change neither
        // its text nor the slot. Only Held[1] brings the rank and empties the slot.
        fake.Held[0]();
        Assert.Equal(Loc.T("go.sending"), Shown.ServerInfo);
        // The first run's answer leaves the slot to the later (better) run's score.
        Assert.Equal(Game.RunId, Pending()!.runId);
        fake.Held[1]();
        Assert.Equal(Loc.F("go.savedRank", 12), Shown.ServerInfo);
        Assert.Null(Pending());
    }

    [Fact]
    public void Offline_configuration_shows_offline_and_queues_nothing()
    {
        // The server is switched off by configuration and no backend is passed, which gives a
        // different text from being signed out and leaves the slot empty.
        Boot("""{ "useServer": false, "offerContinue": false }""");
        PlayToGameOver(1);
        Assert.Equal(Loc.T("go.offline"), Shown.ServerInfo);
        Assert.Null(Pending());
    }

    [Fact]
    public void Unreadable_pending_score_is_dropped_at_restore()
    {
        Context.Settings.SetString(GameManager.PendingKey, "{ broken");
        var fake = new FakeBackend { IsLoggedIn = true, RestoreAnswer = true };
        Boot("{}", fake);
        // HasKey is asked because Pending() would return null for the broken text as well, and so
        // could not show that the entry was removed.
        Assert.False(Context.Settings.HasKey(GameManager.PendingKey));
        Assert.Empty(fake.Submitted);
    }

    [Fact]
    public void Very_short_runs_are_never_sent_saved_or_queued()
    {
        Boot("{}", new FakeBackend());
        StartWithKey();
        // Ten frames without an answer stay below what counts as a run. Starting another run after
        // the quit checks that the short one is not settled late, as a pending score or as a best.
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
        // Kept aside because the second host needs the same options, and with them the same data
        // folder, after the first is disposed.
        var options = Context.Options;
        Boot("{}", new FakeBackend());
        StartWithKey();
        Answer(correct: true);
        Answer(correct: true);
        int score = Game.Score;
        Assert.True(score > 0);
        Context.Quit();
        // Quitting stores the best at once but leaves the run under InterruptedKey. Only the next
        // start moves it to PendingKey, so that key must still be absent here.
        Assert.Equal(score, Context.Settings.GetInt(GameManager.BestKey));
        Assert.Contains($"\"score\":{score}", Context.Settings.GetString(GameManager.InterruptedKey));
        Assert.False(Context.Settings.HasKey(GameManager.PendingKey));

        // The next start of the app, same data folder.
        Host.Dispose();
        using var next = new HeadlessHost(options);
        // The fake has to be in place before GameSetup.Create, so that the new game starts with
        // it.
        GameServices.Current.Backend = new FakeBackend();
        var game = GameSetup.Create("Game");
        next.Step();
        var settings = next.Context.Settings;
        Assert.Equal(score, game.Best);
        Assert.False(settings.HasKey(GameManager.InterruptedKey));
        // Read from the second host's settings directly, since Pending() looks at the test's own
        // Context.
        Assert.True(Json.TryRead<ScoreRequest>(settings.GetString(GameManager.PendingKey), out var pending, out _));
        Assert.Equal(score, pending!.score);
    }

    /// <summary>
    /// There is one slot for two candidates, and the higher score takes it. Against the interrupted
    /// run's 500, a waiting 600 stays ("old") and a waiting 100 is replaced ("run"); InterruptedKey
    /// is cleared in both cases.
    /// </summary>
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
        // Coming back to the foreground does not resume play: the run stays paused.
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
        Assert.Equal(1, Shown.AccountRefreshes);
        Assert.Null(Pending());
    }

    /// <summary>
    /// Quit saves while closing. BackgroundThenKill and KillBeforeTheGameOverScreen save through
    /// SetPaused(true) before the host goes, the latter with the state already GameOver. KillMidRun
    /// saves nothing more, so only what was written at the last row survives.
    /// </summary>
    public enum Stop { Quit, BackgroundThenKill, KillBeforeTheGameOverScreen, KillMidRun }

    [Theory]
    [InlineData(Stop.KillMidRun)]
    [InlineData(Stop.Quit)]
    [InlineData(Stop.BackgroundThenKill)]
    [InlineData(Stop.KillBeforeTheGameOverScreen)]
    public void An_interrupted_run_keeps_its_coins_weekly_answers_and_best_counted_once(Stop how)
    {
        var options = Context.Options;
        Boot(NoContinue, new FakeBackend());
        Assert.IsType<LocalWalletService>(Game.Wallet);
        StartWithKey();
        for (int i = 0; i < 3; i++) Answer(correct: true);
        if (how == Stop.KillBeforeTheGameOverScreen)
        {
            Game.PlayerCrowd.SetCount(1, false);
            SquadAhead(3);
            Assert.True(Host.StepUntil(() => Game.State == GameState.GameOver, 2000));
        }
        int coins = Game.RunCoins, correct = Game.CorrectCount, score = Game.Score;
        // Coins above zero are needed for the later checks to mean anything: zero counted twice
        // would still be zero.
        Assert.True(coins > 0 && correct == 3);
        if (how == Stop.KillMidRun)
        {
            // what the file holds since the last row: the kill costs only the metres after it
            var onDisk = new Tallyvale.Engine.Storage.SettingsStore(Context.Settings.FilePath!, new PlatformLog(null, false));
            Assert.True(Json.TryRead<ScoreRequest>(onDisk.GetString(GameManager.InterruptedKey), out var saved, out _), "no run saved at the last row");
            // The file may lag behind the live score but not exceed it. From here on the saved
            // score is the expected one, as nothing later reached the disk.
            Assert.InRange(saved!.score, 1, score);
            Assert.Equal(3, saved.correct);
            score = saved.score;
        }

        // A kill leaves the file as the last save made it; a quit saves first.
        if (how == Stop.Quit) Context.Quit();
        else if (how != Stop.KillMidRun) Context.SetPaused(true);
        Host.Dispose();

        // The first start settles the interrupted run; the second must find the same coins, weekly
        // answers and best, which would show a run counted twice.
        for (int start = 0; start < 2; start++)
        {
            using var next = new HeadlessHost(options);
            GameServices.Current.Backend = new FakeBackend();
            var game = GameSetup.Create("Game");
            next.Step();
            Assert.Equal(coins, game.Wallet.Coins);
            Assert.Equal(correct, game.Wallet.WeeklyProgress);
            Assert.Equal(score, game.Best);
            Assert.False(next.Context.Settings.HasKey(GameManager.InterruptedKey));
            Assert.False(next.Context.Settings.HasKey(ScoreOutbox.InterruptedReportKey));
            // The -1 stands for a missing or unreadable entry and cannot equal a real score.
            Assert.Equal(score, Json.TryRead<ScoreRequest>(next.Context.Settings.GetString(GameManager.PendingKey), out var p, out _) ? p!.score : -1);
            next.Context.Quit();
        }
    }

    [Fact]
    public void a_sign_in_while_the_score_is_on_its_way_sends_it_once()
    {
        var fake = new FakeBackend { IsLoggedIn = true, HoldScores = true };
        Boot(NoContinue, fake);
        PlayToGameOver(1);
        Assert.Single(fake.Submitted);

        // Signing in, out and in again while the answer is held must not send the stored score a
        // second time, though it is still in the slot.
        Game.VerifyLoginCode("a@b.c", "123456", null);
        Game.Logout();
        Game.VerifyLoginCode("a@b.c", "123456", null);
        Assert.Single(fake.Submitted);

        // Loops over a copy because a score sent from within an answer would add to Held, and
        // changing a list while it is enumerated throws.
        foreach (var answer in fake.Held.ToArray()) answer();
        Assert.Null(PendingOnDisk());
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void the_score_says_whether_the_run_was_continued(bool watchAd, int continues)
    {
        var fake = new FakeBackend { IsLoggedIn = true, RestoreAnswer = true };
        // NoContinue is left out here, so the wiped-out crowd stops at Reviving and the test can
        // answer the offer.
        Boot(null, fake);
        StartWithKey();
        Answer(correct: true);
        Game.PlayerCrowd.SetCount(1, false);
        SquadAhead(3);
        Assert.True(Host.StepUntil(() => Game.State == GameState.Reviving, 2000));
        if (watchAd)
        {
            // Watching the ad to its end puts the run back to Playing. The second wipe-out then
            // goes to GameOver, and the score sent must report continues = 1 under the run's id.
            Shown.ContinueWatch!();
            Shown.AdDone!(true);
            Assert.Equal(GameState.Playing, Game.State);
            Game.PlayerCrowd.SetCount(1, false);
            SquadAhead(3);
            Assert.True(Host.StepUntil(() => Game.State == GameState.GameOver, 2000));
        }
        else Shown.ContinueDecline!();
        Host.StepSeconds(1f);
        var sent = Assert.Single(fake.Submitted);
        Assert.Equal((continues, Game.RunId), (sent.continues, sent.runId));
    }
}
