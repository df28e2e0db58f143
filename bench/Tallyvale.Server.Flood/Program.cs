/*
 * Measures whether a loopback server keeps answering health requests while it holds many idle
 * connections. Probes start as a background task before the first connection and run until the
 * hold ends, so their latencies cover the connect phase too. The connect tasks fill one shared
 * socket list, which is then sampled for connections still open and disposed only once the probes
 * have stopped. A last probe sets the exit code: 0 when it succeeds, 1 when it does not; 2 means
 * no port was given.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

// Opens CONNECTIONS idle TCP connections to a server on this machine, spread over SOURCES loopback source addresses
// (127.1.0.1, 127.1.0.2, ...), holds them for HOLD seconds while it asks GET /health/ready four times a second, over
// one kept-alive connection from 127.0.0.1 and over a fresh connection each time, and prints what it saw.
// Loopback only: the target must be a 127.0.0.0/8 address.
// Usage: dotnet run -c Release --project bench/Tallyvale.Server.Flood -- <port> [connections=20000] [sources=1] [hold=20]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: <port> [connections=20000] [sources=1] [hold seconds=20]");
    return 2;
}
var port = int.Parse(args[0], CultureInfo.InvariantCulture);
var total = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20_000;
// At least 1, because the source is picked with n % sources.
var sources = args.Length > 2 ? Math.Max(1, int.Parse(args[2], CultureInfo.InvariantCulture)) : 1;
var hold = TimeSpan.FromSeconds(args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 20);
var target = new IPEndPoint(IPAddress.Loopback, port);

IPAddress Source(int i) => new([127, 1, (byte)(1 + i / 250 % 250), (byte)(1 + i % 250)]);

var sockets = new List<Socket>(total);
int opened = 0, failed = 0;
var clock = Stopwatch.StartNew();
var probes = new Probes(target);
var probing = probes.RunAsync(TimeSpan.FromMilliseconds(250));

// Open in waves of 500 so the server's accept queue is not the limit being measured.
for (var i = 0; i < total; i += 500)
{
    var wave = Enumerable.Range(i, Math.Min(500, total - i)).Select(async n =>
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            // Port 0 lets the system pick a free local port. Those run out per source address
            // towards one target, so large totals need several sources.
            s.Bind(new IPEndPoint(Source(n % sources), 0));
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await s.ConnectAsync(target, cts.Token);
            // Connects finish on several threads at once, and List is not thread-safe.
            lock (sockets) sockets.Add(s);
            Interlocked.Increment(ref opened);
        }
        catch (Exception)
        {
            s.Dispose();
            Interlocked.Increment(ref failed);
        }
    });
    await Task.WhenAll(wave);
}
var openedAfter = clock.Elapsed;
Console.WriteLine($"connect: {opened} connected, {failed} failed, in {openedAfter.TotalSeconds:F1} s from {sources} source address(es)");

var samples = new List<(double At, int Open)>();
// The hold counts from the end of the connect phase and is checked before each 2 s wait, so a hold
// of 5 s takes three samples and lasts about 6 s.
while (clock.Elapsed < openedAfter + hold)
{
    await Task.Delay(TimeSpan.FromSeconds(2));
    samples.Add((clock.Elapsed.TotalSeconds, CountOpen(sockets)));
}
probes.Stop();
await probing;
Console.WriteLine("held: " + string.Join(", ", samples.Select(s => $"{s.Open} at {s.At:F0} s")));
Console.WriteLine("health over a kept connection: " + probes.Kept.Summary());
Console.WriteLine("health over a new connection:  " + probes.Fresh.Summary());
foreach (var s in sockets)
    s.Dispose();
await Task.Delay(TimeSpan.FromSeconds(1));
var alive = await probes.OnceAsync();
Console.WriteLine($"after the flood: /health/ready {(alive ? "answers 200" : "does not answer")}");
return alive ? 0 : 1;

// A connection the server closed reads as readable with nothing to read.
static int CountOpen(List<Socket> sockets)
{
    var n = 0;
    foreach (var s in sockets)
    {
        try
        {
            // A connection with unread bytes has Available above 0 and still counts as open; one
            // whose poll throws does not.
            if (!(s.Poll(0, SelectMode.SelectRead) && s.Available == 0))
                n++;
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }
    return n;
}

/// <summary>GET /health/ready on a timer, over one kept-alive connection and over a fresh one each time.</summary>
sealed class Probes(IPEndPoint target)
{
    private readonly CancellationTokenSource stop = new();
    public Series Kept { get; } = new();
    public Series Fresh { get; } = new();

    private readonly HttpClient kept = new(new SocketsHttpHandler { PooledConnectionLifetime = Timeout.InfiniteTimeSpan, MaxConnectionsPerServer = 1 })
    { Timeout = TimeSpan.FromSeconds(5) };

    public void Stop() => stop.Cancel();

    public async Task RunAsync(TimeSpan every)
    {
        // Opens the kept connection untimed, so its set-up cost stays out of the Kept figures.
        try { await kept.GetAsync(Url); } catch (HttpRequestException) { }
        while (!stop.IsCancellationRequested)
        {
            // The delay starts after both probes finish: if the slower takes 1 s, rounds are 1.25
            // s apart.
            await Task.WhenAll(Probe(kept, Kept), ProbeFresh());
            try { await Task.Delay(every, stop.Token); } catch (OperationCanceledException) { }
        }
    }

    public async Task<bool> OnceAsync()
    {
        // Does not use the stop token, so it still works after Stop.
        using var c = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        try { return (await c.GetAsync(Url)).IsSuccessStatusCode; } catch (Exception) { return false; }
    }

    private string Url => $"http://{target.Address}:{target.Port}/health/ready";

    private async Task ProbeFresh()
    {
        using var c = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero }) { Timeout = TimeSpan.FromSeconds(5) };
        await Probe(c, Fresh);
    }

    private async Task Probe(HttpClient c, Series into)
    {
        var w = Stopwatch.StartNew();
        try
        {
            using var r = await c.GetAsync(Url, stop.Token);
            into.Add(w.Elapsed.TotalMilliseconds, r.IsSuccessStatusCode);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
        catch (Exception)
        {
            into.Add(w.Elapsed.TotalMilliseconds, false);
        }
    }
}

sealed class Series
{
    private readonly List<double> ms = [];
    private int failures;

    public void Add(double latencyMs, bool ok)
    {
        // The lock on ms guards failures as well.
        lock (ms)
        {
            if (ok) ms.Add(latencyMs);
            else failures++;
        }
    }

    public string Summary()
    {
        lock (ms)
        {
            if (ms.Count == 0)
                return $"no answer ({failures} failed)";
            var sorted = ms.Order().ToArray();
            // With 10 samples, p50 takes index 5 and p99 index 9, the maximum; Min keeps q = 1
            // inside the array.
            double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
            return string.Create(CultureInfo.InvariantCulture,
                $"{sorted.Length} answered, {failures} failed; p50 {P(0.5):F1} ms, p99 {P(0.99):F1} ms, max {sorted[^1]:F1} ms");
        }
    }
}
