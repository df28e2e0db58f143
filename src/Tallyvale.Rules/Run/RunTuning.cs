namespace Tallyvale.Rules.Run;

/// <summary>
/// The tunable numbers that decide a run's pace and growth. A new instance holds the shipped values, which are also
/// what the server bounds runs by; field names are keys of the game's configuration resource.
/// </summary>
public class RunTuning
{
    public float firstGateDistance = 42f;
    public float startSpeed = 8f;
    public float maxSpeed = 17f;
    public float acceleration = 2.5f;
    public int gatesPerTier = 3;
    public int maxTier = 10;
    public float startGapSeconds = 6.2f;
    public float minGapSeconds = 4.4f;
    public int startCrowd = 5;
    public int reviveCrowd = 8;
}
