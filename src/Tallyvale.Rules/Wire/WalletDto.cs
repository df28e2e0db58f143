namespace Tallyvale.Rules.Wire;

/// <summary>The wallet held by the backend; also the device's cached copy.</summary>
public sealed class WalletDto
{
    public int coins;
    public int shield;
    public int slow;
    public DailyDto? daily;
    public WeeklyDto? weekly;
}
