using System.Net;
using Tallyvale.Server.Http;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Observability;

/// <summary>
/// "/metrics" is for the operator: with "Tallyvale:Metrics:Port" set, only on that local port; otherwise only to a
/// caller on this machine (after the forwarded address is applied, so a proxied outside caller is not local).
/// Everyone else gets the ordinary 404.
/// </summary>
public sealed class MetricsGate(RequestDelegate next, IConfiguration config)
{
    private readonly int port = config.GetValue("Tallyvale:Metrics:Port", 0);

    public Task InvokeAsync(HttpContext context)
    {
        if (context.Request.Path.StartsWithSegments("/metrics") && !Allowed(context))
            return ErrorBodyMiddleware.WriteAsync(context, StatusCodes.Status404NotFound, new ErrorResponse { error = ErrorCodes.NotFound });
        return next(context);
    }

    private bool Allowed(HttpContext context)
    {
        if (port > 0)
            return context.Connection.LocalPort == port;
        var remote = context.Connection.RemoteIpAddress;
        // No peer address at all is an in-process or a Unix-socket caller.
        return remote is null || IPAddress.IsLoopback(remote);
    }
}
