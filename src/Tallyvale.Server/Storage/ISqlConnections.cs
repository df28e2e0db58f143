using System.Data.Common;

namespace Tallyvale.Server.Storage;

/// <summary>What a store over a shared database needs of it: a connection, and the writers' queue where it has one.</summary>
internal interface ISqlConnections
{
    ValueTask<DbConnection> OpenAsync(CancellationToken ct = default);

    /// <summary>Held around every write.</summary>
    ValueTask<IDisposable?> EnterWriteAsync();
}
