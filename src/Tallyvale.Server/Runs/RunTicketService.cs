using System.Globalization;
using System.Security.Cryptography;
using Tallyvale.Server.Accounts;
using Tallyvale.Server.Http;
using Tallyvale.Server.Security;
using Tallyvale.Server.Storage;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Runs;

/// <summary>
/// Hands out run tickets: a run the server saw start, for an account or a device. A score for the board must name one,
/// so an account or device id aged in advance gains nothing: only the time a ticket was in play counts.
/// </summary>
public sealed class RunTicketService(IGameStore store, AccountAuth auth, RateGuard rates, TimeProvider clock, DeviceKeys devices)
{
    public async Task<RunTicket> StartAsync(HttpRequest request)
    {
        var account = await auth.OptionalAsync(request);
        var owner = account is not null
            ? WalletOwner.Account(account.Id)
            : WalletOwner.Device(devices.Of(request) ?? throw ApiException.BadRequest(ErrorCodes.InvalidDevice));
        await rates.CheckAsync("runs", owner.ToString(), rates.Rules.WalletPerOwner);
        var now = clock.GetUtcNow();
        var ticket = new RunTicket
        {
            runId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
            seed = RandomNumberGenerator.GetInt32(int.MaxValue),
            startedAt = now.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
        };
        await store.StartRunAsync(owner, ticket.runId, ticket.seed, now.ToUnixTimeMilliseconds());
        return ticket;
    }
}
