namespace Tallyvale.Rules.Wire;

/// <summary>What a claim granted.</summary>
public sealed class RewardDto
{
    public int coins;
    public int shield;
    public int slow;
    public int index;
}
