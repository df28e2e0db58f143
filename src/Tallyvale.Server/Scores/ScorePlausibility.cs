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
        if (s.score < 0 || s.distance < 0 || s.correct < 0 || s.maxStreak < 0 || s.continues < 0 || s.continues > RunScoring.MaxContinues
            || !float.IsFinite(s.durationSec) || s.durationSec < 0 || s.durationSec > RunBounds.MaxDurationSec || s.maxStreak > s.correct)
            return ErrorCodes.InvalidScore;
        return RunBounds.ScorePossible(s.durationSec, s.score, s.distance, s.correct, s.maxStreak, s.continues) ? null : ErrorCodes.ImplausibleScore;
    }
}
