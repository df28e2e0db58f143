namespace Tallyvale.Server.Friends;

/// <summary>Friends rules, bound from "Tallyvale:Friends".</summary>
public sealed class FriendOptions
{
    public const string Section = "Tallyvale:Friends";

    /// <summary>Coins paid to both sides when a new account joins with an invite code.</summary>
    public int InviteReward { get; set; } = 100;

    /// <summary>How long after its creation an account still counts as joining.</summary>
    public int InviteWindowDays { get; set; } = 7;

    public int MaxFriends { get; set; } = 100;

    /// <summary>How many invitees a week pay their inviter; the invitee's own reward is paid in any case, once.</summary>
    public int InvitesPaidPerWeek { get; set; } = 10;
}
