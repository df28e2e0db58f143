using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Tallyvale.Server.Connections;

/// <summary>
/// Closes a connection at once when its client network already holds the allowed number, so one machine cannot take
/// every connection the server has. The configured proxies are exempt: every player behind them shares their address.
/// </summary>
public sealed class PerAddressConnectionCap(int cap, IReadOnlyCollection<IPAddress> exempt)
{
    private readonly ConcurrentDictionary<string, int> open = new(StringComparer.Ordinal);
    private long refused;

    public long Refused => Interlocked.Read(ref refused);

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var ip = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        if (cap <= 0 || ip is null || IsExempt(ip))
        {
            await next(connection);
            return;
        }
        var key = Network(ip);
        if (open.AddOrUpdate(key, 1, (_, n) => n + 1) > cap)
        {
            Release(key);
            Interlocked.Increment(ref refused);
            connection.Abort(new ConnectionAbortedException("Too many connections from one address."));
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Release(key);
        }
    };

    private bool IsExempt(IPAddress ip)
    {
        var v4 = ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip;
        foreach (var e in exempt)
            if (e.Equals(v4) || e.Equals(ip))
                return true;
        return false;
    }

    private void Release(string key)
    {
        while (true)
        {
            var n = open.GetValueOrDefault(key);
            if (n <= 1)
            {
                if (open.TryRemove(new KeyValuePair<string, int>(key, n)) || !open.ContainsKey(key))
                    return;
            }
            else if (open.TryUpdate(key, n - 1, n))
                return;
        }
    }

    /// <summary>An IPv4 address, or the /64 of an IPv6 one (a single machine can pick any address inside it).</summary>
    private static string Network(IPAddress ip)
    {
        if (ip.IsIPv4MappedToIPv6)
            ip = ip.MapToIPv4();
        if (ip.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6)
            return ip.ToString();
        var bytes = ip.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
