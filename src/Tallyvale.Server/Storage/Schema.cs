namespace Tallyvale.Server.Storage;

/// <summary>
/// The tables, written once per database. Times are Unix milliseconds, flags 0/1, days <see cref="DateOnly.DayNumber"/>.
/// The board index serves the top-N read; ranks are sums over the count tables.
/// </summary>
public static class Schema
{
    private static string[] V1(string id, string integer, string real, string bigint) =>
    [
        $"CREATE TABLE accounts (id {id}, email TEXT NOT NULL UNIQUE, username TEXT NOT NULL, username_key TEXT NOT NULL UNIQUE, " +
        $"invite_code TEXT NOT NULL UNIQUE, best {integer} NOT NULL DEFAULT 0, best_at {bigint} NULL, invited_by {bigint} NULL REFERENCES accounts(id), " +
        $"created_at {bigint} NOT NULL)",
        "CREATE INDEX ix_accounts_board ON accounts (best DESC, best_at, id) WHERE best_at IS NOT NULL",
        $"CREATE TABLE tokens (token_hash TEXT PRIMARY KEY, account_id {bigint} NOT NULL REFERENCES accounts(id), created_at {bigint} NOT NULL)",
        "CREATE INDEX ix_tokens_account ON tokens (account_id)",
        $"CREATE TABLE login_codes (email TEXT PRIMARY KEY, code_hash TEXT NOT NULL, salt TEXT NOT NULL, expires_at {bigint} NOT NULL, " +
        $"attempts {integer} NOT NULL, sent_at {bigint} NOT NULL)",
        $"CREATE TABLE scores (id {id}, account_id {bigint} NOT NULL REFERENCES accounts(id), run_id TEXT NULL, score {integer} NOT NULL, " +
        $"distance {integer} NOT NULL, correct {integer} NOT NULL, max_streak {integer} NOT NULL, duration_sec {real} NOT NULL, " +
        $"continues {integer} NOT NULL, new_best {integer} NOT NULL DEFAULT 0, created_at {bigint} NOT NULL, UNIQUE (account_id, run_id))",
        $"CREATE TABLE friendships (account_id {bigint} NOT NULL REFERENCES accounts(id), friend_id {bigint} NOT NULL REFERENCES accounts(id), " +
        $"created_at {bigint} NOT NULL, PRIMARY KEY (account_id, friend_id))",
        $"CREATE TABLE wallets (id {id}, account_id {bigint} NULL UNIQUE REFERENCES accounts(id), device_id TEXT NULL UNIQUE, " +
        $"coins {integer} NOT NULL DEFAULT 0 CHECK (coins >= 0), shield {integer} NOT NULL DEFAULT 0 CHECK (shield >= 0), " +
        $"slow {integer} NOT NULL DEFAULT 0 CHECK (slow >= 0), daily_last {integer} NOT NULL DEFAULT 0, daily_streak {integer} NOT NULL DEFAULT 0, " +
        $"week_start {integer} NOT NULL DEFAULT 0, week_progress {integer} NOT NULL DEFAULT 0, week_claimed {integer} NOT NULL DEFAULT 0, " +
        $"created_at {bigint} NOT NULL)",
        $"CREATE TABLE wallet_runs (wallet_id {bigint} NOT NULL REFERENCES wallets(id), run_id TEXT NOT NULL, coins {integer} NOT NULL, " +
        $"correct {integer} NOT NULL, battles {integer} NOT NULL, duration_sec {real} NOT NULL, created_at {bigint} NOT NULL, PRIMARY KEY (wallet_id, run_id))",
        $"CREATE TABLE wallet_uses (wallet_id {bigint} NOT NULL REFERENCES wallets(id), run_id TEXT NOT NULL, item TEXT NOT NULL, " +
        $"uses {integer} NOT NULL, updated_at {bigint} NOT NULL, PRIMARY KEY (wallet_id, run_id, item))",
        $"CREATE TABLE wallet_ledger (id {id}, wallet_id {bigint} NOT NULL REFERENCES wallets(id), at {bigint} NOT NULL, kind TEXT NOT NULL, " +
        $"ref TEXT NOT NULL, d_coins {integer} NOT NULL, d_shield {integer} NOT NULL, d_slow {integer} NOT NULL, d_week {integer} NOT NULL, " +
        $"coins_after {integer} NOT NULL)",
        "CREATE INDEX ix_wallet_ledger_wallet ON wallet_ledger (wallet_id, id)",
    ];

    /// <summary>
    /// Accounts per block of <see cref="RankBlock"/> best scores, kept with every change of a best, so a rank deep in a
    /// million accounts sums a few thousand blocks instead of counting every better account.
    /// </summary>
    private static string[] V2(string bigint) =>
    [
        $"CREATE TABLE best_blocks (block {bigint} PRIMARY KEY, n {bigint} NOT NULL)",
        $"INSERT INTO best_blocks (block, n) SELECT best / {RankBlock}, COUNT(*) FROM accounts WHERE best_at IS NOT NULL GROUP BY best / {RankBlock}",
    ];

    public const int RankBlock = 1024;

