namespace Tallyvale.Services;

/// <summary>Account, score, leaderboard and friends. Callbacks may be null; nothing is thrown to callers.</summary>
public interface IBackendService
{
    bool IsLoggedIn { get; }
    string Username { get; }
    string UserId { get; }
    void RestoreSession(Action<bool>? done);
    void RequestLoginCode(string email, Action<Result<CodeSentResponse>>? done);
    void VerifyLoginCode(string email, string code, Action<Result<AuthResponse>>? done);
    void ChangeUsername(string username, Action<Result<AuthResponse>>? done);
    void Logout();
    /// <summary>Asks for the ticket of a run starting now: its id, the seed of its questions; the account's or device's run in play before ends.</summary>
    void StartRun(Action<Result<RunTicket>>? done);
    void SubmitScore(ScoreRequest score, Action<Result<ScoreResponse>>? done);
    void GetLeaderboard(int limit, Action<Result<LeaderboardResponse>>? done);
    void GetFriends(Action<Result<FriendsResponse>>? done);
    void AddFriend(string code, Action<Result<FriendsResponse>>? done);
    void RemoveFriend(string username, Action<Result<FriendsResponse>>? done);
}
