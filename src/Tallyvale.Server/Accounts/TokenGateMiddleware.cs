namespace Tallyvale.Server.Accounts;

/// <summary>
/// Any "/api/" request that carries an Authorization header must carry a live token, whether or not its endpoint
/// needs an account: a broken, unknown or revoked token answers 401 "unauthorized" instead of being ignored.
/// </summary>
public sealed class TokenGateMiddleware(RequestDelegate next, AccountAuth auth)
{
    public async Task InvokeAsync(HttpContext context)
    {
        if (context.Request.Path.StartsWithSegments("/api"))
            await auth.OptionalAsync(context.Request);
        await next(context);
    }
}
