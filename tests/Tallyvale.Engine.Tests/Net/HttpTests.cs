/*
 * Runs the HTTP routine over real sockets against a listener on the loopback address. A test
 * starts ServeOnce, which handles one connection on the thread pool, then calls Run, which steps
 * the engine until the callback has stored an answer. Both sides work at the same time, so Run
 * sleeps briefly between steps.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tallyvale.Engine.Net;

namespace Tallyvale.Engine.Tests.Net;

/// <summary>The request routine against a bare socket server on the loopback address.</summary>
public class HttpTests : EngineTest
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which can be read from LocalEndpoint once the
    /// listener has started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Keeps accepted connections open until Dispose, so a silent server looks silent and not
    /// closed. Pool threads add to it while the test thread may clear it, hence the lock.
    /// </summary>
    private readonly List<TcpClient> held = new();

    public HttpTests() { listener.Start(); }

    private string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/x";

    public override void Dispose()
    {
        // Stopping first makes a pending accept fail, so no server task goes on waiting for a
        // client.
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
        base.Dispose();
    }

    // Accepts one connection, reads the request head and body, then answers with the given raw response (or holds).
    private Task<string> ServeOnce(string? rawResponse)
    {
        return Task.Run(async () =>
        {
            var c = await listener.AcceptTcpClientAsync();
            lock (held) held.Add(c);
            var s = c.GetStream();
            var buf = new byte[8192];
            var got = new List<byte>();
            // TCP may deliver the request in any number of pieces, so each pass looks again at all
            // the bytes gathered so far.
            while (true)
            {
                int n = await s.ReadAsync(buf);
                if (n == 0) break;
                got.AddRange(buf.AsSpan(0, n).ToArray());
                // Latin-1 turns each byte into one character, so positions in t are byte counts,
                // as in Content-Length. Read as UTF-8, the body with "ç" would have 9 characters
                // for its 10 bytes and the loop would wait for more.
                string t = Encoding.Latin1.GetString(got.ToArray());
                int end = t.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (end < 0) continue;
                int len = 0;
                // Without this header len stays 0 and the request is complete at the blank line.
                // The 15 is the length of "Content-Length:".
                foreach (var line in t[..end].Split("\r\n"))
                    if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) len = int.Parse(line[15..].Trim());
                // The 4 stands for the two line breaks that end the head.
                if (t.Length >= end + 4 + len) break;
            }
            if (rawResponse is not null)
            {
                await s.WriteAsync(Encoding.UTF8.GetBytes(rawResponse));
                await s.FlushAsync();
            }
            return Encoding.UTF8.GetString(got.ToArray());
        });
    }

    private HttpAnswer Run(HttpRequest request)
    {
        HttpAnswer? answer = null;
        var host = new SceneObject("host").AddComponent<Probe>();
        host.StartRoutine(Http.Current.Send(request, a => answer = a));
        // Longer than the 10-second default timeout of Http, so a request that times out can still
        // report it before this loop gives up.
        var until = DateTime.UtcNow.AddSeconds(20);
        // The routine moves on only when the host steps; the sleep leaves time for the server and
        // the socket.
        while (answer is null && DateTime.UtcNow < until) { Host.Step(); Thread.Sleep(1); }
        return answer ?? throw new TimeoutException("no answer");
    }

    private sealed class Probe : Component { }

    [Fact]
    public async Task SendsMethodBodyAndHeadersAndReadsTheAnswer()
    {
        var served = ServeOnce("HTTP/1.1 201 Created\r\nContent-Length: 7\r\nConnection: close\r\n\r\n{\"a\":1}");
        var req = new HttpRequest("POST", Url).WithBody(Encoding.UTF8.GetBytes("{\"q\":\"ç\"}"), "application/json")
            .WithHeader("Authorization", "Bearer t").WithHeader("X-Custom", "v");
        var answer = Run(req);
        Assert.False(answer.Failed);
        Assert.Equal(201, answer.Status);
        Assert.True(answer.IsSuccess);
        Assert.Equal("{\"a\":1}", answer.Text);
        string raw = await served;
        Assert.StartsWith("POST /x HTTP/1.1\r\n", raw);
        Assert.Contains("Authorization: Bearer t\r\n", raw);
        Assert.Contains("X-Custom: v\r\n", raw);
        Assert.Contains("Content-Type: application/json\r\n", raw);
        Assert.EndsWith("{\"q\":\"ç\"}", raw);
    }

    [Fact]
    public void ErrorStatusIsAnAnswerNotAFailure()
    {
        _ = ServeOnce("HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
        var answer = Run(new HttpRequest("GET", Url));
        // A complete reply came back, so Failed stays false and only IsSuccess reflects the
        // status.
        Assert.False(answer.Failed);
        Assert.False(answer.IsSuccess);
        Assert.Equal(503, answer.Status);
        Assert.Equal("", answer.Text);
    }

    [Fact]
    public void RefusedConnectionIsAFailureWithoutStatus()
    {
        // Read before Stop, because the port is taken from the running listener.
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var answer = Run(new HttpRequest("GET", $"http://127.0.0.1:{port}/x"));
        Assert.True(answer.Failed);
        Assert.False(answer.TimedOut);
        Assert.Equal(0, answer.Status);
        Assert.NotNull(answer.Error);
    }

    [Fact]
    public void ServerThatNeverAnswersTimesOut()
    {
        // Checking the default first means that a shorter value carried over from another test
        // would fail here.
        Assert.Equal(TimeSpan.FromSeconds(10), Http.Current.Timeout);
        Http.Current.Timeout = TimeSpan.FromMilliseconds(300);
        _ = ServeOnce(null);
        var answer = Run(new HttpRequest("GET", Url));
        Assert.True(answer.Failed);
        Assert.True(answer.TimedOut);
    }

    [Fact]
    public void RoutineAbandonedMidRequestCallsNothing()
    {
        Http.Current.Timeout = TimeSpan.FromMilliseconds(300);
        _ = ServeOnce(null);
        bool called = false;
        var obj = new SceneObject("host");
        obj.AddComponent<Probe>().StartRoutine(Http.Current.Send(new HttpRequest("GET", Url), _ => called = true));
        // Takes effect at the end of the first step, while the request is still waiting for its
        // reply.
        SceneObject.Destroy(obj);
        // One second outlasts the 300 ms timeout, so a late callback would have time to show
        // itself.
        var until = DateTime.UtcNow.AddSeconds(1);
        while (DateTime.UtcNow < until) { Host.Step(); Thread.Sleep(5); }
        Assert.False(called);
    }
}
