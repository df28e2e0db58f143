/*
 * Adds and removes friends by invite code or username, and answers each call with the caller's
 * friends board. Adding and removing first pass a rate check, then turn the input into the form
 * the store looks up, and let the store make the change. Refusals leave as ApiException, while
 * successes end in BoardAsync, which reads the board afresh so that the answer shows the change.
 */
using Microsoft.Extensions.Options;
using Tallyvale.Server.Accounts;
using Tallyvale.Server.Http;
using Tallyvale.Server.Leaderboard;
using Tallyvale.Server.Security;
using Tallyvale.Server.Storage;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Friends;

/// <summary>Mutual friendships made from invite codes, and the friends board.</summary>
public sealed class FriendService(IGameStore store, RateGuard rates, TimeProvider clock, IOptions<FriendOptions> options)
{
    /// <summary>
    /// IOptions computes its value once, so a changed setting takes effect only after a restart.
    /// </summary>
    private FriendOptions O => options.Value;

    public Task<FriendsResponse> ListAsync(AccountRow me) => BoardAsync(me, "", 0);

    public async Task<FriendsResponse> AddAsync(AccountRow me, AddFriendRequest request)
    {
        // Runs before the code is parsed, so malformed and unknown codes go through the check too.
        // RemoveAsync uses the same "friends" key and rule.
        await rates.CheckAsync("friends", me.Id.ToString(), rates.Rules.FriendsPerAccount);
        var code = InviteCode.Normalize(request.code) ?? throw ApiException.BadRequest(ErrorCodes.InvalidInvite);
        var friend = await store.FindAccountByInviteCodeAsync(code) ?? throw ApiException.NotFound(ErrorCodes.InviteNotFound);
        if (friend.Id == me.Id)
            throw ApiException.BadRequest(ErrorCodes.CannotAddSelf);
        // Read once, so the join cutoff and the time of the friendship agree. With a 7-day window,
        // the cutoff passed on day 10 is day 3.
        var now = clock.GetUtcNow();
        var outcome = await store.AddFriendAsync(me.Id, friend.Id, O.MaxFriends,
            new InviteTerms(O.InviteReward, now.AddDays(-O.InviteWindowDays).ToUnixTimeMilliseconds(), O.InvitesPaidPerWeek),
            now.ToUnixTimeMilliseconds());
        // The last arm takes every other result as success. The account is read again because
        // adding may have changed it, and BoardAsync derives "invited" from InvitedBy; the old row
        // serves only if the account is no longer found.
        return outcome.Result switch
        {
            AddFriendResult.AlreadyFriends => throw ApiException.Conflict(ErrorCodes.AlreadyFriends),
            AddFriendResult.TooManyFriends => throw ApiException.Conflict(ErrorCodes.TooManyFriends),
            _ => await BoardAsync(await store.FindAccountByIdAsync(me.Id) ?? me, friend.Username, outcome.Rewarded),
        };
    }

    public async Task<FriendsResponse> RemoveAsync(AccountRow me, RemoveFriendRequest request)
    {
        await rates.CheckAsync("friends", me.Id.ToString(), rates.Rules.FriendsPerAccount);
        var name = request.username.Trim();
        // A blank name is answered like an unknown friend, without asking the store.
        if (name.Length == 0 || !await store.RemoveFriendAsync(me.Id, Username.Key(name)))
            throw ApiException.NotFound(ErrorCodes.FriendNotFound);
        return await BoardAsync(me, "", 0);
    }

    private async Task<FriendsResponse> BoardAsync(AccountRow me, string added, int rewarded)
    {
        var rows = await store.FriendsBoardAsync(me.Id);
        // Ranks come from comparing neighbouring rows, so the rows must arrive best first: bests
        // 50, 40, 40, 30 give ranks 1, 2, 2, 4.
        var ranks = BoardRanks.Of(rows);
        var response = new FriendsResponse
        {
            code = me.InviteCode,
            inviteReward = O.InviteReward,
            invited = me.InvitedBy is not null,
            added = added,
            rewarded = rewarded,
            friends = new FriendEntry[rows.Count],
        };
        for (var i = 0; i < rows.Count; i++)
            response.friends[i] = new FriendEntry { rank = ranks[i], username = rows[i].Username, score = rows[i].Best, me = rows[i].AccountId == me.Id };
        return response;
    }
}
