namespace Tallyvale.Server.Storage;

/// <summary>Where the data lives, bound from "Tallyvale:Storage".</summary>
public sealed class StorageOptions
{
    public const string Section = "Tallyvale:Storage";

    /// <summary>"Sqlite" (one file, the default) or "Postgres" (for more than one server instance).</summary>
    public string Provider { get; set; } = "Sqlite";

    /// <summary>The SQLite file; relative paths are under the content root. Default: data/tallyvale.db.</summary>
    public string SqlitePath { get; set; } = Path.Combine("data", "tallyvale.db");

    /// <summary>An Npgsql connection string, used when <see cref="Provider"/> is "Postgres".</summary>
    public string PostgresConnectionString { get; set; } = "";

    /// <summary>
    /// Most PostgreSQL connections this instance opens at once (it replaces the connection string's "Maximum Pool Size").
    /// All instances together must stay below the server's max_connections.
    /// </summary>
    public int PoolSize { get; set; } = 20;

    /// <summary>
    /// How many of its most used statements each PostgreSQL connection keeps prepared (Npgsql's "Max Auto Prepare");
    /// 0 turns it off. Used unless the connection string names "Max Auto Prepare" itself.
    /// </summary>
    public int AutoPrepare { get; set; } = 64;

    /// <summary>How long a request waits for a free connection before it is answered 503 "unavailable".</summary>
    public int PoolWaitSeconds { get; set; } = 2;
}
