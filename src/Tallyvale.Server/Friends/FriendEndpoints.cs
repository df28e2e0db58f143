/*
 * Maps the friends calls, each of which finds the caller's account through AccountAuth, hands it
 * to FriendService and answers with a FriendsResponse. The calls chained after each handler only
 * add metadata for the API document; the account check is the RequireAsync call inside the
 * handler, so a new endpoint needs both.
 */
using Tallyvale.Server.Accounts;
using Tallyvale.Server.Docs;
using Tallyvale.Server.Http;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Friends;

/// <summary>"/api/friends", "/api/friends/add", "/api/friends/remove".</summary>
public static class FriendEndpoints
{
    private const string Tag = "friends";

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/api/friends", async (HttpRequest req, AccountAuth auth, FriendService friends) =>
            await friends.ListAsync(await auth.RequireAsync(req)))
            .GameCall<FriendsResponse>(Tag, "The friends board and the player's invite code").SignedIn();

        app.MapPost("/api/friends/add", async (HttpRequest req, AccountAuth auth, FriendService friends) =>
        {
            // The account is required before the body is read, so a caller refused here gets that
            // answer whatever the body holds.
            var me = await auth.RequireAsync(req);
            return await friends.AddAsync(me, await WireBody.ReadAsync<AddFriendRequest>(req));
        }).GameCall<FriendsResponse>(Tag, "Adds a friend by invite code").SignedIn().Reads<AddFriendRequest>()
            .Refuses(StatusCodes.Status400BadRequest, ErrorCodes.InvalidInvite, ErrorCodes.CannotAddSelf)
            .Refuses(StatusCodes.Status404NotFound, ErrorCodes.InviteNotFound)
            .Refuses(StatusCodes.Status409Conflict, ErrorCodes.AlreadyFriends, ErrorCodes.TooManyFriends);

        // Its 400 comes from Reads alone, while 404 is declared for a name that matches no friend.
        app.MapPost("/api/friends/remove", async (HttpRequest req, AccountAuth auth, FriendService friends) =>
        {
            var me = await auth.RequireAsync(req);
            return await friends.RemoveAsync(me, await WireBody.ReadAsync<RemoveFriendRequest>(req));
        }).GameCall<FriendsResponse>(Tag, "Removes a friend by user name").SignedIn().Reads<RemoveFriendRequest>()
            .Refuses(StatusCodes.Status404NotFound, ErrorCodes.FriendNotFound);
    }
}
