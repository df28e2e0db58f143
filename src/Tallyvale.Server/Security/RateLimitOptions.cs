namespace Tallyvale.Server.Security;

/// <summary>The request budgets, bound from "Tallyvale:RateLimits". A limit of 0 or less switches a rule off.</summary>
public sealed class RateLimitOptions
{
    public const string Section = "Tallyvale:RateLimits";

    public RateRule PerAddress { get; set; } = new(600, 60);
    public RateRule CodeStartPerAddress { get; set; } = new(10, 600);
    public RateRule CodeStartPerEmail { get; set; } = new(5, 3600);
    public RateRule VerifyPerAddress { get; set; } = new(30, 600);
    public RateRule VerifyPerEmail { get; set; } = new(15, 600);
    public RateRule RenamePerAccount { get; set; } = new(10, 3600);
    public RateRule ScoresPerAccount { get; set; } = new(30, 60);
    public RateRule FriendsPerAccount { get; set; } = new(60, 60);
    public RateRule WalletPerOwner { get; set; } = new(120, 60);
}
