using Microsoft.Extensions.Options;
using Tallyvale.Server.Http;

namespace Tallyvale.Server.Security;

/// <summary>Applies the named budgets and refuses with 429 and the seconds to wait ("rate_limited" unless told otherwise).</summary>
public sealed class RateGuard(SharedRateLimiter limiter, IOptionsMonitor<RateLimitOptions> options)
{
    public RateLimitOptions Rules => options.CurrentValue;

    public async ValueTask CheckAsync(string bucket, string key, RateRule rule, string refusal = ErrorCodes.RateLimited)
    {
        var retry = await limiter.HitAsync(bucket, key, rule);
        if (retry > 0)
            throw ApiException.TooMany(refusal, retry);
    }
}
