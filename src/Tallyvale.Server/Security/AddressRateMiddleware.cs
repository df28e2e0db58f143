using Tallyvale.Server.Http;

namespace Tallyvale.Server.Security;

/// <summary>The overall budget of one address across every "/api/" endpoint.</summary>
public sealed class AddressRateMiddleware(RequestDelegate next, RateGuard rates)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var rule = rates.Rules.PerAddress;
        if (rule.Limit > 0 && context.Request.Path.StartsWithSegments("/api"))
            await rates.CheckAsync("ip", ClientHeaders.Network(context), rule);
        await next(context);
    }
}
