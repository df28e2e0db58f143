namespace Tallyvale.Rules.Wire;

/// <summary>Daily reward state held by the backend.</summary>
public sealed class DailyDto
{
    public bool available;
    public int index;
    public int nextInSec;
}
