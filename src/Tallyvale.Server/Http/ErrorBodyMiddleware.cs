/*
 * Wraps the rest of the pipeline and maps each exception to a status and an ErrorResponse. The
 * catch clauses run from specific to general: deliberate refusals, unreadable requests, departed
 * clients, database outages, then everything else as a 500. Outages also feed the metrics and
 * WriteHealth, which the readiness check consults, and their log lines are throttled through two
 * fields shared by all requests and updated with Interlocked.
 */
using System.Globalization;
using Tallyvale.Server.Observability;
using Tallyvale.Server.Storage;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Http;

/// <summary>Turns refusals and faults into the wire's error body; a fault is logged without request data.</summary>
public sealed class ErrorBodyMiddleware(RequestDelegate next, ILogger<ErrorBodyMiddleware> log, ServerMetrics metrics, WriteHealth writes, IGameStore store)
{
    /// <summary>Seconds a client is asked to wait when the database cannot serve.</summary>
    public const int UnavailableRetrySeconds = 1;

    // An outage fails every request at once: one log line per interval says so.
    private const long UnavailableLogIntervalMs = 5000;
    /// <summary>
    /// Halved so that "now - last" cannot overflow: subtracting long.MinValue itself would wrap to
    /// a negative number and silence the first report.
    /// </summary>
    private long lastUnavailableLogMs = long.MinValue / 2;
    private long unavailableSinceLog;

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (ApiException e)
        {
            // Of the refusals, only rate limiting is counted in the metrics.
            if (e.Status == StatusCodes.Status429TooManyRequests)
                metrics.Refused(e.Code, Route(context));
            await WriteAsync(context, e.Status, new ErrorResponse { error = e.Code, retryAfter = e.RetryAfter, attemptsLeft = e.AttemptsLeft });
        }
        catch (BadHttpRequestException e)
        {
            await WriteAsync(context, e.StatusCode, new ErrorResponse { error = ErrorCodes.BadRequest });
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (Exception e) when (StoreFaults.IsUnavailable(e))
        {
            metrics.Unavailable(Route(context));
            var cause = store.DescribeFault(StoreFaults.Cause(e)!);
            // Only faults that mean writes are refused mark WriteHealth; readiness then needs a
            // successful write of its own, not just a ping.
            if (StoreFaults.CannotWrite(e)) writes.Failed(cause);
            LogUnavailable(e, cause);
            await WriteAsync(context, StatusCodes.Status503ServiceUnavailable,
                new ErrorResponse { error = ErrorCodes.Unavailable, retryAfter = UnavailableRetrySeconds });
        }
        catch (Exception e)
        {
            // One line per fault: a stack trace per request would let a repeated bad request flood the log.
            log.LogError("Unhandled fault on {Method} {Path}: {Fault} in {Site}", context.Request.Method, context.Request.Path.Value,
                e.GetType().Name, e.TargetSite?.DeclaringType?.Name + "." + e.TargetSite?.Name);
            await WriteAsync(context, StatusCodes.Status500InternalServerError, new ErrorResponse { error = ErrorCodes.Internal });
        }
    }

    /// <summary>
    /// The route pattern, not the requested path, keeps the number of metric labels bounded. It is
    /// null when no route matched.
    /// </summary>
    private static string? Route(HttpContext context) => (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText;

    private void LogUnavailable(Exception e, string cause)
    {
        var now = Environment.TickCount64;
        // Counted before the interval test, so silenced requests show up in the next report. One
        // failure logs 1; 40 more within five seconds log nothing; the next one after that logs
        // 41.
        var count = Interlocked.Increment(ref unavailableSinceLog);
        var last = Interlocked.Read(ref lastUnavailableLogMs);
        // Of several requests that saw the same last time, the exchange lets one through to log.
        if (now - last < UnavailableLogIntervalMs || Interlocked.CompareExchange(ref lastUnavailableLogMs, now, last) != last)
            return;
        Interlocked.Exchange(ref unavailableSinceLog, 0);
        log.LogWarning("The database is unavailable: {Cause} ({Kind}: {Reason}); {Count} requests answered 503 since the last report",
            cause, e.GetType().Name, e.Message, count);
    }

    internal static async Task WriteAsync(HttpContext context, int status, ErrorResponse body)
    {
        // Once the headers are sent the status cannot change and Clear would throw, so a response
        // already under way is left as it is.
        if (context.Response.HasStarted)
            return;
        // Drops headers and status the handler set before it failed.
        context.Response.Clear();
        context.Response.StatusCode = status;
        // The pattern reads as "status is (429 or 503)", so both need a retryAfter value to get
        // the header.
        if (body.retryAfter is int seconds && status is StatusCodes.Status429TooManyRequests or StatusCodes.Status503ServiceUnavailable)
            context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        await context.Response.WriteAsJsonAsync(body, WireJson.Options);
    }
}
