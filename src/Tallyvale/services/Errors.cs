using Tallyvale.UI;

namespace Tallyvale.Services;

/// <summary>The error codes the client raises itself, and their messages.</summary>
public static class Errors
{
    public const string Network = "network";
    public const string NotLoggedIn = "not_logged_in";
    public const string BadResponse = "bad_response";
    public const string Unknown = "unknown";
    public const string Offline = "offline";

    /// <summary>Sent by the backend (or its proxy) that cannot serve right now; worth trying again.</summary>
    public const string Unavailable = "unavailable";

    /// <summary>The localised message of "err." + code, or that of "err.unknown" when the table has none.</summary>
    public static string ToMessage(string? code)
    {
        string key = "err." + (code ?? "");
        return Loc.Has(key) ? Loc.T(key) : Loc.T("err.unknown");
    }
}
