/*
 * Maps the account routes onto AccountService and holds no account logic of its own. Routes for a
 * signed-in player first resolve the bearer token through AccountAuth, which throws a 401 before
 * the service is called; the two e-mail steps need no token, because verify is what issues one.
 * Failures travel as ApiException from the auth, body or service calls, so handlers return only
 * the success answer. The Refuses lists repeat codes thrown in AccountService and must be changed
 * together with it.
 */
using Tallyvale.Server.Docs;
using Tallyvale.Server.Http;
using Tallyvale.Server.Storage;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Accounts;

/// <summary>"/api/me" (read, export, delete), "/api/me/username", the two e-mail sign-in steps and sign-out.</summary>
public static class AccountEndpoints
{
    private const string Tag = "account";

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/api/me", async (HttpRequest req, AccountAuth auth, AccountService accounts) =>
        {
            var account = await auth.RequireAsync(req);
            // The token cannot be null here: RequireAsync has already thrown for a missing or
            // malformed one. MeAsync puts the same token back into its answer rather than issuing
            // a new one.
            return await accounts.MeAsync(account, ClientHeaders.BearerToken(req)!);
        }).GameCall<AuthResponse>(Tag, "The signed-in account, its best score and rank").SignedIn();

        app.MapGet("/api/me/export", async (HttpRequest req, AccountAuth auth, AccountService accounts) =>
            await accounts.ExportAsync(await auth.RequireAsync(req)))
            .GameCall<AccountExport>(Tag, "Everything kept about the signed-in account").SignedIn();

        // An account already gone when the store deletes it gives a 401, not a second success.
        app.MapDelete("/api/me", async (HttpRequest req, AccountAuth auth, AccountService accounts) =>
            await accounts.DeleteAsync(await auth.RequireAsync(req)))
            .GameCall<OkResponse>(Tag, "Deletes the signed-in account and everything kept about it").SignedIn();

        // Takes the whole HttpContext because the service derives the client and network for its
        // budgets from it, and stops mailing when the request is aborted.
        app.MapPost("/api/auth/email/start", async (HttpContext ctx, AccountService accounts) =>
            await accounts.StartAsync(await WireBody.ReadAsync<EmailRequest>(ctx.Request), ctx))
            .GameCall<CodeSentResponse>(Tag, "Mails a one-time sign-in code").Reads<EmailRequest>()
            .Refuses(StatusCodes.Status400BadRequest, ErrorCodes.InvalidEmail)
            .Refuses(StatusCodes.Status429TooManyRequests, ErrorCodes.CodeCooldown)
            .Refuses(StatusCodes.Status500InternalServerError, ErrorCodes.MailFailed, ErrorCodes.MailUnavailable);

        // CodeExpired also covers a code that was never sent or was consumed by a parallel
        // request. A wrong code reports the tries left: with a limit of 5, the third miss answers
        // 2.
        app.MapPost("/api/auth/email/verify", async (HttpContext ctx, AccountService accounts) =>
            await accounts.VerifyAsync(await WireBody.ReadAsync<VerifyCodeRequest>(ctx.Request), ctx))
            .GameCall<AuthResponse>(Tag, "Signs in with the code, creating the account on a first sign-in").Reads<VerifyCodeRequest>()
            .Refuses(StatusCodes.Status400BadRequest, ErrorCodes.InvalidEmail, ErrorCodes.InvalidCode, ErrorCodes.CodeExpired)
            .Refuses(StatusCodes.Status429TooManyRequests, ErrorCodes.TooManyAttempts);

        app.MapPost("/api/auth/logout", async (HttpRequest req, AccountAuth auth, AccountService accounts) =>
        {
            var account = await auth.RequireAsync(req);
            // Only the presented token is revoked, so the service needs the token as well as the
            // account.
            return await accounts.LogoutAsync(account, ClientHeaders.BearerToken(req)!);
        }).GameCall<OkResponse>(Tag, "Ends this token's session").SignedIn();

        app.MapPost("/api/me/username", async (HttpRequest req, AccountAuth auth, AccountService accounts) =>
        {
            var account = await auth.RequireAsync(req);
            // Read after the account check, so a caller without a valid token gets the 401
            // whatever the body holds.
            var body = await WireBody.ReadAsync<UsernameRequest>(req);
            return await accounts.RenameAsync(account, ClientHeaders.BearerToken(req)!, body);
        }).GameCall<AuthResponse>(Tag, "Changes the user name").SignedIn().Reads<UsernameRequest>()
            .Refuses(StatusCodes.Status400BadRequest, ErrorCodes.InvalidUsername)
            .Refuses(StatusCodes.Status409Conflict, ErrorCodes.UsernameTaken);
    }
}
