namespace Tallyvale.Server.Accounts;

/// <summary>Login code and token rules, bound from "Tallyvale:Auth".</summary>
public sealed class AuthOptions
{
    public const string Section = "Tallyvale:Auth";

    public int CodeLifetimeSeconds { get; set; } = 600;
    public int CodeCooldownSeconds { get; set; } = 60;
    public int MaxCodeAttempts { get; set; } = 5;

    /// <summary>Optional secret mixed into every code hash; the same on every instance. Set it outside the repository.</summary>
    public string CodePepper { get; set; } = "";

    public int TokenLifetimeDays { get; set; } = 365;
}
