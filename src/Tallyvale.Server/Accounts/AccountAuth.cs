using System.Text.RegularExpressions;
using Microsoft.Extensions.Options;
using Tallyvale.Server.Http;
using Tallyvale.Server.Security;
using Tallyvale.Server.Storage;

namespace Tallyvale.Server.Accounts;

/// <summary>
/// Finds the account behind a bearer token. The token itself is only ever hashed, never kept or logged. A request that
/// carries an Authorization header gets its account or a 401, never the treatment of a request without one.
/// </summary>
public sealed partial class AccountAuth(IGameStore store, TimeProvider clock, IOptions<AuthOptions> options)
{
    /// <summary>A token's last use is written at most this often, so that reads stay reads.</summary>
    public const long TouchIntervalMs = 3_600_000;

    private const string ItemKey = "tallyvale.account";

    [GeneratedRegex("^[A-Za-z0-9_-]{16,128}$")]
    private static partial Regex TokenPattern();

    /// <summary>The caller's account; 401 "unauthorized" when no valid token came with the request.</summary>
    public async Task<AccountRow> RequireAsync(HttpRequest request) =>
        await OptionalAsync(request) ?? throw ApiException.Unauthorized();

    /// <summary>Null when no Authorization header was sent; 401 when one was sent that is malformed, unknown, revoked or idle too long.</summary>
    public async Task<AccountRow?> OptionalAsync(HttpRequest request)
    {
        // Without the header nothing is looked up or kept: the hot anonymous paths stay free of allocations.
        if (!ClientHeaders.HasAuthorization(request))
            return null;
        var items = request.HttpContext.Items;
        if (items.TryGetValue(ItemKey, out var known))
            return (AccountRow?)known;
        var token = ClientHeaders.BearerToken(request);
        if (token is null || !TokenPattern().IsMatch(token))
            throw ApiException.Unauthorized();
        var hash = Secrets.TokenHash(token);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var session = await store.FindSessionAsync(hash, IdleCutoff(now)) ?? throw ApiException.Unauthorized();
        if (now - session.LastUsedMs >= TouchIntervalMs)
            await store.TouchTokenAsync(hash, now);
        items[ItemKey] = session.Account;
        return session.Account;
    }

    /// <summary>Tokens last used before this moment no longer open their account.</summary>
    public long IdleCutoff(long nowMs) => nowMs - Math.Max(1, options.Value.TokenIdleDays) * 86_400_000L;
}