    /// <summary>
    /// Accounts per best score, so the part of a rank inside its block sums at most <see cref="RankBlock"/> rows
    /// instead of counting accounts: at the bottom of a board a single block can hold a fifth of all players.
    /// </summary>
    private static string[] V3(string integer, string bigint) =>
    [
        $"CREATE TABLE best_counts (best {integer} PRIMARY KEY, n {bigint} NOT NULL)",
        "INSERT INTO best_counts (best, n) SELECT best, COUNT(*) FROM accounts WHERE best_at IS NOT NULL GROUP BY best",
    ];

    /// <summary>
    /// The economy's clocks: when each owner was first seen and the play time credited to it, the instant and offset
    /// of the last daily and weekly claims, and the devices that have signed in. Existing device wallets count as
    /// seen when they were created.
    /// </summary>
    private static string[] V4(string integer, string bigint) =>
    [
        $"ALTER TABLE wallets ADD COLUMN daily_at {bigint} NOT NULL DEFAULT 0",
        $"ALTER TABLE wallets ADD COLUMN daily_tz {integer} NOT NULL DEFAULT 0",
        $"ALTER TABLE wallets ADD COLUMN weekly_at {bigint} NOT NULL DEFAULT 0",
        $"ALTER TABLE wallets ADD COLUMN weekly_tz {integer} NOT NULL DEFAULT 0",
        $"CREATE TABLE play_time (owner TEXT PRIMARY KEY, first_seen {bigint} NOT NULL, run_ms {bigint} NOT NULL DEFAULT 0, " +
        $"score_ms {bigint} NOT NULL DEFAULT 0)",
        "INSERT INTO play_time (owner, first_seen, run_ms, score_ms) SELECT 'd:' || device_id, created_at, 0, 0 FROM wallets WHERE device_id IS NOT NULL",
        $"CREATE TABLE device_sign_ins (device_id TEXT PRIMARY KEY, account_id {bigint} NOT NULL REFERENCES accounts(id), signed_in_at {bigint} NOT NULL)",
    ];

    /// <summary>When each wallet's next daily and weekly claims are due by real time; existing wallets at once.</summary>
    private static string[] V6(string bigint) =>
    [
        $"ALTER TABLE wallets ADD COLUMN daily_due {bigint} NOT NULL DEFAULT 0",
        $"ALTER TABLE wallets ADD COLUMN weekly_due {bigint} NOT NULL DEFAULT 0",
    ];

    /// <summary>
    /// Runs the server saw start, one in play per owner. A score names one of its account's (or of the device that
    /// signed in to it); the seed stays with the ticket for replays.
    /// </summary>
    private static string[] V8(string integer, string bigint) =>
    [
        $"CREATE TABLE run_tickets (run_id TEXT PRIMARY KEY, owner TEXT NOT NULL, seed {integer} NOT NULL, started_at {bigint} NOT NULL, " +
        $"ended_at {bigint} NULL, score_account {bigint} NULL, report_wallet {bigint} NULL)",
        "CREATE INDEX ix_run_tickets_open ON run_tickets (owner) WHERE ended_at IS NULL",
    ];

    /// <summary>
    /// The wallet operations the game names (boost uses, purchases): applied once per wallet, each with the answer it
    /// got, so a repeat after a lost answer gets that answer again and changes nothing.
    /// </summary>
    private static string[] V9(string bigint) =>
    [
        $"CREATE TABLE wallet_ops (wallet_id {bigint} NOT NULL REFERENCES wallets(id), op_id TEXT NOT NULL, kind TEXT NOT NULL, " +
        $"answer TEXT NOT NULL, created_at {bigint} NOT NULL, PRIMARY KEY (wallet_id, op_id))",
    ];

    public static IReadOnlyList<Migration> Sqlite { get; } =
    [
        new Migration(1, V1("INTEGER PRIMARY KEY", "INTEGER", "REAL", "INTEGER")), new Migration(2, V2("INTEGER")),
        new Migration(3, V3("INTEGER", "INTEGER")), new Migration(4, V4("INTEGER", "INTEGER")),
        new Migration(SignInSchema.Version, SignInSchema.Statements("INTEGER", "INTEGER"), RekeysNames: true), new Migration(6, V6("INTEGER")),
        new Migration(7, [], RekeysNames: true), new Migration(8, V8("INTEGER", "INTEGER")),
        new Migration(9, V9("INTEGER")),
    ];

    public static IReadOnlyList<Migration> Postgres { get; } =
    [
        new Migration(1, V1("BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY", "INTEGER", "REAL", "BIGINT")), new Migration(2, V2("BIGINT")),
        new Migration(3, V3("INTEGER", "BIGINT")), new Migration(4, V4("INTEGER", "BIGINT")),
        new Migration(SignInSchema.Version, SignInSchema.Statements("INTEGER", "BIGINT"), RekeysNames: true), new Migration(6, V6("BIGINT")),
        new Migration(7, [], RekeysNames: true), new Migration(8, V8("INTEGER", "BIGINT")),
        new Migration(9, V9("BIGINT")),
    ];
}
