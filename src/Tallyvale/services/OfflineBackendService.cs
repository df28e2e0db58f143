/*
 * Answers each call without a request or stored state: methods that owe a Result hand their
 * callback to Fail, which runs it before the call returns, so callers must be ready for the answer
 * inside their own call.
 */
namespace Tallyvale.Services;

/// <summary>The backend when the server is switched off: never signed in, every call answers "offline" at once.</summary>
public sealed class OfflineBackendService : IBackendService
{
    /// <summary>
    /// Constant false makes ScoreOutbox.SendPending return before submitting, so a pending score
    /// stays stored.
    /// </summary>
    public bool IsLoggedIn => false;
    public string Username => "";
    public string UserId => "";

    public void RestoreSession(Action<bool>? done) => done?.Invoke(false);
    public void RequestLoginCode(string email, Action<Result<CodeSentResponse>>? done) => Fail(done);
    public void VerifyLoginCode(string email, string code, Action<Result<AuthResponse>>? done) => Fail(done);
    public void ChangeUsername(string username, Action<Result<AuthResponse>>? done) => Fail(done);
    public void Logout() { }
    public void StartRun(Action<Result<RunTicket>>? done) => Fail(done);
    public void SubmitScore(ScoreRequest score, Action<Result<ScoreResponse>>? done) => Fail(done);
    public void GetLeaderboard(int limit, Action<Result<LeaderboardResponse>>? done) => Fail(done);
    public void GetFriends(Action<Result<FriendsResponse>>? done) => Fail(done);
    public void AddFriend(string code, Action<Result<FriendsResponse>>? done) => Fail(done);
    public void RemoveFriend(string username, Action<Result<FriendsResponse>>? done) => Fail(done);

    /// <summary>
    /// T is inferred from the callback, so one body serves every response type; a null callback is
    /// skipped, and Data is left at its default.
    /// </summary>
    private static void Fail<T>(Action<Result<T>>? done) => done?.Invoke(Result<T>.Fail(Errors.Offline));
}
