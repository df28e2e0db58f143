/*
 * Result of one run; only DurationSec may be fractional, since a value such as 1.5 in an integer
 * field fails the read.
 */
namespace Tallyvale.Server.Wire;

public sealed class ScoreRequest
{
    public int Score { get; set; }
    public int Distance { get; set; }
    public int Correct { get; set; }
    public int MaxStreak { get; set; }
    public float DurationSec { get; set; }
    public int Continues { get; set; }
    public string RunId { get; set; } = "";
}
