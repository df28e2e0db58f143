namespace Tallyvale.Server.Wallet;

/// <summary>
/// What one run can earn, bound from "Tallyvale:Runs": a correct answer pays at most 2 coins, a battle 3,
/// rows come no faster than <see cref="MinSecondsPerRow"/>, and a battle follows at most every third row.
/// </summary>
public sealed class RunRules
{
    public const string Section = "Tallyvale:Runs";

    public double MinSecondsPerRow { get; set; } = 1.5;
    public int MaxCoinsPerCorrect { get; set; } = 2;
    public int MaxCoinsPerBattle { get; set; } = 3;
    public double MaxDurationSec { get; set; } = 6 * 3600;
}
