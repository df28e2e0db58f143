namespace Tallyvale.Services;

/// <summary>The error codes the client raises itself; the interface has their messages.</summary>
public static class Errors
{
    public const string Network = ErrorCodes.Network;
    public const string NotLoggedIn = ErrorCodes.NotLoggedIn;
    public const string BadResponse = ErrorCodes.BadResponse;
    public const string Unknown = ErrorCodes.Unknown;
    public const string Offline = ErrorCodes.Offline;

    /// <summary>Sent by the backend (or its proxy) that cannot serve right now; worth trying again.</summary>
    public const string Unavailable = ErrorCodes.Unavailable;

    public const string RateLimited = ErrorCodes.RateLimited;
    public const string Internal = ErrorCodes.Internal;
    public const string Unauthorized = ErrorCodes.Unauthorized;

    /// <summary>A failure that says nothing about the request itself: the same request may succeed later.</summary>
    public static bool IsTransient(string? error) => error is
        Network or BadResponse or Unknown or Unavailable or RateLimited or Internal;
}
