namespace Tallyvale.Rules.Wire;

/// <summary>A finished run's score as sent to the leaderboard; also the stored pending and interrupted score.</summary>
public sealed class ScoreRequest
{
    public int score;
    public int distance;
    public int correct;
    public int maxStreak;
    public float durationSec;
    public int continues;
    public string runId = "";
}
