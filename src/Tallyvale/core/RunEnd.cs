using System.Collections;
using Tallyvale.Audio;
using Tallyvale.Engine;
using Tallyvale.Services;
using Tallyvale.World;

namespace Tallyvale.Core;

/// <summary>
/// The end of a run: the continue offer and revive, game over, the best score, and the run's score and report on their
/// way to the backend and wallet, including those of a run the app left or was closed in.
/// </summary>
internal sealed class RunEnd
{
    private readonly IRunFlow run;
    private readonly RunCues cues;
    private readonly RunBattle battle;
    private readonly RunBoosts boosts;
    // The device's copies of scores on their way; see ScoreOutbox.
    private readonly ScoreOutbox outbox = new();
    private bool continueUsed;
    private bool reported = true;
    private bool scoreSubmitted = true;
    private bool newBest;

    public RunEnd(IRunFlow run, RunCues cues, RunBattle battle, RunBoosts boosts)
    {
        this.run = run;
        this.cues = cues;
        this.battle = battle;
        this.boosts = boosts;
    }

    public bool ContinueUsed => continueUsed;

    private static Engine.Storage.SettingsStore Store => EngineContext.Current.Settings;

    /// <summary>A new run: its score and report are still to go, its continue still to use.</summary>
    public void Begin() => reported = scoreSubmitted = newBest = continueUsed = false;

    public void Die()
    {
        if (run.State != GameState.Playing) return;
        battle.Stop();
        cues.Play(Sound.GameOver, 0.9f, 0f);
        cues.Shake(0.5f, 0.5f);
        if (!run.Config.offerContinue || continueUsed || run.Ads is NoAdService)
        {
            Finish();
            return;
        }
        run.EnterState(GameState.Reviving);
        run.PlayerCrowd.Pose = RunnerPose.Idle;
        boosts.CancelSlow();
        cues.SlowTint(0f);
        run.Ads.LoadRewarded();
        cues.Screens?.ShowContinueOffer(run.Config.continueOfferSeconds, () => run.Ads.IsRewardedReady, WatchAdToContinue, Finish);
    }

    private void Finish()
    {
        if (run.State is GameState.Menu or GameState.GameOver) return;
        cues.Screens?.HideContinueOffer();
        run.EnterState(GameState.GameOver);
        // The game-over screen waits on game time.
        if (run.Paused) run.SetPaused(false);
        Report();
        run.Learning.CountPlayTime();
        battle.Stop();
        boosts.Reset();
        var request = CurrentScoreRequest();
        bool best = RecordBest(request.score);
        var summary = new GameOverInfo(request.score, run.Best, request.distance, run.CorrectCount, run.MaxStreak, run.RunCoins, best);
        run.StartRoutine(ShowGameOverLater(summary, request));
    }

    private IEnumerator ShowGameOverLater(GameOverInfo info, ScoreRequest request)
    {
        yield return Wait.Seconds(0.9f);
        cues.Screens?.ShowGameOver(info);
        SubmitRunScore(request, info.NewBest, true);
    }

    public void WatchAdToContinue()
    {
        if (run.State != GameState.Reviving) return;
        cues.Screens?.SetContinueBusy(true);
        string userId = run.Backend.IsLoggedIn ? run.Backend.UserId : "";
        run.Ads.ShowRewarded(userId, run.RunId, earned =>
        {
            if (run.State != GameState.Reviving) return;
            if (earned) Revive();
            else
            {
                cues.Feedback(new RunNote(RunNoteKind.AdNotFinished), Palette.UiRed);
                Finish();
            }
        });
    }

    private void Revive()
    {
        continueUsed = true;
        cues.Screens?.HideContinueOffer();
        run.EnterState(GameState.Playing);
        run.ClearRoadForContinue();
        cues.Banner(new RunNote(RunNoteKind.Continued));
    }

    public ScoreRequest CurrentScoreRequest() => new()
    {
        score = run.Score,
        distance = (int)MathF.Floor(run.Distance),
        correct = run.CorrectCount,
        maxStreak = run.MaxStreak,
        durationSec = run.RunTime,
        continues = continueUsed ? 1 : 0,
        runId = run.RunId,
    };

    private bool RecordBest(int score, bool save = true)
    {
        if (run.Best >= score) return newBest;
        run.AdoptBest(score, save);
        newBest = true;
        return true;
    }

