/*
 * Plays two accounts in turn on one game client to check the friends list and the invite reward.
 * Ada's code is carried over to Bob's session, where it is used, refused as a repeat, and used
 * again after a removal. The reward is checked both in the server's answer and in each player's
 * wallet, which has to be refreshed first because it shows the client's own copy.
 */
using Tallyvale.Services;

namespace Tallyvale.EndToEnd.Tests;

/// <summary>Invite codes, the friends board and the one-time invite reward, through the game's own client.</summary>
public sealed class FriendFlowTests : GameTest
{
    [Fact]
    public void AddWithInviteCodeRewardsBothOnceAndRemoveDropsTheFriend()
    {
        SignIn("ada@one.example");
        Ok<AuthResponse>(d => Backend.ChangeUsername("Ada", d));
        Ok<ScoreResponse>(d => Backend.SubmitScore(new ScoreRequest { score = 4000, distance = 2000, correct = 20, durationSec = 200, runId = Ticket() }, d));
        var own = Ok<FriendsResponse>(d => Backend.GetFriends(d));
        Assert.Matches("^[A-Z0-9]{6}$", own.code);
        // Without a positive reward, the wallet checks below would pass even if nothing were paid.
        Assert.True(own.inviteReward > 0);
        // The list includes the player, marked by me, so it has one entry before any friend is
        // added.
        Assert.Equal(("Ada", true), (Assert.Single(own.friends).username, own.friends[0].me));
        var code = own.code;

        Backend.Logout();
        SignIn("bob@two.example");
        Ok<AuthResponse>(d => Backend.ChangeUsername("Bob", d));
        var added = Ok<FriendsResponse>(d => Backend.AddFriend(code, d));
        Assert.Equal(("Ada", own.inviteReward), (added.added, added.rewarded));
        // Bob has no score yet and is still ranked, with 0.
        Assert.Equal(new[] { (1, "Ada", 4000, false), (2, "Bob", 0, true) },
            added.friends.Select(f => (f.rank, f.username, f.score, f.me)));
        RefreshWallet();
        Assert.Equal(own.inviteReward, Wallet.Coins);

        Assert.Equal("already_friends", Call<Result<FriendsResponse>>(d => Backend.AddFriend(code, d)).Error);
        // The answer to AddFriend carries the caller's own code, here Bob's.
        Assert.Equal("cannot_add_self", Call<Result<FriendsResponse>>(d => Backend.AddFriend(added.code, d)).Error);
        // Switches to another code should Ada's happen to be ZZZZZZ, so the code tried is never
        // hers.
        Assert.Equal("invite_not_found", Call<Result<FriendsResponse>>(d => Backend.AddFriend(code == "ZZZZZZ" ? "YYYYYY" : "ZZZZZZ", d)).Error);

        var removed = Ok<FriendsResponse>(d => Backend.RemoveFriend("Ada", d));
        Assert.Equal("Bob", Assert.Single(removed.friends).username);
        Assert.Equal("friend_not_found", Call<Result<FriendsResponse>>(d => Backend.RemoveFriend("Ada", d)).Error);

        // Joining again is allowed but pays nothing a second time.
        var again = Ok<FriendsResponse>(d => Backend.AddFriend(code, d));
        Assert.Equal(("Ada", 0), (again.added, again.rewarded));
        RefreshWallet();
        Assert.Equal(own.inviteReward, Wallet.Coins);

        // The inviter was paid as well and sees the new friend.
        Backend.Logout();
        // Not created means this is the same account, so the wallet and friends below are the ones
        // Bob's invite changed.
        Assert.False(SignIn("ada@one.example").created);
        RefreshWallet();
        // Exactly one reward, although her code was accepted twice.
        Assert.Equal(own.inviteReward, Wallet.Coins);
        Assert.Equal(new[] { "Ada", "Bob" }, Ok<FriendsResponse>(d => Backend.GetFriends(d)).friends.Select(f => f.username));
    }
}
