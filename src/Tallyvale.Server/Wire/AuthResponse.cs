/*
 * Carries a token with its user and standing; User starts as an empty object rather than null.
 */
namespace Tallyvale.Server.Wire;

public sealed class AuthResponse
{
    public string Token { get; set; } = "";
    public UserDto User { get; set; } = new();
    public int Best { get; set; }
    public int Rank { get; set; }
    public bool Created { get; set; }
}
