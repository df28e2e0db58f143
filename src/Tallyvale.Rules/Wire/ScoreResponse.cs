namespace Tallyvale.Rules.Wire;

/// <summary>Answer to a score submission.</summary>
public sealed class ScoreResponse
{
    public int best;
    public bool isNewBest;
    public int rank;
}
