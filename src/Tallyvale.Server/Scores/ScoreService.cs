/*
 * Takes a score through the account's rate budget, the form of the run id and the plausibility of
 * the numbers, then lets the store judge duplicates, unknown runs and play time. A refusal is
 * thrown as an ApiException, so later steps are not reached.
 */
using Tallyvale.Server.Http;
using Tallyvale.Server.Leaderboard;
using Tallyvale.Server.Security;
using Tallyvale.Server.Storage;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Scores;

/// <summary>Takes a run's score: checked, counted once per run id, within the account's play time, kept as its best when better.</summary>
public sealed class ScoreService(IGameStore store, RateGuard rates, TimeProvider clock, BoardCache board)
{
    public async Task<ScoreResponse> SubmitAsync(AccountRow account, ScoreRequest request)
    {
        await rates.CheckAsync("scores", account.Id.ToString(), rates.Rules.ScoresPerAccount);
        var runId = request.runId.Trim();
        // An empty id passes and goes on to the store; a malformed one such as "a b" is refused.
        if (runId.Length > 0 && !RunIds.IsValid(runId))
            throw ApiException.BadRequest(ErrorCodes.InvalidRunId);
        if (ScorePlausibility.Check(request) is string refusal)
            throw ApiException.BadRequest(refusal);

        var atMs = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var outcome = await store.SubmitScoreAsync(account.Id,
            new ScoreRecord(runId, request.score, request.distance, request.correct, request.maxStreak, request.durationSec, request.continues),
            atMs);
        if (outcome.UnknownRun)
            throw ApiException.BadRequest(ErrorCodes.UnknownRun);
        if (outcome.OverPlayTime)
            throw ApiException.BadRequest(ErrorCodes.ImplausibleScore);
        // A duplicate leaves the board alone, even when the outcome calls it a new best.
        if (outcome.IsNewBest && !outcome.Duplicate)
            board.NewBest(account.Id, account.Username, outcome.Best, atMs);
        return new ScoreResponse { best = outcome.Best, isNewBest = outcome.IsNewBest, rank = outcome.Rank };
    }
}
