namespace Tallyvale.Rules.Wire;

/// <summary>Answer of the account endpoints.</summary>
public sealed class AuthResponse
{
    public string token = "";
    public UserDto? user;
    public int best;
    public int rank;
    public bool created;
}
