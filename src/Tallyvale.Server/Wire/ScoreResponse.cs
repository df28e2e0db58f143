/*
 * Answers with best and rank; IsNewBest is written even when it is false.
 */
namespace Tallyvale.Server.Wire;

public sealed class ScoreResponse
{
    public int Best { get; set; }
    public bool IsNewBest { get; set; }
    public int Rank { get; set; }
}
