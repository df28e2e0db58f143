/*
 * Binds the friend routes to FriendService, with the framework supplying the request and services
 * of each handler. Every handler first resolves the account through AccountAuth.RequireAsync, and
 * the two POST routes read their body only afterwards, so an exception from RequireAsync ends the
 * request before WireBody is called.
 */
using Tallyvale.Server.Accounts;
using Tallyvale.Server.Http;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Friends;

/// <summary>"/api/friends", "/api/friends/add", "/api/friends/remove".</summary>
public static class FriendEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/api/friends", async (HttpRequest req, AccountAuth auth, FriendService friends) =>
            await friends.ListAsync(await auth.RequireAsync(req)));

        app.MapPost("/api/friends/add", async (HttpRequest req, AccountAuth auth, FriendService friends) =>
        {
            var me = await auth.RequireAsync(req);
            return await friends.AddAsync(me, await WireBody.ReadAsync<AddFriendRequest>(req));
        });

        app.MapPost("/api/friends/remove", async (HttpRequest req, AccountAuth auth, FriendService friends) =>
        {
            var me = await auth.RequireAsync(req);
            return await friends.RemoveAsync(me, await WireBody.ReadAsync<RemoveFriendRequest>(req));
        });
    }
}
