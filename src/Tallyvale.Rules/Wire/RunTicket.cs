namespace Tallyvale.Rules.Wire;

/// <summary>
/// The backend's answer when a run starts online: the run's id for its score, report and boosts, the seed of its
/// questions, and when the backend saw it start (ISO 8601, UTC).
/// </summary>
public sealed class RunTicket
{
    public string runId = "";
    public int seed;
    public string startedAt = "";
}
