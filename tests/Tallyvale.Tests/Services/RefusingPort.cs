using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Tallyvale.Tests.Services;

/// <summary>
/// A loopback port that refuses every connection for as long as this object lives. The port stays bound and is never
/// listened on, so the system hands it to no other socket asking for a free port: a test server started meanwhile,
/// in this process or another, cannot end up answering on it. (A port merely probed and released can be.)
/// </summary>
public sealed class RefusingPort : IDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public RefusingPort()
    {
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    public string Url => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => socket.Dispose();
}
