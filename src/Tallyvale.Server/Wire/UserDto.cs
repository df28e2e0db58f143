/*
 * The user as sent inside AuthResponse; Id is a number, so it is written unquoted.
 */
namespace Tallyvale.Server.Wire;

public sealed class UserDto
{
    public int Id { get; set; }
    public string Username { get; set; } = "";
    public string Email { get; set; } = "";
    public bool EmailVerified { get; set; }
}
