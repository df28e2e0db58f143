/*
 * Picks the friend to remove by username, not by numeric id.
 */
namespace Tallyvale.Server.Wire;

public sealed class RemoveFriendRequest
{
    public string Username { get; set; } = "";
}
