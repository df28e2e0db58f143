namespace Tallyvale.Services;

/// <summary>The error codes the client raises itself; the interface has their messages.</summary>
public static class Errors
{
    public const string Network = "network";
    public const string NotLoggedIn = "not_logged_in";
    public const string BadResponse = "bad_response";
    public const string Unknown = "unknown";
    public const string Offline = "offline";

    /// <summary>Sent by the backend (or its proxy) that cannot serve right now; worth trying again.</summary>
    public const string Unavailable = "unavailable";

    public const string RateLimited = "rate_limited";
    public const string Internal = "internal";
    public const string Unauthorized = "unauthorized";

    /// <summary>A failure that says nothing about the request itself: the same request may succeed later.</summary>
    public static bool IsTransient(string? error) => error is
        Network or BadResponse or Unknown or Unavailable or RateLimited or Internal;
}
