namespace Tallyvale.Server.Security;

/// <summary>
/// The request budgets, bound from "Tallyvale:RateLimits". A limit of 0 or less switches a rule off. "Address" is the
/// caller's network address (an IPv6 caller counts by its /64); "client" is the game's device id, or the network
/// address when none is sent.
/// </summary>
public sealed class RateLimitOptions
{
    public const string Section = "Tallyvale:RateLimits";

    /// <summary>Budgets an instance keeps leased permits or refusals for in memory, whatever keys clients send.</summary>
    public int MaxCachedKeys { get; set; } = SharedRateLimiter.DefaultMaxCachedKeys;

    public RateRule PerAddress { get; set; } = new(600, 60);

    /// <summary>Codes one network address may ask for, whatever the e-mail addresses.</summary>
    public RateRule CodeStartPerAddress { get; set; } = new(10, 600);

    /// <summary>Codes one client may ask for one e-mail address.</summary>
    public RateRule CodeStartPerClient { get; set; } = new(5, 3600);

    /// <summary>Codes one network address may ask for one e-mail address, however many device ids it sends.</summary>
    public RateRule CodeStartPerEmailAddress { get; set; } = new(10, 3600);

    /// <summary>The ceiling of codes for one e-mail address from everyone together.</summary>
    public RateRule CodeStartPerEmail { get; set; } = new(40, 3600);

    public RateRule VerifyPerAddress { get; set; } = new(30, 600);

    /// <summary>Tries at codes of one e-mail address beyond each code's first; with the code ceiling, at most 100 wrong codes an hour.</summary>
    public RateRule GuessesPerEmail { get; set; } = new(60, 3600);

    public RateRule RenamePerAccount { get; set; } = new(10, 3600);
    public RateRule ScoresPerAccount { get; set; } = new(30, 60);
    public RateRule FriendsPerAccount { get; set; } = new(60, 60);
    public RateRule WalletPerOwner { get; set; } = new(120, 60);
}
