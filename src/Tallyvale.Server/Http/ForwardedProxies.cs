using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace Tallyvale.Server.Http;

/// <summary>
/// Which peers may tell the server the client's address: only the configured proxy addresses
/// ("Tallyvale:ForwardedProxies"), none by default. Anything else that sends X-Forwarded-For is taken at its own address.
/// </summary>
public static class ForwardedProxies
{
    public const string Section = "Tallyvale:ForwardedProxies";

    public static IReadOnlyList<IPAddress> From(IConfiguration config, ILogger? log = null)
    {
        var list = new List<IPAddress>();
        foreach (var text in config.GetSection(Section).Get<string[]>() ?? [])
        {
            if (!IPAddress.TryParse(text.Trim(), out var ip))
                throw new InvalidOperationException($"{Section} holds '{text}', which is not an IP address.");
            list.Add(ip);
        }
        // The older switch trusted every loopback peer; it now stands for a proxy on 127.0.0.1 or ::1 alone.
        if (list.Count == 0 && config.GetValue<bool>("Tallyvale:TrustForwardedHeaders"))
        {
            log?.LogWarning("Tallyvale:TrustForwardedHeaders is replaced by {Section}: trusting 127.0.0.1 and ::1 only", Section);
            list.Add(IPAddress.Loopback);
            list.Add(IPAddress.IPv6Loopback);
        }
        return list;
    }

    public static void Apply(ForwardedHeadersOptions o, IReadOnlyList<IPAddress> proxies)
    {
        o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
        o.KnownProxies.Clear();
        o.KnownIPNetworks.Clear();
        o.ForwardLimit = 1;
        foreach (var ip in proxies)
        {
            o.KnownProxies.Add(ip);
            if (ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
                o.KnownProxies.Add(ip.MapToIPv6());
        }
    }
}
