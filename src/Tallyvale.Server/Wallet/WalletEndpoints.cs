/*
 * Maps the wallet routes onto WalletService. Each handler first awaits CallerAsync, which settles
 * the owner and local day and applies the rate check, then passes both to the one service method
 * that does the work. No rule about balances or claims lives here; refusals come as exceptions
 * from the calls.
 */
using Tallyvale.Server.Http;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Wallet;

/// <summary>The six wallet endpoints; the two claims come without a body.</summary>
public static class WalletEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/api/wallet", async (HttpRequest req, WalletService wallet) =>
        {
            var (owner, day) = await wallet.CallerAsync(req);
            return await wallet.GetAsync(owner, day);
        });

        app.MapPost("/api/wallet/buy", async (HttpRequest req, WalletService wallet) =>
        {
            // The caller is settled before the body is read, so a request refused there never has
            // its body parsed.
            var (owner, day) = await wallet.CallerAsync(req);
            return await wallet.BuyAsync(owner, day, await WireBody.ReadAsync<BuyRequest>(req));
        });

        app.MapPost("/api/wallet/daily", async (HttpRequest req, WalletService wallet) =>
        {
            var (owner, day) = await wallet.CallerAsync(req);
            return await wallet.ClaimDailyAsync(owner, day);
        });

        app.MapPost("/api/wallet/weekly", async (HttpRequest req, WalletService wallet) =>
        {
            var (owner, day) = await wallet.CallerAsync(req);
            return await wallet.ClaimWeeklyAsync(owner, day);
        });

        app.MapPost("/api/wallet/run", async (HttpRequest req, WalletService wallet) =>
        {
            // The day is fixed here, before the body arrives, and decides which week the run
            // counts towards.
            var (owner, day) = await wallet.CallerAsync(req);
            return await wallet.ReportRunAsync(owner, day, await WireBody.ReadAsync<RunReport>(req));
        });

        app.MapPost("/api/wallet/use", async (HttpRequest req, WalletService wallet) =>
        {
            var (owner, day) = await wallet.CallerAsync(req);
            return await wallet.UseAsync(owner, day, await WireBody.ReadAsync<UseRequest>(req));
        });
    }
}
