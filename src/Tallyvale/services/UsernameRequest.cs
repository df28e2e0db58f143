namespace Tallyvale.Services;

/// <summary>Body of a user-name change.</summary>
public sealed class UsernameRequest
{
    public string username = "";
}
