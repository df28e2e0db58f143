using System.Globalization;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Http;

/// <summary>Turns refusals and faults into the wire's error body; a fault is logged without request data.</summary>
public sealed class ErrorBodyMiddleware(RequestDelegate next, ILogger<ErrorBodyMiddleware> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (ApiException e)
        {
            await WriteAsync(context, e.Status, new ErrorResponse { Error = e.Code, RetryAfter = e.RetryAfter, AttemptsLeft = e.AttemptsLeft });
        }
        catch (BadHttpRequestException e)
        {
            await WriteAsync(context, e.StatusCode, new ErrorResponse { Error = ErrorCodes.BadRequest });
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (Exception e)
        {
            // One line per fault: a stack trace per request would let a repeated bad request flood the log.
            log.LogError("Unhandled fault on {Method} {Path}: {Fault} in {Site}", context.Request.Method, context.Request.Path.Value,
                e.GetType().Name, e.TargetSite?.DeclaringType?.Name + "." + e.TargetSite?.Name);
            await WriteAsync(context, StatusCodes.Status500InternalServerError, new ErrorResponse { Error = ErrorCodes.Internal });
        }
    }

    internal static async Task WriteAsync(HttpContext context, int status, ErrorResponse body)
    {
        if (context.Response.HasStarted)
            return;
        context.Response.Clear();
        context.Response.StatusCode = status;
        if (body.RetryAfter is int seconds && status == StatusCodes.Status429TooManyRequests)
            context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        await context.Response.WriteAsJsonAsync(body, WireJson.Options);
    }
}
