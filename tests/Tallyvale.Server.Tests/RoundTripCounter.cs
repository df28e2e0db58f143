using System.Net;
using System.Net.Sockets;

namespace Tallyvale.Server.Tests;

/// <summary>
/// A loopback TCP relay in front of a database server that counts round trips: every time the client sends after the
/// server last spoke (or first) is one, however the bytes are split into packets.
/// </summary>
public sealed class RoundTripCounter : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly string targetHost;
    private readonly int targetPort;
    private readonly Task accepting;
    private int roundTrips;

    public RoundTripCounter(string targetHost, int targetPort)
    {
        this.targetHost = targetHost;
        this.targetPort = targetPort;
        listener.Start();
        accepting = AcceptAsync();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public int RoundTrips => Volatile.Read(ref roundTrips);

    public void Reset() => Interlocked.Exchange(ref roundTrips, 0);

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                _ = RelayAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    private async Task RelayAsync(TcpClient client)
    {
        using var _ = client;
        using var server = new TcpClient();
        await server.ConnectAsync(targetHost, targetPort, stop.Token);
        client.NoDelay = server.NoDelay = true;
        // 1 while the client has the word (a round trip is under way), 0 once the server answered.
        var clientTalking = 0;
        var up = PumpAsync(client.GetStream(), server.GetStream(), () =>
        {
            if (Interlocked.Exchange(ref clientTalking, 1) == 0)
                Interlocked.Increment(ref roundTrips);
        });
        var down = PumpAsync(server.GetStream(), client.GetStream(), () => Interlocked.Exchange(ref clientTalking, 0));
        await Task.WhenAny(up, down);
    }

    private async Task PumpAsync(NetworkStream from, NetworkStream to, Action seen)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            int n;
            while ((n = await from.ReadAsync(buffer, stop.Token)) > 0)
            {
                seen();
                await to.WriteAsync(buffer.AsMemory(0, n), stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException or SocketException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        listener.Stop();
        await accepting;
        stop.Dispose();
    }
}
