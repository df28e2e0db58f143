using Tallyvale.Server.Http;

namespace Tallyvale.Server.Security;

/// <summary>The overall budget of one address across every "/api/" endpoint.</summary>
public sealed class AddressRateMiddleware(RequestDelegate next, RateGuard rates)
{
    public Task InvokeAsync(HttpContext context)
    {
        var rule = rates.Rules.PerAddress;
        if (rule.Limit > 0 && context.Request.Path.StartsWithSegments("/api"))
            rates.Check("ip", ClientHeaders.Address(context), rule);
        return next(context);
    }
}
