/*
 * Accepts loopback connections and records the request line and body of what they send, so that a
 * caller can wait for or count requests by prefix. The constructor starts the accept loop, which
 * starts one reader per connection; a reader appends to the shared list under the lock and pulses
 * it, which wakes WaitFor. After recording a request the reader ends with the socket still open,
 * except after a run's start, when it replies and reads on. Dispose cancels these loops and closes
 * the held sockets.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tallyvale.EndToEnd.Tests;

/// <summary>
/// A loopback HTTP endpoint that reads every request and never answers: the game's requests stay between sending and
/// their answer until they time out. Only a run's start is answered, with a ticket, so the run's score goes out.
/// </summary>
public sealed class SilentServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Guarded by gate. Holding the clients keeps unanswered connections open after their reader
    /// has returned.
    /// </summary>
    private readonly List<TcpClient> held = new();
    private readonly List<(string Line, string Body)> requests = new();
    private readonly object gate = new();
    private readonly CancellationTokenSource stop = new();

    public SilentServer()
    {
        listener.Start();
        // Port 0 lets the system pick a free port, so the real number is known only once the
        // listener has started.
        Url = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public string Url { get; }

    /// <summary>The request lines and bodies read so far.</summary>
    public IReadOnlyList<(string Line, string Body)> Requests { get { lock (gate) return requests.ToList(); } }

    /// <summary>Waits for the (after + 1)-th request whose line starts with prefix; returns its body.</summary>
    public string WaitFor(string prefix, int after, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (true)
            {
                // With two matches already recorded, after = 2 skips both and waits for the third.
                var match = requests.Where(r => r.Line.StartsWith(prefix, StringComparison.Ordinal)).Skip(after).FirstOrDefault();
                // FirstOrDefault gives a tuple with a null Line when too few requests match.
                if (match.Line is not null) return match.Body;
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) throw new TimeoutException("no request " + prefix + "; seen:\n" + string.Join("\n", requests.Select(r => r.Line)));
                // Waiting releases gate, so readers can add requests meanwhile. A pulse may be for
                // another prefix, hence the new scan, and the time left is recomputed so that such
                // wake-ups don't extend the timeout.
                Monitor.Wait(gate, left);
            }
        }
    }

    public int Count(string prefix)
    {
        lock (gate) return requests.Count(r => r.Line.StartsWith(prefix, StringComparison.Ordinal));
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            lock (gate) held.Add(client);
            _ = Read(client);
        }
    }

    private async Task Read(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var buffer = new List<byte>();
            var chunk = new byte[4096];
            int headerEnd = -1, length = 0;
            while (true)
            {
                int n = await stream.ReadAsync(chunk, stop.Token);
                if (n == 0) return;
                buffer.AddRange(chunk.AsSpan(0, n).ToArray());
                if (headerEnd < 0)
                {
                    // ASCII decoding gives one character per byte, so the index found here is also
                    // a byte offset into buffer.
                    string text = Encoding.ASCII.GetString(buffer.ToArray());
                    headerEnd = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                    if (headerEnd < 0) continue;
                    foreach (var h in text[..headerEnd].Split("\r\n"))
                        if (h.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                            length = int.Parse(h["Content-Length:".Length..].Trim(), CultureInfo.InvariantCulture);
                    headerEnd += 4;
                }
                // With the body starting at byte 100 and a length of 20, reading goes on until 120
                // bytes are in. Without a Content-Length the length stays 0 and the headers
                // suffice.
                if (buffer.Count - headerEnd < length) continue;
                string all = Encoding.UTF8.GetString(buffer.ToArray());
                string line = all[..all.IndexOf("\r\n", StringComparison.Ordinal)];
                string body = Encoding.UTF8.GetString(buffer.ToArray(), headerEnd, length);
                lock (gate)
                {
                    requests.Add((line, body));
                    Monitor.PulseAll(gate);
                }
                // The trailing space ends the path, so a longer path or a query string does not
                // match.
                if (line.StartsWith("POST /api/runs/start ", StringComparison.Ordinal))
                {
                    string ticket = "{\"runId\":\"" + Guid.NewGuid().ToString("N") + "\",\"seed\":7,\"startedAt\":\"2027-01-01T00:00:00.000Z\"}";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: " +
                        ticket.Length.ToString(CultureInfo.InvariantCulture) + "\r\n\r\n" + ticket), stop.Token);
                    // The connection stays in use, so the next request must be parsed from an
                    // empty buffer.
                    buffer.Clear();
                    headerEnd = -1;
                    length = 0;
                    continue;
                }
                // Never answered; the connection stays open until the game gives up or dies.
                return;
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (gate)
        {
            foreach (var c in held) c.Dispose();
            held.Clear();
        }
    }
}
