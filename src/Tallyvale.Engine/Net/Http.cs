using System.Collections;
using System.Net.Http.Headers;

namespace Tallyvale.Engine.Net;

/// <summary>
/// The context's HTTP client. Each exchange runs on a task; <see cref="Send"/> is the stepped routine that waits for
/// it and calls back on the main thread. Connection failures and time-outs come back as failed answers, never thrown.
/// </summary>
public sealed class Http : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient client;
    private readonly CancellationTokenSource shutdown = new();
    private bool disposed;
    private int inFlight;

    public Http()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = DefaultTimeout,
            AllowAutoRedirect = true,
        };
        // Each request has its own deadline below, so the client-wide one is off.
        client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>The context's client.</summary>
    public static Http Current => EngineContext.Current.Get<Http>();

    /// <summary>Exchanges started and not yet answered (or failed).</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>Deadline of a whole exchange, body included.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>Runs one exchange; the task never faults. Request and response objects are released when it ends.</summary>
    public async Task<HttpAnswer> SendAsync(HttpRequest request)
    {
        if (disposed) return HttpAnswer.ConnectionFailed("shut down");
        Interlocked.Increment(ref inFlight);
        try { return await ExchangeAsync(request).ConfigureAwait(false); }
        finally { Interlocked.Decrement(ref inFlight); }
    }

    private async Task<HttpAnswer> ExchangeAsync(HttpRequest request)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(shutdown.Token);
        deadline.CancelAfter(Timeout);
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Url);
            if (request.Body is not null)
            {
                message.Content = new ByteArrayContent(request.Body);
                if (request.ContentType is not null) message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(request.ContentType);
            }
            foreach (var (name, value) in request.Headers)
            {
                if (!message.Headers.TryAddWithoutValidation(name, value))
                    message.Content?.Headers.TryAddWithoutValidation(name, value);
            }
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseContentRead, deadline.Token).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync(deadline.Token).ConfigureAwait(false);
            return HttpAnswer.Answered((int)response.StatusCode, text);
        }
        catch (OperationCanceledException)
        {
            return HttpAnswer.ConnectionFailed(shutdown.IsCancellationRequested ? "shut down" : "timed out", timedOut: true);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException
                                      or UriFormatException or FormatException or ObjectDisposedException)
        {
            return HttpAnswer.ConnectionFailed(e.Message);
        }
    }

    /// <summary>
    /// A stepped routine: starts the exchange, waits for it and hands the answer to <paramref name="done"/> on the
    /// main thread. A routine abandoned mid-way leaves the task to finish and release its objects by itself.
    /// </summary>
    public IEnumerator Send(HttpRequest request, Action<HttpAnswer> done)
    {
        var task = SendAsync(request);
        yield return Wait.For(task);
        done(task.Result);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        shutdown.Cancel();
        client.Dispose();
        shutdown.Dispose();
    }
}
