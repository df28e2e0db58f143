namespace Tallyvale.Rules.Wire;

/// <summary>Body of a user-name change.</summary>
public sealed class UsernameRequest
{
    public string username = "";
}
