/*
 * Maps the wallet's HTTP routes onto WalletService. Each handler first awaits CallerAsync, which
 * settles the owner, checks the rate limit and works out the caller's local day, then passes that
 * owner and day to the service method for its operation. The handlers keep no state and decide
 * nothing: a refusal is an exception thrown by the service. The Refuses lists name those codes by
 * hand, so a new refusal in the service needs its entry here too.
 */
using Tallyvale.Server.Docs;
using Tallyvale.Server.Http;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Wallet;

/// <summary>The six wallet endpoints; the two claims come without a body.</summary>
public static class WalletEndpoints
{
    private const string Tag = "wallet";

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/api/wallet", async (HttpRequest req, WalletService wallet) =>
        {
            var (owner, day) = await wallet.CallerAsync(req);
            return await wallet.GetAsync(owner, day);
        }).Wallet("The wallet of the account, else of the device");

        app.MapPost("/api/wallet/buy", async (HttpRequest req, WalletService wallet) =>
        {
            var (owner, day) = await wallet.CallerAsync(req);
            // The body is read only after CallerAsync has returned, so a request refused for its
            // token, device or rate never gets that far.
            return await wallet.BuyAsync(owner, day, await WireBody.ReadAsync<BuyRequest>(req));
        }).Wallet("Buys a shop row; a repeated purchase id gets its first answer and changes nothing").Reads<BuyRequest>()
            .Refuses(StatusCodes.Status400BadRequest, ErrorCodes.InvalidRequest, ErrorCodes.InvalidItem)
            .Refuses(StatusCodes.Status409Conflict, ErrorCodes.NotEnoughCoins, ErrorCodes.NotAvailable);

        app.MapPost("/api/wallet/daily", async (HttpRequest req, WalletService wallet) =>
        {
            var (owner, day) = await wallet.CallerAsync(req);
            // Availability is judged at the instant held in day, but against the row read under
            // the wallet lock, so the later of two claims for one day gets AlreadyClaimed.
            return await wallet.ClaimDailyAsync(owner, day);
        }).Wallet("Claims today's reward of the daily calendar")
            .Refuses(StatusCodes.Status409Conflict, ErrorCodes.AlreadyClaimed);

        app.MapPost("/api/wallet/weekly", async (HttpRequest req, WalletService wallet) =>
        {
            var (owner, day) = await wallet.CallerAsync(req);
            // Progress, the claimed flag, the period change and the due time fold into one bool,
            // so the client gets NotAvailable whichever of them failed.
            return await wallet.ClaimWeeklyAsync(owner, day);
        }).Wallet("Claims the weekly goal's reward")
            .Refuses(StatusCodes.Status409Conflict, ErrorCodes.NotAvailable);

        app.MapPost("/api/wallet/run", async (HttpRequest req, WalletService wallet) =>
        {
            var (owner, day) = await wallet.CallerAsync(req);
            // ImplausibleRun has two sources: CheckRun, before the wallet is locked, and the
            // ticket and play-time checks inside the transaction.
            return await wallet.ReportRunAsync(owner, day, await WireBody.ReadAsync<RunReport>(req));
        }).Wallet("Reports a finished run's coins and correct answers; a repeated run id changes nothing").Reads<RunReport>()
            .Refuses(StatusCodes.Status400BadRequest, ErrorCodes.InvalidRunId, ErrorCodes.InvalidRun, ErrorCodes.ImplausibleRun);

        app.MapPost("/api/wallet/use", async (HttpRequest req, WalletService wallet) =>
        {
            var (owner, day) = await wallet.CallerAsync(req);
            // The per-run limit is checked before ownership, so a use past it answers as a
            // duplicate even when the player has none left, not as NotOwned.
            return await wallet.UseAsync(owner, day, await WireBody.ReadAsync<UseRequest>(req));
        }).Wallet("Uses one boost in a run; a repeated use id gets its first answer, and past three a run a use changes nothing").Reads<UseRequest>()
            .Refuses(StatusCodes.Status400BadRequest, ErrorCodes.InvalidRequest, ErrorCodes.InvalidItem, ErrorCodes.InvalidRunId)
            .Refuses(StatusCodes.Status409Conflict, ErrorCodes.NotOwned);
    }

    // Signed in or not: a token, when sent, must be valid; without one the device's id names the wallet.
    private static RouteHandlerBuilder Wallet(this RouteHandlerBuilder b, string summary) =>
        b.GameCall<WalletResponse>(Tag, summary)
            .Refuses(StatusCodes.Status400BadRequest, ErrorCodes.InvalidDevice)
            .Refuses(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthorized);
}
