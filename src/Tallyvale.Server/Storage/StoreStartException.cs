namespace Tallyvale.Server.Storage;

/// <summary>The server cannot start because its database cannot be written; the message says why in an operator's words.</summary>
public sealed class StoreStartException(string message, Exception inner) : Exception(message, inner)
{
    public static string Hint(string cause) => cause switch
    {
        "disk full" => "Free space on the database's disk and start the server again.",
        "read-only" => "Make the database file and its folder writable by the server and start it again.",
        "not reachable" => "Check that the database is running and reachable, then start the server again.",
        _ => "Check the database's disk and file, then start the server again.",
    };
}
