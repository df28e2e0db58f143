/*
 * Maps the POST that starts a run: the handler passes the bare request to RunTicketService, which
 * finds the owner, spends its rate budget and stores the ticket it returns.
 */
using Tallyvale.Server.Docs;
using Tallyvale.Server.Http;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Runs;

/// <summary>"/api/runs/start", called without a body when a run starts online.</summary>
public static class RunEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/api/runs/start", (HttpRequest req, RunTicketService runs) => runs.StartAsync(req))
            .GameCall<RunTicket>("runs", "Starts a run: its id, the seed of its questions, when it started; the owner's previous run ends")
            .Refuses(StatusCodes.Status400BadRequest, ErrorCodes.InvalidDevice);
    }
}
