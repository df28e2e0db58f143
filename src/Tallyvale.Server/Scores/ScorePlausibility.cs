using Tallyvale.Server.Http;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Scores;

/// <summary>Refuses results no run can produce: malformed ones with "invalid_score", impossible ones with "implausible_score".</summary>
public static class ScorePlausibility
{
    /// <summary>The code to refuse with, or null when the result is possible.</summary>
    public static string? Check(ScoreRequest s, ScoreRules r)
    {
        if (s.Score < 0 || s.Distance < 0 || s.Correct < 0 || s.MaxStreak < 0 || s.Continues < 0 || s.Continues > 1
            || !float.IsFinite(s.DurationSec) || s.DurationSec < 0 || s.DurationSec > r.MaxDurationSec || s.MaxStreak > s.Correct)
            return ErrorCodes.InvalidScore;

        double duration = s.DurationSec, distance = s.Distance;
        if (distance > duration * r.MaxUnitsPerSecond + 60)
            return ErrorCodes.ImplausibleScore;
        var rows = Math.Min(distance / r.MinUnitsPerRow, duration / r.MinSecondsPerRow) + 3;
        if (s.Correct > rows)
            return ErrorCodes.ImplausibleScore;
        // Gate points, plus battles (one per three rows) won against at most the largest crowd the answers allow.
        double crowd = r.MaxCrowdBase + (double)r.MaxCrowdPerCorrect * s.Correct;
        double battles = Math.Floor(rows / 3) + 1;
        double max = distance + (double)s.Correct * r.MaxPointsPerGate + battles * crowd * r.PointsPerDefeated;
        return s.Score > max ? ErrorCodes.ImplausibleScore : null;
    }
}
