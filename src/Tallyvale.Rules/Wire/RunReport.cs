namespace Tallyvale.Rules.Wire;

/// <summary>A finished run as the wallet sees it: coins earned, and correct answers for the weekly goal.</summary>
public sealed class RunReport
{
    public string runId = "";
    public int coins;
    public int correct;
    public int battles;
    public float durationSec;
}
