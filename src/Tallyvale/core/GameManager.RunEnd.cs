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
        if (State is GameState.Menu or GameState.GameOver) return;
        UiHideContinueOffer();
        State = GameState.GameOver;
        // The game-over screen waits on game time.
        if (Paused) SetPaused(false);
        ReportRun();
        battle.Stop();
        boosts.Reset();
        var request = CurrentScoreRequest();
        bool newBest = RecordBest(request.score);
        var summary = new GameOverInfo(request.score, Best, request.distance, correctCount, maxStreak, runCoins, newBest);
        StartRoutine(ShowGameOverLater(summary, request));
    }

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
        if (next is not null && next.Z < 22f) PushWorld(22f - next.Z);

        battle.Stop();
        speed = Config.startSpeed * 0.6f;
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
        if (Best >= score) return runNewBest;
        Best = score;
        Store.SetInt(BestKey, score);
        Store.Save();
        runNewBest = true;
        return true;
    }

    private void SubmitRunScore(ScoreRequest request, bool newBest, bool showInfo)
    {
        if (scoreSubmitted) return;
        scoreSubmitted = true;
        Store.DeleteKey(InterruptedKey);
        Store.Save();
        if (Backend.IsLoggedIn || newBest) SubmitScore(request, showInfo);
    }

    private void SubmitLeftRunScore()
    {
        if (scoreSubmitted) return;
        var request = CurrentScoreRequest();
        if (request.score <= 0 || request.durationSec < 1f)
        {
            scoreSubmitted = true;
            Store.DeleteKey(InterruptedKey);
            Store.Save();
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
            Backend.SubmitScore(request, r =>
            {
                if (!r.Ok)
                {
                    if (r.Error == Errors.Network) StorePending(Json.Write(request));
                    if (showInfo) UiSetGameOverServerInfo(Errors.ToMessage(r.Error));
                }
                else if (showInfo)
                {
                    int rank = r.Data?.rank ?? 0;
                    UiSetGameOverServerInfo(rank <= 0 ? Loc.T("go.saved") : Loc.F("go.savedRank", rank));
                }
            });
            return;
        }
        StorePending(Json.Write(request));
        if (showInfo) UiSetGameOverServerInfo(Loc.T("go.signInToRank"));
    }

    private static void StorePending(string json)
    {
        Store.SetString(PendingKey, json);
        Store.Save();
    }

    private void SubmitPendingScore()
    {
        string json = Store.GetString(PendingKey, "");
        if (json.Length == 0 || !Backend.IsLoggedIn) return;
        bool parsed = Json.TryRead<ScoreRequest>(json, out var request, out _);
        Store.DeleteKey(PendingKey);
        Store.Save();
        if (!parsed || request is null) return;
        Backend.SubmitScore(request, r =>
        {
            if (!r.Ok && r.Error == Errors.Network) StorePending(json);
        });
    }

    private void SaveInterruptedRun()
    {
        if (scoreSubmitted || State == GameState.Menu) return;
        var request = CurrentScoreRequest();
        if (request.score <= 0 || request.durationSec < 1f) return;
        RecordBest(request.score);
        Store.SetString(InterruptedKey, Json.Write(request));
        Store.Save();
    }

    private void RecoverInterruptedRun()
    {
        string json = Store.GetString(InterruptedKey, "");
        if (json.Length == 0) return;
        Store.DeleteKey(InterruptedKey);
        if (!Json.TryRead<ScoreRequest>(json, out var run, out _) || run is null)
        {
            Store.Save();
            return;
        }
        if (run.score > 0 && Config.useServer)
        {
            string pendingJson = Store.GetString(PendingKey, "");
            bool keep = Json.TryRead<ScoreRequest>(pendingJson, out var pending, out _) && pending is not null && pending.score >= run.score;
            if (!keep) Store.SetString(PendingKey, json);
        }
        Store.Save();
    }

    private void ReportRun()
    {
        if (runReported) return;
        runReported = true;
        Wallet.ReportRun(new RunReport
        {
            runId = runId,
            coins = runCoins,
            correct = correctCount,
            battles = battle.BattlesWon,
            durationSec = runTime,
        });
    }

    public void RequestLoginCode(string email, Action<Result<CodeSentResponse>>? done) => Backend.RequestLoginCode(email, done);

    public void VerifyLoginCode(string email, string code, Action<Result<AuthResponse>>? done)
    {
        Backend.VerifyLoginCode(email, code, r =>
        {
            if (r.Ok && r.Data is not null)
            {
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
