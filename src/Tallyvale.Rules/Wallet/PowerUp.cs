namespace Tallyvale.Rules.Wallet;

/// <summary>The two consumable boosts; the value names are part of the local wallet's stored keys.</summary>
public enum PowerUp
{
    Shield = 0,
    SlowMotion = 1,
}
