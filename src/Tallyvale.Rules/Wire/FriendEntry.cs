namespace Tallyvale.Rules.Wire;

/// <summary>One row of the friends board.</summary>
public sealed class FriendEntry
{
    public int rank;
    public string username = "";
    public int score;
    public bool me;
}
