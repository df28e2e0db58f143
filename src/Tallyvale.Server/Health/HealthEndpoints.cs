/*
 * Serves the health routes: two paths share Ready, which pings the store, while the live route
 * replies without touching it, so a database outage changes readiness only.
 */
using Tallyvale.Server.Storage;

namespace Tallyvale.Server.Health;

/// <summary>"/health/ready" (and "/health") check the database; "/health/live" only that the process answers.</summary>
public static class HealthEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/health/live", () => Results.Text("ok"));

        app.MapGet("/health", Ready);
        app.MapGet("/health/ready", Ready);
    }

    private static async Task<IResult> Ready(IGameStore store, CancellationToken ct)
    {
        // A ping that throws answers 503 just as one returning false does. Cancellation passes
        // through, being no verdict on the database.
        try
        {
            return await store.PingAsync(ct) ? Results.Json(new { status = "ok" }) : Unhealthy();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return Unhealthy();
        }
    }

    private static IResult Unhealthy() => Results.Json(new { status = "unavailable" }, statusCode: StatusCodes.Status503ServiceUnavailable);
}
