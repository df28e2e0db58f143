namespace Tallyvale.Server.Storage;

/// <summary>
/// Schema step of the sign-in limits: login codes per (address, client), request windows shared by every instance,
/// and the last use of each token. Pending codes of the old one-per-address table are dropped (they live minutes).
/// </summary>
public static class SignInSchema
{
    public const int Version = 5;

    public static string[] Statements(string integer, string bigint) =>
    [
        "DROP TABLE login_codes",
        $"CREATE TABLE login_codes (email TEXT NOT NULL, client TEXT NOT NULL, code_hash TEXT NOT NULL, salt TEXT NOT NULL, " +
        $"expires_at {bigint} NOT NULL, attempts {integer} NOT NULL, sent_at {bigint} NOT NULL, PRIMARY KEY (email, client))",
        "CREATE INDEX ix_login_codes_expiry ON login_codes (expires_at)",
        $"CREATE TABLE rate_windows (bucket TEXT NOT NULL, rkey TEXT NOT NULL, started_at {bigint} NOT NULL, expires_at {bigint} NOT NULL, " +
        $"n {integer} NOT NULL, PRIMARY KEY (bucket, rkey))",
        "CREATE INDEX ix_rate_windows_expiry ON rate_windows (expires_at)",
        $"ALTER TABLE tokens ADD COLUMN last_used {bigint} NULL",
        "UPDATE tokens SET last_used = created_at",
        "CREATE INDEX ix_tokens_last_used ON tokens (last_used)",
    ];
}
