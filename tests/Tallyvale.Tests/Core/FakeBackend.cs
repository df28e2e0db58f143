/*
 * Stands in for the account server in memory: a test sets properties to choose the answers, and
 * the callbacks run inside the call itself. Signing in, signing out and a refused score all work
 * on the one IsLoggedIn flag, from which the user name and id follow. Score answers are the
 * exception to the immediate reply, since they can be queued and released later by the test.
 */
using Tallyvale.Services;

namespace Tallyvale.Tests.Core;

/// <summary>An account service whose answers the test decides; answers arrive at once.</summary>
public sealed class FakeBackend : IBackendService
{
    public bool IsLoggedIn { get; set; }
    public string Username => IsLoggedIn ? "tester" : "";
    public string UserId => IsLoggedIn ? "u1" : "";
    public bool RestoreAnswer { get; set; }
    public string? SubmitError { get; set; }
    public int Rank { get; set; } = 7;
    /// <summary>
    /// Handed back as the account's best score on sign-in, so a test can make it higher or lower
    /// than the local one.
    /// </summary>
    public int VerifyBest { get; set; }
    public List<ScoreRequest> Submitted { get; } = new();
    /// <summary>Score answers wait in <see cref="Held"/> until the test releases them.</summary>
    public bool HoldScores { get; set; }
    public List<Action> Held { get; } = new();
    /// <summary>When set, run tickets are refused with it, as from a server that cannot be reached.</summary>
    public string? TicketError { get; set; }
    public int TicketsHanded { get; private set; }

    /// <summary>
    /// Both flags must be set: a true RestoreAnswer alone still reports no session while signed
    /// out.
    /// </summary>
    public void RestoreSession(Action<bool>? done) => done?.Invoke(RestoreAnswer && IsLoggedIn);
    public void RequestLoginCode(string email, Action<Result<CodeSentResponse>>? done) => done?.Invoke(Result<CodeSentResponse>.Success(new CodeSentResponse()));

    public void VerifyLoginCode(string email, string code, Action<Result<AuthResponse>>? done)
    {
        // Set before the callback runs, so code reacting to the sign-in already sees the user as
        // logged in.
        IsLoggedIn = true;
        done?.Invoke(Result<AuthResponse>.Success(new AuthResponse { token = "t", best = VerifyBest }));
    }

    public void ChangeUsername(string username, Action<Result<AuthResponse>>? done) => done?.Invoke(Result<AuthResponse>.Fail("unknown"));
    public void Logout() => IsLoggedIn = false;

    public void StartRun(Action<Result<RunTicket>>? done)
    {
        // A refused ticket returns before the counter moves, so TicketsHanded counts successes
        // only.
        if (TicketError is not null) { done?.Invoke(Result<RunTicket>.Fail(TicketError)); return; }
        TicketsHanded++;
        // The id is "ticket" plus 26 digits, 32 characters in all; the first ticket carries seed
        // 1001.
        done?.Invoke(Result<RunTicket>.Success(new RunTicket { runId = "ticket" + TicketsHanded.ToString("D26", System.Globalization.CultureInfo.InvariantCulture), seed = 1000 + TicketsHanded }));
    }

    public void SubmitScore(ScoreRequest score, Action<Result<ScoreResponse>>? done)
    {
        Submitted.Add(score);
        // The answer is fixed at the moment of submission, so changing SubmitError or Rank later
        // does not alter one that is being held. A success echoes the submitted score as the best.
        var answer = SubmitError is null
            ? Result<ScoreResponse>.Success(new ScoreResponse { rank = Rank, best = score.score })
            : Result<ScoreResponse>.Fail(SubmitError);
        if (answer.Error == "unauthorized") IsLoggedIn = false; // as a 401 signs the HTTP client out
        // Only the callback waits; the score is already in Submitted and an "unauthorized" answer
        // has already signed the user out.
        if (HoldScores) Held.Add(() => done?.Invoke(answer));
        else done?.Invoke(answer);
    }

    public void GetLeaderboard(int limit, Action<Result<LeaderboardResponse>>? done) => done?.Invoke(Result<LeaderboardResponse>.Fail("offline"));
    public void GetFriends(Action<Result<FriendsResponse>>? done) => done?.Invoke(Result<FriendsResponse>.Fail("offline"));
    public void AddFriend(string code, Action<Result<FriendsResponse>>? done) => done?.Invoke(Result<FriendsResponse>.Fail("offline"));
    public void RemoveFriend(string username, Action<Result<FriendsResponse>>? done) => done?.Invoke(Result<FriendsResponse>.Fail("offline"));
}
