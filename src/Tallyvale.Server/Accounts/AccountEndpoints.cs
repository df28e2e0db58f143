/*
 * Maps the account routes onto AccountService and holds no rules of its own. The two e-mail steps
 * take the whole HttpContext, because they run before there is an account and work from the client
 * and network. The other routes first call RequireAsync, which throws a 401 before the service is
 * reached.
 */
using Tallyvale.Server.Http;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Accounts;

/// <summary>"/api/me", "/api/me/username", the two e-mail sign-in steps and sign-out.</summary>
public static class AccountEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/api/me", async (HttpRequest req, AccountAuth auth, AccountService accounts) =>
        {
            var account = await auth.RequireAsync(req);
            // The "!" holds because RequireAsync returns only after a well-formed bearer token was
            // found in this same request.
            return await accounts.MeAsync(account, ClientHeaders.BearerToken(req)!);
        });

        app.MapPost("/api/auth/email/start", async (HttpContext ctx, AccountService accounts) =>
            await accounts.StartAsync(await WireBody.ReadAsync<EmailRequest>(ctx.Request), ctx));

        app.MapPost("/api/auth/email/verify", async (HttpContext ctx, AccountService accounts) =>
            await accounts.VerifyAsync(await WireBody.ReadAsync<VerifyCodeRequest>(ctx.Request), ctx));

        app.MapPost("/api/auth/logout", async (HttpRequest req, AccountAuth auth, AccountService accounts) =>
        {
            var account = await auth.RequireAsync(req);
            return await accounts.LogoutAsync(account, ClientHeaders.BearerToken(req)!);
        });

        app.MapPost("/api/me/username", async (HttpRequest req, AccountAuth auth, AccountService accounts) =>
        {
            var account = await auth.RequireAsync(req);
            // The body is read after the account check, so a caller without a valid token gets 401
            // whatever was sent.
            var body = await WireBody.ReadAsync<UsernameRequest>(req);
            return await accounts.RenameAsync(account, ClientHeaders.BearerToken(req)!, body);
        });
    }
}
