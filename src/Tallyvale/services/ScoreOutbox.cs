using Tallyvale.Engine;
using Tallyvale.Engine.Net;
using Tallyvale.Engine.Storage;

namespace Tallyvale.Services;

/// <summary>
/// The device's copies of scores not yet taken by the backend: the one pending score, and the run the app left
/// unfinished together with its wallet report. A stored score leaves storage only on a definite answer, so a quit
/// or a kill between a request and its answer costs nothing; the backend counts a run id once.
/// </summary>
public sealed class ScoreOutbox
{
    public const string PendingKey = "tv_pending_score";
    public const string InterruptedKey = "tv_interrupted_run";
    public const string InterruptedReportKey = "tv_interrupted_report";

    // The stored text of the score on its way, so a sign-in during the request does not send it twice.
    private string inFlight = "";

    private static SettingsStore Store => EngineContext.Current.Settings;

    /// <summary>How the stored copy of a score is treated after the backend's answer (null error: accepted).</summary>
    public static ScoreAnswer Classify(string? error) => error switch
    {
        null => ScoreAnswer.Accepted,
        _ when Errors.IsTransient(error) => ScoreAnswer.Retry,
        Errors.Unauthorized or Errors.NotLoggedIn => ScoreAnswer.SignIn,
        _ => ScoreAnswer.Refused,
    };

    /// <summary>The pending score, or null when none (or unreadable).</summary>
    public static ScoreRequest? Pending => Read<ScoreRequest>(Store.GetString(PendingKey, ""));

    /// <summary>Saves the running run: its score and, when the wallet has not had it yet, its report.</summary>
    public static void SaveInterrupted(ScoreRequest run, RunReport? report)
    {
        Store.SetString(InterruptedKey, Json.Write(run));
        if (report is null) Store.DeleteKey(InterruptedReportKey);
        else Store.SetString(InterruptedReportKey, Json.Write(report));
        Store.Save();
    }

    /// <summary>The run's score was settled without being kept (too short, offline, not a best while signed out).</summary>
    public static void DropInterruptedScore()
    {
        Store.DeleteKey(InterruptedKey);
        Store.Save();
    }

    /// <summary>
    /// Takes the saved unfinished run off the store, in memory only: the caller saves once what it made of it, so the
    /// run is never on disk twice nor missing.
    /// </summary>
    public static void TakeInterrupted(out ScoreRequest? run, out RunReport? report)
    {
        run = Read<ScoreRequest>(Store.GetString(InterruptedKey, ""));
        report = Read<RunReport>(Store.GetString(InterruptedReportKey, ""));
        Store.DeleteKey(InterruptedKey);
        Store.DeleteKey(InterruptedReportKey);
    }

    /// <summary>The wallet is about to get the run's report: the saved copy goes with the wallet's own save. True when there was one.</summary>
    public static bool ForgetInterruptedReport()
    {
        if (!Store.HasKey(InterruptedReportKey)) return false;
        Store.DeleteKey(InterruptedReportKey);
        return true;
    }

    /// <summary>
    /// Makes the score the pending one, unless a better score of another run already waits, and saves; in memory only
    /// when save is false.
    /// </summary>
    public static void Keep(ScoreRequest request, bool save = true)
    {
        var waiting = Pending;
        bool better = waiting is not null && waiting.score >= request.score && waiting.runId != request.runId;
        if (!better) Store.SetString(PendingKey, Json.Write(request));
        Store.DeleteKey(InterruptedKey);
        if (save) Store.Save();
    }

    /// <summary>Sends a run's score, kept as pending until the backend answers definitely.</summary>
    public void Send(IBackendService backend, ScoreRequest request, Action<Result<ScoreResponse>, ScoreAnswer>? done)
    {
        Keep(request);
        string json = Json.Write(request);
        // The kept copy may be a better score of another run; only this run's copy is settled by this answer.
        bool mine = Store.GetString(PendingKey, "") == json;
        if (mine) inFlight = json;
        backend.SubmitScore(request, r =>
        {
            if (mine) Settle(json, r.Error);
            done?.Invoke(r, Classify(r.Error));
        });
    }

    /// <summary>Sends the pending score when signed in; nothing when none waits or it is already on its way.</summary>
    public void SendPending(IBackendService backend, Action<ScoreAnswer>? done = null)
    {
        string json = Store.GetString(PendingKey, "");
        if (json.Length == 0 || !backend.IsLoggedIn || json == inFlight) return;
        var request = Read<ScoreRequest>(json);
        if (request is null)
        {
            Store.DeleteKey(PendingKey);
            Store.Save();
            return;
        }
        inFlight = json;
        backend.SubmitScore(request, r =>
        {
            Settle(json, r.Error);
            done?.Invoke(Classify(r.Error));
        });
    }

    private void Settle(string json, string? error)
    {
        if (inFlight == json) inFlight = "";
        if (Classify(error) is not (ScoreAnswer.Accepted or ScoreAnswer.Refused)) return;
        // A later run's score may have taken the slot meanwhile; that one stays.
        if (Store.GetString(PendingKey, "") != json) return;
        Store.DeleteKey(PendingKey);
        Store.Save();
    }

    private static T? Read<T>(string json) where T : class =>
        json.Length > 0 && Json.TryRead<T>(json, out var value, out _) ? value : null;
}
