using static Tallyvale.Server.Storage.SqlCommands;

namespace Tallyvale.Server.Storage;

/// <summary>Device ids from before they were kept keyed: replaced by their keys wherever they are stored.</summary>
public abstract partial class SqlGameStore
{
    // Where a device id is stored: the table, its key column, and the prefix the id carries there.
    private static readonly (string Table, string Column, string Prefix)[] DeviceColumns =
    [
        ("wallets", "device_id", ""),
        ("device_sign_ins", "device_id", ""),
        ("play_time", "owner", "d:"),
        ("run_tickets", "owner", "d:"),
    ];

    public async Task<int> KeyDevicesAsync(Func<string, string> key)
    {
        var changed = 0;
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await using var tx = BeginWrite(c);
        foreach (var (table, column, prefix) in DeviceColumns)
        {
            var clear = await ManyAsync(c, tx, r => r.GetString(0),
                $"SELECT {column} FROM {table} WHERE {column} LIKE @p AND {column} NOT LIKE @k",
                ("@p", prefix + "%"), ("@k", prefix + "#%"));
            foreach (var value in clear)
                // Where an instance of the older kind wrote the same device under its id beside the key, that row stays.
                changed += await ExecAsync(c, tx,
                    $"UPDATE {table} SET {column} = @n WHERE {column} = @o AND NOT EXISTS (SELECT 1 FROM {table} WHERE {column} = @n)",
                    ("@n", prefix + key(value[prefix.Length..])), ("@o", value));
        }
        await tx.CommitAsync();
        return changed;
    }
}
