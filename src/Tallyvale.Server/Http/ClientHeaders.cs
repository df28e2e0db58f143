using System.Globalization;
using System.Text.RegularExpressions;

namespace Tallyvale.Server.Http;

/// <summary>What the game sends with every request: bearer token, device id, time-zone offset, and the caller's address.</summary>
public static partial class ClientHeaders
{
    public const int MaxTzMinutes = 14 * 60;

    [GeneratedRegex("^[A-Za-z0-9._:-]{8,128}$")]
    private static partial Regex DeviceIdPattern();

    /// <summary>The bearer token, or null when none was sent.</summary>
    public static string? BearerToken(HttpRequest request)
    {
        var value = request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        if (!value.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            return null;
        var token = value[prefix.Length..].Trim();
        return token.Length == 0 ? null : token;
    }

    /// <summary>The device id when it is well formed, else null.</summary>
    public static string? DeviceId(HttpRequest request)
    {
        var value = request.Headers["X-Device-Id"].ToString();
        return DeviceIdPattern().IsMatch(value) ? value : null;
    }

    /// <summary>Minutes east of UTC, clamped to the zones that exist; missing or unreadable counts as UTC.</summary>
    public static int TzOffsetMinutes(HttpRequest request)
    {
        var value = request.Headers["X-Tz-Offset"].ToString();
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var minutes))
            return 0;
        return Math.Clamp(minutes, -MaxTzMinutes, MaxTzMinutes);
    }

    public static string Address(HttpContext context) =>
        context.Connection.RemoteIpAddress?.ToString() ?? "local";

    /// <summary>The caller's network for budgets: an IPv4 address, or the /64 an IPv6 caller can pick addresses from freely.</summary>
    public static string Network(HttpContext context)
    {
        var ip = context.Connection.RemoteIpAddress;
        if (ip is null)
            return "local";
        if (ip.IsIPv4MappedToIPv6)
            ip = ip.MapToIPv4();
        if (ip.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6)
            return ip.ToString();
        var bytes = ip.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new System.Net.IPAddress(bytes) + "/64";
    }

    /// <summary>Who is signing in, for the budgets of one e-mail address: the device id, else the network.</summary>
    public static string Client(HttpContext context) =>
        DeviceId(context.Request) is string device ? "d:" + device : "n:" + Network(context);

    /// <summary>True when the request carries an Authorization header at all, an empty one included.</summary>
    public static bool HasAuthorization(HttpRequest request) => request.Headers.ContainsKey("Authorization");
}
