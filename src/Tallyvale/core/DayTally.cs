namespace Tallyvale.Core;

/// <summary>One day's play of one player: time on the road, answers, and the time they took.</summary>
public sealed class DayTally
{
    /// <summary>Days since 1970-01-01 (UTC).</summary>
    public int Day;
    public float PlaySeconds;
    public int Attempts;
    public int Correct;
    public float AnswerSeconds;
}
