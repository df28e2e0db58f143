using Tallyvale.UI;

namespace Tallyvale.Services;

/// <summary>Coins and boosts granted by a claim.</summary>
public readonly record struct Reward(int Coins, int Shields, int Slows)
{
    /// <summary>"coins", then shields and slows when there are any, joined with " + ".</summary>
    public string Describe()
    {
        string text = Loc.F("reward.coins", Coins);
        if (Shields > 0) text += " + " + Loc.F("reward.shields", Shields);
        if (Slows > 0) text += " + " + Loc.F("reward.slows", Slows);
        return text;
    }
}
