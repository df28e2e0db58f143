/*
 * Holds one username; an absent value stays empty, while an explicit null fails the read.
 */
namespace Tallyvale.Server.Wire;

public sealed class UsernameRequest
{
    public string Username { get; set; } = "";
}
