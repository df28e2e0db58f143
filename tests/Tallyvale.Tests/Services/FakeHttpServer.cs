/*
 * Gives the HTTP tests a real server on the loopback interface, so that requests cross an actual
 * socket. The constructor blocks until the server listens and then publishes its address in Url.
 * Serve handles each request by recording it, asking the current handler for a reply and writing
 * that reply or hanging. Tests swap the handler and read the recorded requests from their own
 * thread while Serve runs on server threads, which is why the shared state is a concurrent queue
 * and a volatile field.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tallyvale.Tests.Services;

/// <summary>A Kestrel server on 127.0.0.1 that records every request and answers from a swappable handler.</summary>
public sealed class FakeHttpServer : IDisposable
{
    public sealed record Seen(string Method, string Target, IReadOnlyDictionary<string, string> Headers, string Body);

    /// <summary>An answer; Hang keeps the connection open without ever answering.</summary>
    public sealed record Reply(int Status, string Body = "", bool Hang = false);

    private readonly WebApplication app;
    private readonly ConcurrentQueue<Seen> seen = new();
    private volatile Func<Seen, Reply> handler = _ => new Reply(200, "{}");

    public FakeHttpServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel();
        // Port 0 lets the system choose a free port, so servers of parallel tests don't collide;
        // the real port is known only after the start, which is why the address is read back
        // below.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        app = builder.Build();
        app.Run(Serve);
        app.StartAsync().GetAwaiter().GetResult();
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        Url = addresses.Addresses.First();
    }

    public string Url { get; }

    /// <summary>
    /// Each read copies the queue, so a list already taken doesn't grow when later requests arrive.
    /// </summary>
    public IReadOnlyList<Seen> Requests => seen.ToArray();

    public Func<Seen, Reply> Handler { set => handler = value; }

    /// <summary>Answers every path from the table (target → reply), 404 otherwise.</summary>
    public void Answer(Func<string, Reply?> byTarget) =>
        handler = s => byTarget(s.Target) ?? new Reply(404, "{\"error\":\"not_found\"}");

    private async Task Serve(HttpContext ctx)
    {
        using var reader = new StreamReader(ctx.Request.Body);
        string body = await reader.ReadToEndAsync();
        // Header lookups ignore case, and repeated values of one header are joined into a single
        // string.
        var headers = ctx.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        var s = new Seen(ctx.Request.Method, ctx.Request.Path + ctx.Request.QueryString, headers, body);
        // Recorded before the handler runs, so a request that hangs or whose handler throws still
        // shows up in Requests.
        seen.Enqueue(s);
        var reply = handler(s);
        if (reply.Hang)
        {
            // Waits until the client drops the connection or the server aborts it; the
            // cancellation is the expected end.
            try { await Task.Delay(Timeout.Infinite, ctx.RequestAborted); }
            catch (OperationCanceledException) { }
            return;
        }
        ctx.Response.StatusCode = reply.Status;
        if (reply.Body.Length > 0)
        {
            ctx.Response.ContentType = "application/json";
            await ctx.Response.WriteAsync(reply.Body);
        }
    }

    /// <summary>
    /// This can run twice on one server, because tests that need a dead address dispose it early
    /// and their teardown disposes it again. The two-second token keeps a hanging request from
    /// holding up the stop.
    /// </summary>
    public void Dispose()
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try { app.StopAsync(cts.Token).GetAwaiter().GetResult(); }
        catch (OperationCanceledException) { }
        ((IDisposable)app).Dispose();
    }
}
