/*
 * Maps the health probes. The live probe answers without touching the store, while the other two
 * share Ready, which pings the database and, if WriteHealth holds a cause, also tries a write. A
 * failed check becomes a 503 here instead of reaching the error middleware, so probes get their
 * own small status body.
 */
using Tallyvale.Server.Storage;

namespace Tallyvale.Server.Health;

/// <summary>"/health/ready" (and "/health") check the database; "/health/live" only that the process answers.</summary>
public static class HealthEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/health/live", () => Results.Text("ok")).WithTags(Tag).WithSummary("Whether the process answers")
            .Produces<string>(StatusCodes.Status200OK, "text/plain");

        app.MapGet("/health", Ready).Describe();
        app.MapGet("/health/ready", Ready).Describe();
    }

    private const string Tag = "operations";

    private static RouteHandlerBuilder Describe(this RouteHandlerBuilder b) =>
        b.WithTags(Tag).WithSummary("Whether the database answers and, after refused writes, takes one again: {\"status\": \"ok\"}, else 503 with \"unavailable\"")
            .Produces(StatusCodes.Status200OK, contentType: "application/json")
            .Produces(StatusCodes.Status503ServiceUnavailable, contentType: "application/json");

    private static async Task<IResult> Ready(IGameStore store, WriteHealth writes, CancellationToken ct)
    {
        try
        {
            // The ping can report failure in two ways, by returning false or by throwing; both end
            // in the same 503.
            if (!await store.PingAsync(ct)) return Unhealthy();
            // after writes were refused, only a write of our own says they land again
            if (writes.Cause is not null)
            {
                // If the probe throws, Recovered is skipped, so the cause stays set and the next
                // check tries a write again.
                await store.ProbeWriteAsync(ct);
                writes.Recovered();
            }
            return Results.Json(new { status = "ok" });
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Cancellation is let through, since a caller that gave up needs no verdict on the
            // database.
            return Unhealthy();
        }
    }

    private static IResult Unhealthy() => Results.Json(new { status = "unavailable" }, statusCode: StatusCodes.Status503ServiceUnavailable);
}
