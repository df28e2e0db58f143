namespace Tallyvale.Server.Security;

/// <summary>At most <see cref="Limit"/> requests per <see cref="WindowSeconds"/> for one key.</summary>
public sealed class RateRule
{
    public int Limit { get; set; }
    public int WindowSeconds { get; set; } = 60;

    public RateRule() { }

    public RateRule(int limit, int windowSeconds)
    {
        Limit = limit;
        WindowSeconds = windowSeconds;
    }
}
