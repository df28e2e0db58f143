using Microsoft.Extensions.Options;
using Tallyvale.Server.Http;

namespace Tallyvale.Server.Security;

/// <summary>Applies the named budgets and refuses with 429 "rate_limited" and the seconds to wait.</summary>
public sealed class RateGuard(KeyedRateLimiter limiter, IOptionsMonitor<RateLimitOptions> options)
{
    public RateLimitOptions Rules => options.CurrentValue;

    public void Check(string bucket, string key, RateRule rule)
    {
        var retry = limiter.Hit(bucket, key, rule);
        if (retry > 0)
            throw ApiException.TooMany(ErrorCodes.RateLimited, retry);
    }
}
