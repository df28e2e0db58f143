namespace Tallyvale.Server.Scores;

/// <summary>
/// What a run can possibly produce, bound from "Tallyvale:Scores". The defaults are loose bounds over the game's
/// own curves (top speed 17 units/s, rows at least ~40 units apart, at most 2750 points per gate, battle points
/// bounded by the crowd a run can grow), so an honest run is never refused.
/// </summary>
public sealed class ScoreRules
{
    public const string Section = "Tallyvale:Scores";

    public double MaxUnitsPerSecond { get; set; } = 25;
    public double MinUnitsPerRow { get; set; } = 30;
    public double MinSecondsPerRow { get; set; } = 1.5;
    public int MaxPointsPerGate { get; set; } = 2750;
    public int MaxCrowdPerCorrect { get; set; } = 70;
    public int MaxCrowdBase { get; set; } = 60;
    public int PointsPerDefeated { get; set; } = 10;
    public double MaxDurationSec { get; set; } = 6 * 3600;
}
