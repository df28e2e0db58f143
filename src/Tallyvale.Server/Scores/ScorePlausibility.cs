using Tallyvale.Server.Http;
using Tallyvale.Server.Runs;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Scores;

/// <summary>Refuses results no run can produce: malformed ones with "invalid_score", impossible ones with "implausible_score".</summary>
public static class ScorePlausibility
{
    /// <summary>The code to refuse with, or null when the result is possible.</summary>
    public static string? Check(ScoreRequest s)
    {
        if (s.Score < 0 || s.Distance < 0 || s.Correct < 0 || s.MaxStreak < 0 || s.Continues < 0 || s.Continues > GameRules.MaxContinues
            || !float.IsFinite(s.DurationSec) || s.DurationSec < 0 || s.DurationSec > RunBounds.MaxDurationSec || s.MaxStreak > s.Correct)
            return ErrorCodes.InvalidScore;
        return RunBounds.ScorePossible(s.DurationSec, s.Score, s.Distance, s.Correct, s.MaxStreak, s.Continues) ? null : ErrorCodes.ImplausibleScore;
    }
}
