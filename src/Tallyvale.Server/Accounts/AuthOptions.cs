namespace Tallyvale.Server.Accounts;

/// <summary>Login code and token rules, bound from "Tallyvale:Auth".</summary>
public sealed class AuthOptions
{
    public const string Section = "Tallyvale:Auth";

    public int CodeLifetimeSeconds { get; set; } = 600;
    public int CodeCooldownSeconds { get; set; } = 60;
    public int MaxCodeAttempts { get; set; } = 5;

    /// <summary>Secret mixed into every code hash; the same on every instance. Empty: the pepper file is used, made at first start.</summary>
    public string CodePepper { get; set; } = "";

    /// <summary>Where the generated pepper lives; empty: "code-pepper" beside the SQLite database, or in "data/" for PostgreSQL.</summary>
    public string CodePepperFile { get; set; } = "";

    /// <summary>A token unused for this many days stops working.</summary>
    public int TokenIdleDays { get; set; } = 90;
}
