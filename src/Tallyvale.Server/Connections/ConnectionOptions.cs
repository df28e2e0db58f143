namespace Tallyvale.Server.Connections;

/// <summary>Connection limits, bound from "Tallyvale:Connections".</summary>
public sealed class ConnectionOptions
{
    public const string Section = "Tallyvale:Connections";

    /// <summary>The most connections at once; 0: as many as the open-file limit leaves room for. Never above that room.</summary>
    public int Max { get; set; } = 10_000;

    /// <summary>The most connections one client network holds at once (the configured proxies excepted); 0 turns it off.</summary>
    public int PerAddress { get; set; } = 256;

    /// <summary>How long a client has to send a request's headers.</summary>
    public int HeadersTimeoutSeconds { get; set; } = 10;

    /// <summary>How long an idle connection is kept open, before its first request as after its last.</summary>
    public int KeepAliveSeconds { get; set; } = 30;
}
