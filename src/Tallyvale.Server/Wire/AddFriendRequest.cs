/*
 * Carries the code sent with a request to add a friend.
 */
namespace Tallyvale.Server.Wire;

public sealed class AddFriendRequest
{
    public string Code { get; set; } = "";
}
