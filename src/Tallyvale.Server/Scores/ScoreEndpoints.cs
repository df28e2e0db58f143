/*
 * Maps the POST that submits a score: the handler resolves the account, reads the body, and leaves
 * the checking and storing to ScoreService.
 */
using Tallyvale.Server.Accounts;
using Tallyvale.Server.Docs;
using Tallyvale.Server.Http;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Scores;

/// <summary>"/api/scores".</summary>
public static class ScoreEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/api/scores", async (HttpRequest req, AccountAuth auth, ScoreService scores) =>
        {
            // Awaited first, so a failure here ends the call before the body is read.
            var account = await auth.RequireAsync(req);
            return await scores.SubmitAsync(account, await WireBody.ReadAsync<ScoreRequest>(req));
        }).GameCall<ScoreResponse>("scores", "Submits a finished run's score").SignedIn().Reads<ScoreRequest>()
            .Refuses(StatusCodes.Status400BadRequest, ErrorCodes.InvalidScore, ErrorCodes.ImplausibleScore, ErrorCodes.InvalidRunId,
                ErrorCodes.UnknownRun);
    }
}
