namespace Tallyvale.Core;

/// <summary>The points and coins a run has earned beyond its distance, shown as they come.</summary>
internal sealed class RunTally(RunCues cues)
{
    public int BonusPoints { get; private set; }
    public int Coins { get; private set; }

    public void Reset() => BonusPoints = Coins = 0;

    public void AddPoints(int points) => BonusPoints += points;

    public void EarnCoins(int amount)
    {
        Coins += amount;
        cues.Screens?.SetRunCoins(Coins);
    }
}
