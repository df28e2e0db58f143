using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Tallyvale.Server.Friends;
using Tallyvale.Server.Security;
using Tallyvale.Server.Storage;

// Seeds a SQLite database for load runs: ACCOUNTS accounts with random bests, and TOKENS signed-in accounts
// whose bearer tokens go to a text file, one a line, for the wrk scripts.
// Usage: dotnet run -c Release --project bench/Tallyvale.Server.Bench -- <db file> <tokens file> [accounts] [tokens]
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: <db file> <tokens file> [accounts=1000000] [tokens=1000]");
    return 2;
}
var dbPath = Path.GetFullPath(args[0]);
var tokensPath = Path.GetFullPath(args[1]);
var accounts = args.Length > 2 ? int.Parse(args[2]) : 1_000_000;
var tokenCount = args.Length > 3 ? Math.Min(accounts, int.Parse(args[3])) : 1000;

Directory.CreateDirectory(Path.GetDirectoryName(dbPath)!);
foreach (var f in new[] { dbPath, dbPath + "-wal", dbPath + "-shm" })
    File.Delete(f);
await using var store = new SqliteGameStore(dbPath, TimeProvider.System);
await store.MigrateAsync();

var watch = Stopwatch.StartNew();
var rng = new Random(7);
var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
using (var c = new SqliteConnection(store.ConnectionString))
{
    c.Open();
    using var tx = c.BeginTransaction();
    using var cmd = c.CreateCommand();
    cmd.Transaction = tx;
    cmd.CommandText = "INSERT INTO accounts (email, username, username_key, invite_code, best, best_at, invited_by, created_at) " +
                      "VALUES (@e, @u, @k, @i, @b, @t, NULL, @t)";
    var pe = cmd.Parameters.Add("@e", SqliteType.Text);
    var pu = cmd.Parameters.Add("@u", SqliteType.Text);
    var pk = cmd.Parameters.Add("@k", SqliteType.Text);
    var pi = cmd.Parameters.Add("@i", SqliteType.Text);
    var pb = cmd.Parameters.Add("@b", SqliteType.Integer);
    var pt = cmd.Parameters.Add("@t", SqliteType.Integer);
    for (var n = 1; n <= accounts; n++)
    {
        var name = "b" + n;
        pe.Value = name + "@bench.invalid";
        pu.Value = name;
        pk.Value = Tallyvale.Server.Accounts.Username.Key(name);
        pi.Value = Invite(n);
        // Most players score little, a few a lot.
        pb.Value = (int)(Math.Pow(rng.NextDouble(), 3) * 200_000);
        // Players of long standing, so their play-time allowance never refuses the load's scores.
        pt.Value = now - 10L * 365 * 86_400_000 - rng.Next(0, 86_400_000);
        cmd.ExecuteNonQuery();
    }
    using var tok = c.CreateCommand();
    tok.Transaction = tx;
    tok.CommandText = "INSERT INTO tokens (token_hash, account_id, created_at, last_used) VALUES (@h, @a, @t, @t)";
    var ph = tok.Parameters.Add("@h", SqliteType.Text);
    var pa = tok.Parameters.Add("@a", SqliteType.Integer);
    tok.Parameters.AddWithValue("@t", now);
    using var file = new StreamWriter(tokensPath);
    for (var n = 1; n <= tokenCount; n++)
    {
        var token = Secrets.NewToken();
        ph.Value = Secrets.TokenHash(token);
        pa.Value = n;
        tok.ExecuteNonQuery();
        file.WriteLine(token);
    }
    using var blocks = c.CreateCommand();
    blocks.Transaction = tx;
    blocks.CommandText = "DELETE FROM best_blocks; INSERT INTO best_blocks (block, n) SELECT best / " + Schema.RankBlock +
                         ", COUNT(*) FROM accounts WHERE best_at IS NOT NULL GROUP BY best / " + Schema.RankBlock + "; " +
                         "DELETE FROM best_counts; INSERT INTO best_counts (best, n) SELECT best, COUNT(*) FROM accounts WHERE best_at IS NOT NULL GROUP BY best";
    blocks.ExecuteNonQuery();
    tx.Commit();
    using var analyze = c.CreateCommand();
    analyze.CommandText = "ANALYZE";
    analyze.ExecuteNonQuery();
}
Console.WriteLine($"Seeded {accounts} accounts and {tokenCount} tokens in {watch.Elapsed.TotalSeconds:F1} s: {dbPath}");
return 0;

// Distinct invite codes from the account number (base 31 over the invite alphabet).
static string Invite(int n)
{
    var chars = new char[InviteCode.Length];
    for (var i = 0; i < chars.Length; i++)
    {
        chars[i] = InviteCode.Alphabet[n % InviteCode.Alphabet.Length];
        n /= InviteCode.Alphabet.Length;
    }
    return new string(chars);
}
