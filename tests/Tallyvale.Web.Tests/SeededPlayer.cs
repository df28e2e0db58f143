namespace Tallyvale.Web.Tests;

/// <summary>One account as the tests put it on the board: its expected world rank follows from the others' bests.</summary>
public sealed record SeededPlayer(string Name, int Best, string InviteCode)
{
    public int Rank { get; set; }
}