    private void SubmitRunScore(ScoreRequest request, bool best, bool showInfo)
    {
        if (scoreSubmitted) return;
        scoreSubmitted = true;
        bool send = run.Backend.IsLoggedIn || best;
        // A run the server did not see start never reaches the board: its best stays on the device, and the screen says so.
        if (send && run.Config.useServer && !run.RunTicketed)
        {
            ScoreOutbox.DropInterruptedScore();
            if (showInfo) cues.Screens?.SetGameOverServerInfo(new ScoreNote(ScoreNoteKind.DeviceOnly));
            return;
        }
        // A score that is kept leaves the interrupted slot in the same save that makes it pending, never before.
        if (!send || !run.Config.useServer) ScoreOutbox.DropInterruptedScore();
        if (send) SubmitScore(request, showInfo);
    }

    /// <summary>The score of a run left for the menu or a new run goes as a finished one would, if it counts.</summary>
    public void SubmitLeftRunScore()
    {
        if (scoreSubmitted) return;
        var request = CurrentScoreRequest();
        if (request.score <= 0 || request.durationSec < 1f)
        {
            scoreSubmitted = true;
            ScoreOutbox.DropInterruptedScore();
            return;
        }
        SubmitRunScore(request, RecordBest(request.score), false);
    }

    private void SubmitScore(ScoreRequest request, bool showInfo)
    {
        var backend = run.Backend;
        if (!run.Config.useServer)
        {
            if (showInfo) cues.Screens?.SetGameOverServerInfo(new ScoreNote(ScoreNoteKind.Offline));
            return;
        }
        if (backend.IsLoggedIn)
        {
            if (showInfo) cues.Screens?.SetGameOverServerInfo(new ScoreNote(ScoreNoteKind.Sending));
            outbox.Send(backend, request, (r, answer) =>
            {
                if (answer == ScoreAnswer.SignIn) AccountLost();
                // A late answer belongs to its own run's screen only.
                if (!showInfo || request.runId != run.RunId || run.State != GameState.GameOver) return;
                if (!r.Ok) cues.Screens?.SetGameOverServerInfo(new ScoreNote(ScoreNoteKind.Failed, Error: r.Error));
                else
                {
                    int rank = r.Data?.rank ?? 0;
                    cues.Screens?.SetGameOverServerInfo(new ScoreNote(ScoreNoteKind.Saved, rank));
                }
            });
            return;
        }
        ScoreOutbox.Keep(request);
        if (showInfo) cues.Screens?.SetGameOverServerInfo(new ScoreNote(ScoreNoteKind.SignInToRank));
    }

    public void SubmitPendingScore() => outbox.SendPending(run.Backend, answer =>
    {
        if (answer == ScoreAnswer.SignIn) AccountLost();
    });

    /// <summary>The backend no longer knows the account: it is cleared and the scores wait for the next sign-in.</summary>
    private void AccountLost()
    {
        if (run.Backend.IsLoggedIn) run.Backend.Logout();
        run.Wallet.Refresh();
        cues.Screens?.RefreshAccount();
    }

    public void SaveInterrupted()
    {
        if (scoreSubmitted || run.State == GameState.Menu) return;
        var request = CurrentScoreRequest();
        if (request.score <= 0 || request.durationSec < 1f) return;
        // one save for the best and the run together
        RecordBest(request.score, save: false);
        // Kept whether or not the run has a ticket: the server, not the device, decides what reaches the board.
        ScoreOutbox.SaveInterrupted(request, reported ? null : CurrentRunReport());
    }

    public void RecoverInterrupted()
    {
        var store = Store;
        if (!store.HasKey(GameManager.InterruptedKey) && !store.HasKey(ScoreOutbox.InterruptedReportKey)) return;
        ScoreOutbox.TakeInterrupted(out var score, out var report);
        if (score is { score: > 0 } && run.Config.useServer) ScoreOutbox.Keep(score, save: false);
        // After the score, with the run's own id: the wallet counts a run id once. Its save writes all of it at once.
        if (report is not null) run.Wallet.ReportRun(report);
        store.Save();
    }

    /// <summary>Reports the run to the wallet once (its coins, answers and battles).</summary>
    public void Report()
    {
        if (reported) return;
        reported = true;
        bool hadCopy = ScoreOutbox.ForgetInterruptedReport();
        run.Wallet.ReportRun(CurrentRunReport());
        if (hadCopy) Store.Save();
    }

    private RunReport CurrentRunReport() => new()
    {
        runId = run.RunId,
        coins = run.RunCoins,
        correct = run.CorrectCount,
        battles = run.BattlesWon,
        durationSec = run.RunTime,
    };
}
