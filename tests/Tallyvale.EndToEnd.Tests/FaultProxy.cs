using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tallyvale.EndToEnd.Tests;

/// <summary>What the proxy does to one request.</summary>
public enum Fault
{
    /// <summary>Forwarded, and its answer passed back.</summary>
    None,
    /// <summary>Answered 500 without reaching the server.</summary>
    ServerError,
    /// <summary>Answered 503 "unavailable" without reaching the server.</summary>
    Unavailable,
    /// <summary>Forwarded; the answer is replaced by bytes that are not JSON, with status 200.</summary>
    Garbage,
    /// <summary>Forwarded; the answer is replaced by "{}", with status 200.</summary>
    EmptyObject,
    /// <summary>Forwarded; the answer is replaced by someone else's JSON, with status 200.</summary>
    UnrelatedJson,
    /// <summary>Forwarded; the answer comes after the client has given up waiting.</summary>
    Slow,
    /// <summary>Forwarded; half the answer is written, then the connection closes.</summary>
    ClosedMidResponse,
    /// <summary>Forwarded and committed by the server; the connection closes before any answer.</summary>
    DroppedAfterCommit,
}

/// <summary>
/// A loopback HTTP proxy in front of the real server that breaks chosen requests in chosen ways: one connection per
/// request, so a fault never spills into the next one.
/// </summary>
public sealed class FaultProxy : IDisposable
{
    private readonly Func<string> target;
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly HttpClient forward = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly CancellationTokenSource stop = new();
    private readonly Queue<(string Path, Fault Fault)> planned = new();
    private readonly object gate = new();

    public FaultProxy(Func<string> target)
    {
        this.target = target;
        listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Picks the fault of each request nothing was planned for (by path); null lets them pass.</summary>
    public Func<string, Fault>? Chooser { get; set; }

    /// <summary>The next request to <paramref name="path"/> meets <paramref name="fault"/>; later ones pass.</summary>
    public void Next(string path, Fault fault) { lock (gate) planned.Enqueue((path, fault)); }

    private Fault Take(string path)
    {
        lock (gate)
        {
            if (planned.Count > 0 && planned.Peek().Path == path) return planned.Dequeue().Fault;
            return Chooser?.Invoke(path) ?? Fault.None;
        }
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var (method, path, headers, body) = await ReadRequestAsync(stream);
            string route = path.Split('?')[0];
            var fault = Take(route);
            if (fault is Fault.ServerError or Fault.Unavailable)
            {
                await WriteAsync(stream, fault == Fault.ServerError ? 500 : 503,
                    fault == Fault.ServerError ? "{\"error\":\"internal\"}" : "{\"error\":\"unavailable\",\"retryAfter\":1}");
                return;
            }
            var request = new HttpRequestMessage(new HttpMethod(method), target() + path);
            if (body.Length > 0) request.Content = new ByteArrayContent(body);
            foreach (var (name, value) in headers)
            {
                if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) request.Content?.Headers.TryAddWithoutValidation(name, value);
                else if (name is "Authorization" or "X-Device-Id" or "X-Tz-Offset") request.Headers.TryAddWithoutValidation(name, value);
            }
            using var answer = await forward.SendAsync(request);
            string text = await answer.Content.ReadAsStringAsync();
            switch (fault)
            {
                case Fault.Garbage: await WriteAsync(stream, 200, "\u0001\u00ffnot json at all<<"); break;
                case Fault.EmptyObject: await WriteAsync(stream, 200, "{}"); break;
                case Fault.UnrelatedJson: await WriteAsync(stream, 200, "{\"ok\":true,\"items\":[1,2,3]}"); break;
                case Fault.Slow:
                    await Task.Delay(TimeSpan.FromSeconds(11));
                    await WriteAsync(stream, (int)answer.StatusCode, text);
                    break;
                case Fault.ClosedMidResponse:
                    var bytes = Encoding.UTF8.GetBytes(Head((int)answer.StatusCode, Encoding.UTF8.GetByteCount(text)) + text);
                    await stream.WriteAsync(bytes.AsMemory(0, bytes.Length / 2 + 1));
                    break;
                case Fault.DroppedAfterCommit: break;
                default: await WriteAsync(stream, (int)answer.StatusCode, text); break;
            }
        }
        catch (IOException) { }
        catch (HttpRequestException) { }
        catch (SocketException) { }
    }

    private static async Task<(string, string, List<(string, string)>, byte[])> ReadRequestAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("closed before the request ended");
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = lines.Skip(1).Select(l => l.Split(':', 2)).Select(p => (p[0].Trim(), p[1].Trim())).ToList();
        int length = int.Parse(headers.FirstOrDefault(h => h.Item1.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Item2 ?? "0",
            System.Globalization.CultureInfo.InvariantCulture);
        var body = new byte[length];
        await stream.ReadExactlyAsync(body);
        return (first[0], first[1], headers, body);
    }

    private static string Head(int status, int length) =>
        $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n";

    private static async Task WriteAsync(NetworkStream stream, int status, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(Head(status, Encoding.UTF8.GetByteCount(body)) + body);
        await stream.WriteAsync(bytes);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        forward.Dispose();
        stop.Dispose();
    }
}
