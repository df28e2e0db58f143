using Microsoft.Extensions.Options;
using Tallyvale.Server.Http;
using Tallyvale.Server.Security;
using Tallyvale.Server.Storage;

namespace Tallyvale.Server.Accounts;

/// <summary>Finds the account behind a bearer token. The token itself is only ever hashed, never kept or logged.</summary>
public sealed class AccountAuth(IGameStore store, TimeProvider clock, IOptions<AuthOptions> options)
{
    /// <summary>The caller's account; 401 "unauthorized" when no valid token came with the request.</summary>
    public async Task<AccountRow> RequireAsync(HttpRequest request) =>
        await OptionalAsync(request) ?? throw ApiException.Unauthorized();

    /// <summary>Null when no token was sent; 401 when one was sent that is not (or no longer) valid.</summary>
    public async Task<AccountRow?> OptionalAsync(HttpRequest request)
    {
        var token = ClientHeaders.BearerToken(request);
        if (token is null)
            return null;
        if (token.Length > 128)
            throw ApiException.Unauthorized();
        var notBefore = clock.GetUtcNow().AddDays(-options.Value.TokenLifetimeDays).ToUnixTimeMilliseconds();
        return await store.FindAccountByTokenAsync(Secrets.TokenHash(token), notBefore) ?? throw ApiException.Unauthorized();
    }
}
