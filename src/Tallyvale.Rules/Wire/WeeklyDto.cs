namespace Tallyvale.Rules.Wire;

/// <summary>Weekly goal state held by the backend.</summary>
public sealed class WeeklyDto
{
    public int progress;
    public int goal;
    public bool claimed;
    public bool available;
    public int resetInSec;
}
