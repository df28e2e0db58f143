namespace Tallyvale.Server.Storage;

/// <summary>What an add did; <see cref="Rewarded"/> is the coins the caller received for joining by invite.</summary>
public sealed record AddFriendOutcome(AddFriendResult Result, int Rewarded);
