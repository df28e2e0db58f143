/*
 * Tells how adding a friend ended; AddFriendOutcome pairs it with coins.
 */
namespace Tallyvale.Server.Storage;

public enum AddFriendResult
{
    Added,
    AlreadyFriends,
    TooManyFriends,
}
