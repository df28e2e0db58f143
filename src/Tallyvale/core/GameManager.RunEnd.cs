/*
 * Takes a run from the loss of its crowd to a recorded, reported and submitted score. Die either
 * opens the continue offer, which leads through WatchAdToContinue to Revive or FinishRun, or goes
 * straight to FinishRun, which reports the run, records the best and shows the result after a
 * delay. The flags continueUsed, runReported and scoreSubmitted keep the continue, the report and
 * the submission from happening twice in a run. Scores that cannot be sent yet wait in
 * ScoreOutbox, which also holds an interrupted run until RecoverInterruptedRun picks it up.
 */
using System.Collections;
using System.Numerics;
using Tallyvale.Audio;
using Tallyvale.Engine;
using Tallyvale.Engine.Net;
using Tallyvale.Services;
using Tallyvale.UI;
using Tallyvale.World;

namespace Tallyvale.Core;

// The end of a run: continue, game over, best score, pending and interrupted scores, run reports, account calls.
public sealed partial class GameManager
{
    internal void Die()
    {
        if (State != GameState.Playing) return;
        battle.Stop();
        Play(Sound.GameOver, 0.9f, 0f);
        Shake(0.5f, 0.5f);
        // No offer is made when the config turns it off, when this run has already been continued,
        // or when there is no ad service to show the rewarded ad.
        if (!Config.offerContinue || continueUsed || Ads is NoAdService)
        {
            FinishRun();
            return;
        }
        State = GameState.Reviving;
        crowd.Pose = RunnerPose.Idle;
        boosts.CancelSlow();
        UiSetSlowTint(0f);
        Ads.LoadRewarded();
        UiShowContinueOffer(Config.continueOfferSeconds, () => Ads.IsRewardedReady, WatchAdToContinue, FinishRun);
    }

    private void FinishRun()
    {
        // The offer's decline action, the ad callback and Die can all lead here; a run that is
        // already over must not be reported or shown twice.
        if (State is GameState.Menu or GameState.GameOver) return;
        UiHideContinueOffer();
        // Set before SetPaused, which rerolls the questions when a pause ends in the Playing
        // state.
        State = GameState.GameOver;
        // The game-over screen waits on game time.
        if (Paused) SetPaused(false);
        ReportRun();
        battle.Stop();
        boosts.Reset();
        // The snapshot is taken now and handed to the routine, so the delayed screen and
        // submission use the values the run ended with.
        var request = CurrentScoreRequest();
        bool newBest = RecordBest(request.score);
        var summary = new GameOverInfo(request.score, Best, request.distance, correctCount, maxStreak, runCoins, newBest);
        StartRoutine(ShowGameOverLater(summary, request));
    }

    /// <summary>
    /// If this routine is stopped during the wait, scoreSubmitted is still false, so
    /// SubmitLeftRunScore can still submit the score.
    /// </summary>
    private IEnumerator ShowGameOverLater(GameOverInfo info, ScoreRequest request)
    {
        yield return Wait.Seconds(0.9f);
        UiShowGameOver(info);
        SubmitRunScore(request, info.NewBest, true);
    }

    public void WatchAdToContinue()
    {
        if (State != GameState.Reviving) return;
        UiSetContinueBusy(true);
        string userId = Backend.IsLoggedIn ? Backend.UserId : "";
        Ads.ShowRewarded(userId, runId, earned =>
        {
            // The state may have moved on while the ad was showing; a late result must not revive
            // or finish a run that has left the offer.
            if (State != GameState.Reviving) return;
            if (earned) Revive();
            else
            {
                UiFeedback(Loc.T("cont.notFinished"), Palette.UiRed);
                FinishRun();
            }
        });
    }

    private void Revive()
    {
        continueUsed = true;
        UiHideContinueOffer();
        State = GameState.Playing;

        // Walks backwards because RemoveAt shifts the later entries down. Squads nearer than 30
        // are destroyed, and dead or null entries leave the list too.
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            var e = enemies[i];
            if (e is null || !e.IsAlive || e.Z < 30f)
            {
                if (e is not null && e.IsAlive) SceneObject.Destroy(e.SceneObject);
                enemies.RemoveAt(i);
            }
        }
        var next = NextRow();
        // A next row at Z 10 is pushed by 12, to 22, so the revived crowd does not meet it at
        // once.
        if (next is not null && next.Z < 22f) PushWorld(22f - next.Z);

        battle.Stop();
        speed = Config.startSpeed * 0.6f;
        // Higher tiers return with more runners, but never fewer than a fresh start has: a
        // reviveCrowd of 10 at tier 3 gives 16, and a startCrowd of 20 would give 20.
        crowd.SetCount(Math.Max(0, Math.Max(Config.reviveCrowd + 2 * tier, Config.startCrowd)), true);
        crowd.RefreshLabel();
        crowd.Pose = RunnerPose.Run;

