/*
 * Runs the account side of the game's client against a live local server: sign-in by code,
 * renaming, score submission, the world board and session restore. Call hands back whatever result
 * arrives, so refusals can be checked by error code, while Ok fails the test unless the call
 * succeeded. The steps within a test build on each other, since the signed-in player, the taken
 * names and the stored scores carry over. Restart reopens the game on the same data folder, which
 * is how kept credentials are tested.
 */
using Tallyvale.Services;

namespace Tallyvale.EndToEnd.Tests;

/// <summary>Sign-in by the outbox code, names, scores, ranks and the world board, through the game's own client.</summary>
public sealed class AccountFlowTests : GameTest
{
    /// <summary>
    /// Only the score and run id vary. The 200 seconds claimed fit within the 15 minutes by which
    /// Ticket backdates each run.
    /// </summary>
    private static ScoreRequest Run(int score, string runId) => new()
    {
        score = score, distance = 2000, correct = 20, maxStreak = 6, durationSec = 200, runId = runId,
    };

    [Fact]
    public void WrongCodeIsRefusedAndTheRightOneSignsIn()
    {
        // Spaces and capitals are deliberate: the untidy address has to work for the request, the
        // code lookup and the verification alike.
        const string email = "  Ada@One.example ";
        Ok<CodeSentResponse>(d => Backend.RequestLoginCode(email, d));
        var code = Server.CodeFor(email);
        // Changing the first digit guarantees a wrong code of the right length: 012345 becomes
        // 112345, and 512345 becomes 012345.
        var wrong = (code[0] == '0' ? '1' : '0') + code[1..];

        var refused = Call<Result<AuthResponse>>(d => Backend.VerifyLoginCode(email, wrong, d));
        Assert.Equal("invalid_code", refused.Error);
        Assert.Equal(4, refused.Detail!.attemptsLeft);
        Assert.False(Backend.IsLoggedIn);

        // Read before verifying, because a successful first sign-in replaces the device id.
        string deviceBefore = DeviceIdentity.Id;
        var auth = Ok<AuthResponse>(d => Backend.VerifyLoginCode(email, code, d));
        Assert.True(auth.created);
        // The new account took the device's wallet: the device goes on under a fresh id.
        Assert.NotEqual(deviceBefore, DeviceIdentity.Id);
        Assert.True(Backend.IsLoggedIn);
        Assert.Equal(auth.user!.username, Backend.Username);
        Assert.Equal(auth.user.id.ToString(), Backend.UserId);

        // The code was used up.
        Backend.Logout();
        Assert.Equal("code_expired", Call<Result<AuthResponse>>(d => Backend.VerifyLoginCode(email, code, d)).Error);
    }

    [Fact]
    public void RenameScoresRanksAndBoardAcrossTwoPlayers()
    {
        var first = SignIn("ada@one.example");
        // The surrounding spaces must be trimmed and the non-ASCII letter kept, as the next check
        // shows.
        Ok<AuthResponse>(d => Backend.ChangeUsername("  Ayşe_42 ", d));
        Assert.Equal("Ayşe_42", Backend.Username);
        var score = Ok<ScoreResponse>(d => Backend.SubmitScore(Run(5000, Ticket()), d));
        Assert.Equal((5000, true, 1), (score.best, score.isNewBest, score.rank));

        // The token the rename answered with is the one kept: it still signs the player in after a restart.
        Restart();
        Assert.True(Call<bool>(d => Backend.RestoreSession(d)));
        Assert.Equal("Ayşe_42", Backend.Username);
        Assert.Equal(first.user!.id.ToString(), Backend.UserId);

        Backend.Logout();
        var second = SignIn("bob@two.example");
        Assert.True(second.created);
        // Names are compared without regard to case, including the Turkish letter, so all three
        // spellings collide with the first player's name.
        foreach (var taken in new[] { "Ayşe_42", "AYŞE_42", "ayşe_42" })
            Assert.Equal("username_taken", Call<Result<AuthResponse>>(d => Backend.ChangeUsername(taken, d)).Error);
        Assert.Equal("invalid_username", Call<Result<AuthResponse>>(d => Backend.ChangeUsername("a b", d)).Error);
        Ok<AuthResponse>(d => Backend.ChangeUsername("Bob", d));

        Assert.Equal(1, Ok<ScoreResponse>(d => Backend.SubmitScore(Run(7000, Ticket()), d)).rank);
        // A lower score is accepted but leaves the best at 7000, and the rank returned is that of
        // the best, not of this run.
        var lower = Ok<ScoreResponse>(d => Backend.SubmitScore(Run(3000, Ticket()), d));
        Assert.Equal((7000, false, 1), (lower.best, lower.isNewBest, lower.rank));
        // The ticket is valid, so the refusal comes from the score itself; the board below still
        // shows 7000.
        Assert.Equal("implausible_score", Call<Result<ScoreResponse>>(d => Backend.SubmitScore(Run(50_000_000, Ticket()), d)).Error);

        var board = Ok<LeaderboardResponse>(d => Backend.GetLeaderboard(12, d));
        // One row per player with the best score, so Bob's 3000 does not appear.
        Assert.Equal(new[] { (1, "Bob", 7000), (2, "Ayşe_42", 5000) }, board.entries.Select(e => (e.rank, e.username, e.score)));

        // Signed out, the board is still served; scores are refused without a request.
        Backend.Logout();
        Assert.Equal("Bob", Assert.Single(Ok<LeaderboardResponse>(d => Backend.GetLeaderboard(1, d)).entries).username);
        Assert.Equal("not_logged_in", Call<Result<ScoreResponse>>(d => Backend.SubmitScore(Run(1, "run-x"), d)).Error);
    }

    [Fact]
    public void SessionSurvivesTheServerBeingDown()
    {
        SignIn("ada@one.example");
        // Stopped before the restart, so that the game boots and restores its session with no
        // server to ask.
        Server.Stop();
        Restart();
        Assert.True(Call<bool>(d => Backend.RestoreSession(d)));
        Assert.Equal("network", Call<Result<LeaderboardResponse>>(d => Backend.GetLeaderboard(12, d)).Error);

        Server.Start();
        Assert.True(Call<bool>(d => Backend.RestoreSession(d)));
        // An accepted score shows that the restored session is valid to the server too, not just
        // locally.
        Assert.Equal(1, Ok<ScoreResponse>(d => Backend.SubmitScore(Run(100, Ticket()), d)).rank);
    }
}
