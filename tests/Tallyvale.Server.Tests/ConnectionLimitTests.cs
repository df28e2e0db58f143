/*
 * Checks the server's connection limits in three parts: the ceiling worked out from the open-file
 * limit, the raising of the process's soft limit, and the cap per client network. The first is
 * plain arithmetic and the second changes the limits of the test process itself. The cap test
 * wraps a handler that blocks on a shared completion source, so connections stay open while others
 * are tried, then releases them and connects again.
 */
using System.Net;
using Microsoft.AspNetCore.Connections;
using Tallyvale.Server.Connections;

namespace Tallyvale.Server.Tests;

/// <summary>How many connections the server holds: below the open-file limit, and a share per client network.</summary>
public sealed class ConnectionLimitTests
{
    /// <summary>
    /// An eighth of 20,000 is 2,500, which leaves 17,500; a configured 10,000 lies below that and
    /// wins, while 0 or 50,000 gives the 17,500. Small limits depart from the eighth: 1,024 yields
    /// 768, and 100 yields 64.
    /// </summary>
    [Theory]
    [InlineData(20_000, 10_000, 10_000)]
    [InlineData(20_000, 0, 17_500)]
    [InlineData(20_000, 50_000, 17_500)]
    [InlineData(1024, 10_000, 768)]
    [InlineData(1_048_576, 0, 917_504)]
    [InlineData(100, 10_000, 64)]
    public void The_ceiling_stays_an_eighth_below_the_open_file_limit(long openFiles, int configured, int ceiling) =>
        Assert.Equal(ceiling, OpenFileLimit.ConnectionCeiling(openFiles, configured));

    [SkippableFact]
    public void The_soft_open_file_limit_is_raised_to_the_hard_one()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "open-file limits are read on Linux only");
        var now = OpenFileLimit.RaiseToHard();
        Assert.Equal(OpenFileLimit.Read()!.Value.Hard, now);
        Assert.Equal(OpenFileLimit.Read()!.Value.Soft, now);
    }

    private static DefaultConnectionContext From(string ip) =>
        new(Guid.NewGuid().ToString("N")) { RemoteEndPoint = new IPEndPoint(IPAddress.Parse(ip), 40000) };

    [Fact]
    public async Task A_network_past_its_share_is_closed_at_once_and_its_share_comes_back_as_connections_end()
    {
        // Two connections per network are allowed; the listed address is the proxy, which is
        // exempt.
        var cap = new PerAddressConnectionCap(2, [IPAddress.Parse("127.0.0.2")]);
        var release = new TaskCompletionSource();
        var served = 0;
        var handler = cap.Wrap(async _ =>
        {
            Interlocked.Increment(ref served);
            await release.Task;
        });
        var held = new[] { "198.51.100.1", "198.51.100.1", "2001:db8::1", "2001:db8::ffff" }.Select(ip => handler(From(ip))).ToList();
        // A third from the same address, or from the same IPv6 /64, is refused; the proxy and another address are not.
        var refused = new[] { From("198.51.100.1"), From("2001:db8::abcd") };
        // Awaiting here returns only because a refused connection skips the handler, which would
        // otherwise wait for the release below.
        foreach (var c in refused)
            await handler(c);
        var proxy = Enumerable.Range(0, 5).Select(_ => handler(From("127.0.0.2"))).ToList();
        var other = handler(From("198.51.100.2"));
        // Ten served are four held, five from the proxy and one from the other address.
        Assert.Equal((10, 2L), (served, cap.Refused));

        release.SetResult();
        await Task.WhenAll([.. held, .. proxy, other]);
        // The counts belong to the cap and not to the wrapped handler, so a second wrapper still
        // sees whether the share was given back.
        await cap.Wrap(_ => Task.CompletedTask)(From("198.51.100.1"));
        Assert.Equal(2L, cap.Refused);
    }
}
