namespace Tallyvale.Server.Wallet;

/// <summary>
/// Ceilings of a wallet, far above anything play reaches, so no sum of stored values can overflow: earnings stop at
/// the ceiling, and a purchase that would pass it is refused before any coin is taken.
/// </summary>
public static class WalletLimits
{
    public const int MaxCoins = 1_000_000_000;
    public const int MaxItems = 1_000_000;
    public const int MaxWeekProgress = 1_000_000;

    /// <summary>value + add in 64 bits, stopping at the ceiling; a value already above it (stored before the ceiling) keeps it.</summary>
    public static int Add(int value, long add, int ceiling) =>
        (int)Math.Clamp(value + add, 0L, Math.Max(ceiling, value));
}