        fx?.Confetti(new Vector3(crowd.CenterX, 2.5f, 1.5f), 70);
        Play(Sound.LevelUp, 0.9f, 0f);
        UiBanner(Loc.T("cont.banner"));
    }

    internal ScoreRequest CurrentScoreRequest() => new()
    {
        score = Score,
        distance = (int)MathF.Floor(distance),
        correct = correctCount,
        maxStreak = maxStreak,
        durationSec = runTime,
        continues = continueUsed ? 1 : 0,
        runId = runId,
    };

    private bool RecordBest(int score)
    {
        // A tie is no new best. Returning runNewBest keeps repeated calls consistent: with Best at
        // 100, a score of 120 returns true, and asking again with 120 still returns true although
        // Best now equals it.
        if (Best >= score) return runNewBest;
        Best = score;
        Store.SetInt(BestKey, score);
        Store.Save();
        runNewBest = true;
        return true;
    }

    // The device's copies of scores on their way; see ScoreOutbox.
    private readonly ScoreOutbox outbox = new();

    private void SubmitRunScore(ScoreRequest request, bool newBest, bool showInfo)
    {
        if (scoreSubmitted) return;
        scoreSubmitted = true;
        // Signed out, only a new best goes on to SubmitScore; other scores end here.
        bool send = Backend.IsLoggedIn || newBest;
        // A score that is kept leaves the interrupted slot in the same save that makes it pending, never before.
        if (!send || !Config.useServer) ScoreOutbox.DropInterruptedScore();
        if (send) SubmitScore(request, showInfo);
    }

    private void SubmitLeftRunScore()
    {
        if (scoreSubmitted) return;
        var request = CurrentScoreRequest();
        // Runs without points or shorter than a second are marked as handled and neither recorded
        // as best nor submitted.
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
        if (!Config.useServer)
        {
            if (showInfo) UiSetGameOverServerInfo(Loc.T("go.offline"));
            return;
        }
        if (Backend.IsLoggedIn)
        {
            if (showInfo) UiSetGameOverServerInfo(Loc.T("go.sending"));
            outbox.Send(Backend, request, (r, answer) =>
            {
                if (answer == ScoreAnswer.SignIn) AccountLost();
                // A late answer belongs to its own run's screen only.
                if (!showInfo || request.runId != runId || State != GameState.GameOver) return;
                if (!r.Ok) UiSetGameOverServerInfo(Errors.ToMessage(r.Error));
                else
                {
                    // An answer without data or with a rank of 0 or less shows the plain saved
                    // text instead of a rank.
                    int rank = r.Data?.rank ?? 0;
                    UiSetGameOverServerInfo(rank <= 0 ? Loc.T("go.saved") : Loc.F("go.savedRank", rank));
                }
            });
            return;
        }
        // Without an account the score stays on the device until SubmitPendingScore runs after a
        // sign-in.
        ScoreOutbox.Keep(request);
        if (showInfo) UiSetGameOverServerInfo(Loc.T("go.signInToRank"));
    }

    private void SubmitPendingScore() => outbox.SendPending(Backend, answer =>
    {
        if (answer == ScoreAnswer.SignIn) AccountLost();
    });

    /// <summary>The backend no longer knows the account: it is cleared and the scores wait for the next sign-in.</summary>
    private void AccountLost()
    {
        if (Backend.IsLoggedIn) Backend.Logout();
        Wallet.Refresh();
        UiRefreshAccount();
    }

    private void SaveInterruptedRun()
    {
        if (scoreSubmitted || State == GameState.Menu) return;
        var request = CurrentScoreRequest();
        if (request.score <= 0 || request.durationSec < 1f) return;
        RecordBest(request.score);
        // The report is saved along only while it is still due; after ReportRun, null goes in its
        // place, so recovery does not hand the wallet the same run again.
        ScoreOutbox.SaveInterrupted(request, runReported ? null : CurrentRunReport());
    }

    private void RecoverInterruptedRun()
    {
        var store = Store;
        if (!store.HasKey(InterruptedKey) && !store.HasKey(ScoreOutbox.InterruptedReportKey)) return;
        ScoreOutbox.TakeInterrupted(out var run, out var report);
        // Not saved here, because the single save at the end covers both the score and the removed
        // copies.
        if (run is { score: > 0 } && Config.useServer) ScoreOutbox.Keep(run, save: false);
        // After the score, with the run's own id: the wallet counts a run id once. Its save writes all of it at once.
        if (report is not null) Wallet.ReportRun(report);
        store.Save();
    }

    private void ReportRun()
    {
        if (runReported) return;
        runReported = true;
        // The stored copy is dropped before reporting, so a later recovery finds none; the extra
        // save is needed only if there was a copy to remove.
        bool hadCopy = ScoreOutbox.ForgetInterruptedReport();
        Wallet.ReportRun(CurrentRunReport());
        if (hadCopy) Store.Save();
    }

    private RunReport CurrentRunReport() => new()
    {
        runId = runId,
        coins = runCoins,
        correct = correctCount,
        battles = battle.BattlesWon,
        durationSec = runTime,
    };

    public void RequestLoginCode(string email, Action<Result<CodeSentResponse>>? done) => Backend.RequestLoginCode(email, done);

    public void VerifyLoginCode(string email, string code, Action<Result<AuthResponse>>? done)
    {
        Backend.VerifyLoginCode(email, code, r =>
        {
            if (r.Ok && r.Data is not null)
            {
                // The account's best replaces the device's only when it is higher, so signing in
                // never lowers Best.
                if (r.Data.best > Best)
                {
                    Best = r.Data.best;
                    Store.SetInt(BestKey, Best);
                    Store.Save();
                }
                SubmitPendingScore();
                Wallet.Refresh();
            }
            done?.Invoke(r);
        });
    }

    public void ChangeUsername(string username, Action<Result<AuthResponse>>? done) => Backend.ChangeUsername(username, done);

    public void Logout()
    {
        Backend.Logout();
        Wallet.Refresh();
    }

    public void PlayClick() => Play(Sound.Click, 0.6f, 0.04f);

    public void PlaySfx(Sound sound, float volume) => Play(sound, volume, 0.04f);

    public static void Vibrate()
    {
        if (EngineContext.HasCurrent) EngineContext.Current.Device.Vibrate();
    }
}
