/*
 * Keeps login codes and token sessions, and recomputes user name keys. Writes take the gate from
 * EnterWriteAsync before they open a connection, while reads only open one. Each sign-in write
 * puts its condition in the WHERE clause of a single statement, so check and change cannot be
 * split by another request, and the affected rows tell the caller what happened.
 * RekeyUsernamesAsync instead runs many statements inside its caller's transaction.
 */
using System.Data.Common;
using Tallyvale.Server.Accounts;
using static Tallyvale.Server.Storage.SqlCommands;

namespace Tallyvale.Server.Storage;

/// <summary>Login codes per client, token sessions, and the name keys' migration.</summary>
public abstract partial class SqlGameStore
{
    /// <summary>
    /// ReadCode reads by position, so the order here must match its ordinals.
    /// </summary>
    private const string CodeColumns = "email, client, code_hash, salt, expires_at, attempts, sent_at";

    private static LoginCodeRow ReadCode(DbDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), L(r, 4), I(r, 5), L(r, 6));

    // ---- login codes ----

    public async Task<bool> PutLoginCodeAsync(LoginCodeRow row, long cooldownMs)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        // The conflict branch replaces a code only when it was sent at or before the cut. With
        // SentAtMs 100000 and a cooldown of 60000 the cut is 40000: a code sent at 40000 is
        // replaced, one sent at 40001 stays and zero rows means refused. A replaced code starts
        // again at 0 attempts, whatever row.Attempts says.
        var n = await ExecAsync(c, null,
            "INSERT INTO login_codes (email, client, code_hash, salt, expires_at, attempts, sent_at) VALUES (@e, @c, @h, @s, @x, 0, @t) " +
            "ON CONFLICT (email, client) DO UPDATE SET code_hash = excluded.code_hash, salt = excluded.salt, expires_at = excluded.expires_at, " +
            "attempts = 0, sent_at = excluded.sent_at WHERE login_codes.sent_at <= @cut",
            ("@e", row.Email), ("@c", row.Client), ("@h", row.CodeHash), ("@s", row.Salt), ("@x", row.ExpiresAtMs), ("@t", row.SentAtMs),
            ("@cut", row.SentAtMs - cooldownMs));
        return n > 0;
    }

    public async Task<LoginCodeRow?> GetLoginCodeAsync(string email, string client)
    {
        await using var c = await OpenAsync();
        return await OneAsync(c, null, ReadCode, $"SELECT {CodeColumns} FROM login_codes WHERE email = @e AND client = @c",
            ("@e", email), ("@c", client));
    }

    public async Task<CodeAttempt> CountCodeAttemptAsync(string email, string client, int maxAttempts)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        // Parallel tries cannot pass the limit, since test and increment are one statement. With
        // maxAttempts 5, a row at 4 comes back as 5 and the next try matches nothing.
        var row = await OneAsync(c, null, ReadCode,
            $"UPDATE login_codes SET attempts = attempts + 1 WHERE email = @e AND client = @c AND attempts < @m RETURNING {CodeColumns}",
            ("@e", email), ("@c", client), ("@m", maxAttempts));
        if (row is not null)
            return new CodeAttempt(CodeAttemptStatus.Counted, row);
        // No row was updated, so this read only separates a missing code from a used-up one;
        // attempts is NOT NULL, so null means no row.
        var exists = await ScalarAsync(c, null, "SELECT attempts FROM login_codes WHERE email = @e AND client = @c", ("@e", email), ("@c", client));
        return new CodeAttempt(exists is null ? CodeAttemptStatus.NoCode : CodeAttemptStatus.Exhausted, null);
    }

    public async Task<bool> ConsumeLoginCodeAsync(string email, string client, string codeHash)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        // Of two requests with the same code only one deletes the row and gets true. The hash also
        // keeps a newer code from being removed by a request that checked the older one.
        return await ExecAsync(c, null, "DELETE FROM login_codes WHERE email = @e AND client = @c AND code_hash = @h",
            ("@e", email), ("@c", client), ("@h", codeHash)) == 1;
    }

    public async Task DeleteLoginCodeAsync(string email, string client)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await ExecAsync(c, null, "DELETE FROM login_codes WHERE email = @e AND client = @c", ("@e", email), ("@c", client));
    }

    // ---- token sessions ----

    public async Task<TokenSession?> FindSessionAsync(string tokenHash, long idleCutoffMs)
    {
        await using var c = await OpenAsync();
        // The first eight columns feed ReadAccount, which leaves last_used at ordinal 8; keep that
        // order when adding columns.
        return await OneAsync(c, null, r => new TokenSession(ReadAccount(r), L(r, 8)),
            "SELECT a.id, a.email, a.username, a.invite_code, a.best, a.best_at, a.invited_by, a.created_at, t.last_used " +
            "FROM tokens t JOIN accounts a ON a.id = t.account_id WHERE t.token_hash = @h AND t.last_used >= @cut",
            ("@h", tokenHash), ("@cut", idleCutoffMs));
    }

    public async Task TouchTokenAsync(string tokenHash, long atMs)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        // The last condition keeps the time from moving back when a request with an earlier time
        // arrives late.
        await ExecAsync(c, null, "UPDATE tokens SET last_used = @t WHERE token_hash = @h AND last_used < @t", ("@h", tokenHash), ("@t", atMs));
    }

    public async Task<bool> RevokeTokenAsync(string tokenHash)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        return await ExecAsync(c, null, "DELETE FROM tokens WHERE token_hash = @h", ("@h", tokenHash)) == 1;
    }

    // ---- user name keys ----

    /// <summary>
    /// Recomputes every name key under the current folding. Of names that now fold alike, the oldest account keeps its
    /// name and later ones get a generated name, which their players can change.
    /// </summary>
    private static async Task RekeyUsernamesAsync(DbConnection c, DbTransaction tx)
    {
        // Ordering by id lets the oldest account claim a key first. The rows are held in memory,
        // so the reader is closed before the updates run.
        var rows = await ManyAsync(c, tx, r => (Id: L(r, 0), Name: r.GetString(1), Key: r.GetString(2)),
            "SELECT id, username, username_key FROM accounts ORDER BY id");
        var taken = new HashSet<string>(StringComparer.Ordinal);
        var changes = new List<(long Id, string Name, string Key)>();
        // Claims the keys of all names that stay before any name is generated, so a generated one
        // cannot take the key of a later account.
        foreach (var (id, name, _) in rows)
            if (!taken.Add(Username.Key(name)))
                changes.Add((id, name, ""));
        for (var i = 0; i < changes.Count; i++)
        {
            string fresh;
            // Draws again until the key is free; Add also reserves it against the names generated
            // after it.
            do fresh = Username.Generate(2);
            while (!taken.Add(Username.Key(fresh)));
            changes[i] = (changes[i].Id, fresh, Username.Key(fresh));
        }
        var renamed = changes.ToDictionary(ch => ch.Id);
        var updates = new List<(long Id, string Name, string Key)>();
        foreach (var (id, name, key) in rows)
        {
            var (newName, newKey) = renamed.TryGetValue(id, out var ch) ? (ch.Name, ch.Key) : (name, Username.Key(name));
            // Rows whose name and key both stay the same are not written.
            if (newKey != key || newName != name)
                updates.Add((id, newName, newKey));
        }
        // Through a key no name can have first, so that no update meets a key another row still holds.
        foreach (var u in updates)
            await ExecAsync(c, tx, "UPDATE accounts SET username_key = @k WHERE id = @id", ("@k", "#" + u.Id), ("@id", u.Id));
        // Every changing row has now left its old key, and the new keys are distinct from each
        // other and from those of unchanged rows, so the unique constraint holds in any order.
        foreach (var u in updates)
            await ExecAsync(c, tx, "UPDATE accounts SET username = @u, username_key = @k WHERE id = @id", ("@u", u.Name), ("@k", u.Key), ("@id", u.Id));
    }
}
