namespace Tallyvale.Rules.Wire;

/// <summary>The account as the backend describes it.</summary>
public sealed class UserDto
{
    public int id;
    public string username = "";
    public string email = "";
    public bool emailVerified;
}
